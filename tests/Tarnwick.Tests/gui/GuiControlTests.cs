/*
 * Checks buttons, toggles, scaling and scrolling by feeding pointer events to a GUI harness frame
 * by frame. The Gui callback draws the control under test and runs for every GUI event of a frame,
 * while OnUpdate records what input the game still sees. Comparing the two shows whether a control
 * acted and whether it kept the input to itself. Points are measured from the top left.
 */
using Tarnwick.Platform;
using UI = Tarnwick.Platform.Gui;

namespace Tarnwick.Tests.Gui;

public class GuiControlTests
{
    /// <summary>
    /// Covers 100 to 220 across and 100 to 130 down, so the point (150, 110) used below is inside
    /// it.
    /// </summary>
    private static readonly Rect ButtonRect = new(100, 100, 120, 30);

    [Fact]
    public void A_button_fires_once_for_a_press_and_release_on_it_and_not_when_released_elsewhere()
    {
        var gui = new GuiHarness();
        int clicks = 0;
        gui.Gui = () => { if (UI.Button(ButtonRect, "Leave room")) clicks++; };
        gui.Frame(i => GuiHarness.MoveTo(i, 150, 110));

        // Click sends the move, the press and the release within a single frame, and that must
        // still count as one click.
        gui.Click(150, 110);
        Assert.Equal(1, clicks);

        // Press in one frame, release in a later one.
        gui.Frame(i => i.ButtonDown(MouseButton.Left));
        gui.Frame();
        // Holding the button down adds nothing; the count rises on release.
        Assert.Equal(1, clicks);
        gui.Frame(i => i.ButtonUp(MouseButton.Left));
        Assert.Equal(2, clicks);

        // Pressed on it, dragged off, released outside: no click.
        gui.Frame(i => i.ButtonDown(MouseButton.Left));
        gui.Frame(i => { GuiHarness.MoveTo(i, 400, 400); i.ButtonUp(MouseButton.Left); });
        // Pressed outside, released on it: no click either.
        gui.Frame(i => i.ButtonDown(MouseButton.Left));
        gui.Frame(i => { GuiHarness.MoveTo(i, 150, 110); i.ButtonUp(MouseButton.Left); });
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_a_control_takes_never_reaches_the_game_but_one_beside_it_does()
    {
        var gui = new GuiHarness();
        var seen = new List<(bool Pressed, bool Held)>();
        gui.Hook.OnUpdate = () => seen.Add((gui.Input.Pressed(MouseButton.Left), gui.Input.Held(MouseButton.Left)));
        int clicks = 0;
        gui.Gui = () => { if (UI.Button(ButtonRect, "Go")) clicks++; };
        // Draws the button once before the press. What the game saw in this frame is cleared
        // below.
        gui.Frame();

        seen.Clear();
        gui.Frame(i => { GuiHarness.MoveTo(i, 150, 110); i.ButtonDown(MouseButton.Left); });
        gui.Frame();
        gui.Frame(i => i.ButtonUp(MouseButton.Left));
        Assert.Equal(1, clicks);
        // Covers the frames of press, hold and release, so the game must not see the button as
        // held in between either.
        Assert.All(seen, s => Assert.Equal((false, false), s));

        seen.Clear();
        gui.Frame(i => { GuiHarness.MoveTo(i, 400, 300); i.ButtonDown(MouseButton.Left); });
        Assert.Equal((true, true), seen.Single());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_yet_still_keeps_them_from_the_game()
    {
        var gui = new GuiHarness();
        bool pressedInGame = false;
        // Keeps a press seen in any frame, so a later frame without one can't hide it.
        gui.Hook.OnUpdate = () => pressedInGame |= gui.Input.Pressed(MouseButton.Left);
        int clicks = 0;
        gui.Gui = () =>
        {
            UI.Enabled = false;
            if (UI.Button(ButtonRect, "Join")) clicks++;
            // Enabled is static state shared by the controls, so it is set back after the button.
            UI.Enabled = true;
        };
        gui.Frame();
        gui.Click(150, 110);
        Assert.Equal(0, clicks);
        Assert.False(pressedInGame);
    }

    [Fact]
    public void A_toggle_flips_on_each_click()
    {
        var gui = new GuiHarness();
        bool mirror = false;
        // The toggle keeps no state of its own here: it returns the new value, which is handed
        // back in the next call.
        gui.Gui = () => mirror = UI.Toggle(new Rect(10, 10, 200, 22), mirror, " Mirror (M)");
        gui.Click(20, 20);
        Assert.True(mirror);
        // Still inside the rectangle, which ends at 210, so the label side flips it too; 300 lies
        // outside.
        gui.Click(150, 20);
        Assert.False(mirror);
        gui.Click(300, 20);
        Assert.False(mirror);
    }

    /// <summary>
    /// At scale 2 the button covers 200 to 440 across and 200 to 260 down, so (300, 230) hits it
    /// and (150, 110) no longer does. At 2.6 it covers 260 to 572 and 260 to 338, which takes in
    /// (430, 300).
    /// </summary>
    [Theory]
    [InlineData(1f, 150, 110, true)]
    [InlineData(1f, 300, 230, false)]
    [InlineData(2f, 300, 230, true)]
    [InlineData(2f, 150, 110, false)]
    [InlineData(2.6f, 430, 300, true)]
    public void Under_a_gui_matrix_a_button_covers_and_is_hit_at_its_scaled_pixels(float scale, float x, float y, bool hit)
    {
        var gui = new GuiHarness();
        int clicks = 0;
        gui.Gui = () =>
        {
            UI.Matrix = GuiMatrix.Scale(scale);
            if (UI.Button(ButtonRect, "Stop server")) clicks++;
        };
        gui.Frame();
        // The quads give the drawn background; the label's glyphs are left out here and checked by
        // their size below.
        var background = gui.Context.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Quad).ToList();
        float left = background.Min(c => c.Rect.X), right = background.Max(c => c.Rect.XMax);
        float top = background.Min(c => c.Rect.Y), bottom = background.Max(c => c.Rect.YMax);
        // The skin's shadow reaches a few units beyond the rectangle, scaled as well.
        Assert.InRange(left, 100 * scale - 8 * scale, 100 * scale);
        Assert.InRange(right, 220 * scale, 220 * scale + 8 * scale);
        Assert.InRange(top, 100 * scale - 8 * scale, 100 * scale);
        Assert.InRange(bottom, 130 * scale, 130 * scale + 8 * scale);
        Assert.All(gui.Context.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Glyph), g => Assert.Equal(14 * scale, g.PixelSize, 3));

        gui.Click(x, y);
        Assert.Equal(hit ? 1 : 0, clicks);
    }

    [Fact]
    public void Wheel_over_the_gui_does_not_reach_the_game()
    {
        var gui = new GuiHarness();
        var scroll = Vector2.Zero;
        float gameScroll = 0;
        gui.Hook.OnUpdate = () => gameScroll += gui.Input.Scroll;
        gui.Gui = () =>
        {
            // The content is 400 high in a view of 100, which leaves 300 to scroll. The returned
            // position is kept and passed in again, or the view would stay at the top.
            scroll = UI.BeginScrollView(new Rect(10, 10, 200, 100), scroll, new Rect(0, 0, 180, 400));
            UI.EndScrollView();
        };
        gui.Frame(i => GuiHarness.MoveTo(i, 50, 50));
        gui.Frame(i => i.Scrolled(-1));
        // A wheel move of -1 scrolls down by one WheelStep, and none of it reaches the game.
        Assert.Equal(GuiContext.WheelStep, scroll.Y, 3);
        Assert.Equal(0, gameScroll);
        // With the pointer off the view the same wheel move goes to the game, and the scroll
        // position stays as it was.
        gui.Frame(i => { GuiHarness.MoveTo(i, 500, 500); i.Scrolled(-1); });
        Assert.Equal(-1, gameScroll);
        Assert.Equal(GuiContext.WheelStep, scroll.Y, 3);
    }
}
