using SDL;
using Tarnwick.Platform;
using Tarnwick.Tests.Rendering;
using static SDL.SDL3;
using static Tarnwick.Tests.Window.SdlEvents;

namespace Tarnwick.Tests.Window;

[Collection(DisplayCollection.Name)]
public unsafe class PhoneStandInTests
{
    [Fact]
    public void Fingers_and_the_mouse_become_touches_with_the_origin_at_the_bottom_left()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        SdlVideo.PreferOffscreenWithoutDisplay();
        using var host = new WindowHost(scene, "Tarnwick phone test", 320, 200);
        host.UsePhone(new PhoneStandIn(new PhoneStandIn.SafeInsets(30, 0, 0, 10)));
        host.RunFrame();
        var (w, h) = host.PixelSize;
        var input = scene.Input;
        Assert.True(input.TouchScreen);
        // The left inset of 30 moves the origin, while the top inset of 10 only shortens the
        // height, since y runs up: a 320 × 200 window gives (30, 0, 290, 190).
        Assert.Equal(new Rect(30, 0, w - 30, h - 10), scene.Device.Phone!.SafeArea);

        // SDL gives fingers as shares of the window from the top left, so 0.25 down in a height of
        // 200 becomes y = 150 from the bottom.
        Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 77, 0.25f, 0.25f);
        // SDL's own mouse copy of a finger moves the GUI's pointer but is no finger of its own.
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 80, 50, SDL_TOUCH_MOUSEID);
        host.RunFrame();
        var first = Assert.Single(input.Touches);
        Assert.True(first.Began && first.Pressed);
        Assert.Equal(new Vector2(0.25f * w, h - 0.25f * h), first.Position);

        // Mouse id 1 is not SDL's touch mouse, so this press counts as a second touch beside the
        // finger.
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 10, 10, (SDL_MouseID)1);
        Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, 77, 0.5f, 0.5f);
        host.RunFrame();
        Assert.Equal(2, input.Touches.Count);
        // Looked up by the id from the first frame, which must stay the same while the finger
        // moves.
        Assert.Equal(new Vector2(0.5f * w, 0.5f * h), input.TouchById(first.Id)!.Value.Position);
        var mouse = input.Touches.Single(t => t.Id != first.Id);
        Assert.True(mouse.Began);

        Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 77, 0.5f, 0.5f);
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, 1, 10, 10, (SDL_MouseID)1);
        host.RunFrame();
        // A lifted touch stays listed for one frame with Pressed false, so that its end can be
        // seen, and is gone in the next.
        Assert.All(input.Touches, t => Assert.False(t.Pressed));
        host.RunFrame();
        Assert.Empty(input.Touches);
    }

    [Theory]
    [InlineData("96,0,0,0", 96f, 0f, 0f, 0f)]
    [InlineData("0, 24, 120.5, 8", 0f, 24f, 120.5f, 8f)]
    public void Safe_area_insets_are_read_as_left_bottom_right_top(string text, float left, float bottom, float right, float top)
    {
        Assert.Equal(new PhoneStandIn.SafeInsets(left, bottom, right, top), PhoneStandIn.ParseInsets(text));
    }

    /// <summary>
    /// Refused with null: three values instead of four, a negative inset, and parts that are not
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("96,0,0")]
    [InlineData("96,0,0,-4")]
    [InlineData("a,b,c,d")]
    public void Malformed_insets_are_refused(string text) => Assert.Null(PhoneStandIn.ParseInsets(text));

    [Fact]
    public void The_command_line_gives_the_phone_its_insets_and_its_diag_extra()
    {
        string[] args = ["Tarnwick", "-device", "phone", "-safearea", "10,20,30,40", "-diag", "fps60 label"];
        Assert.True(PhoneStandIn.Wanted(args));
        var phone = PhoneStandIn.FromCommandLine(args);
        Assert.Equal(new PhoneStandIn.SafeInsets(10, 20, 30, 40), phone.Insets);
        // The name is asked for without its dash, and the value keeps its space because it is a
        // single argument.
        Assert.Equal("fps60 label", phone.LaunchExtra("diag"));
        Assert.Null(PhoneStandIn.FromCommandLine(["Tarnwick", "-device", "phone"]).LaunchExtra("diag"));
        Assert.False(PhoneStandIn.Wanted(["Tarnwick", "-device", "headset"]));
    }
}
