/*
 * Tests that the window host joins the GUI to the window: what OnGui draws lands in the captured
 * frame, clicks reach its buttons, and its clipboard is the system's. Panel records both button
 * clicks and the presses the game sees, so one test can tell who received a click.
 */
using SDL;
using Tarnwick.Platform;
using Tarnwick.Tests.Rendering;
using static SDL.SDL3;
using static Tarnwick.Tests.Window.SdlEvents;
using UI = Tarnwick.Platform.Gui;

namespace Tarnwick.Tests.Window;

[Collection(DisplayCollection.Name)]
public unsafe class WindowGuiTests
{
    private sealed class Panel : Component
    {
        public int Clicks;
        public bool GameSawPress;

        /// <summary>
        /// A press shows for one frame only, so the flag is or-ed and stays set once seen.
        /// </summary>
        protected internal override void Update() => GameSawPress |= Scene.Input.Pressed(MouseButton.Left);

        protected internal override void OnGui()
        {
            UI.Matrix = GuiMatrix.Scale(2);
            if (UI.Button(new Rect(20, 20, 60, 30), "Go")) Clicks++;
        }
    }

    [Fact]
    public void The_window_draws_the_gui_over_the_frame_and_a_click_on_a_button_stays_in_the_gui()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var panel = new GameObject(scene, "panel").AddComponent<Panel>();
        SdlVideo.PreferOffscreenWithoutDisplay();
        using var host = new WindowHost(scene, "Tarnwick GUI test", 320, 200);
        host.RunFrame();
        // The capture is asked for before the frame that fills it.
        host.RequestCapture();
        host.RunFrame();
        var (w, h) = host.PixelSize;
        var frame = host.CapturedFrame!;
        // The button spans 40 … 160 × 40 … 100 pixels at scale 2; the cleared frame around it is black.
        var inside = frame[(h - 1 - 45) * w + 100];
        // Captured rows run from the bottom up, so y = 150 from the top lies in row h − 1 − 150,
        // which is 49 for a height of 200.
        var outside = frame[(h - 1 - 150) * w + 250];
        Assert.True(inside.R > 30 && inside.G > 30 && inside.B > 40, $"button face {inside}");
        Assert.Equal(new Color32(0, 0, 0, 255), outside with { A = 255 });

        // At scale 2 this pixel is GUI point (50, 35), the middle of the button.
        Pointer(100, 70);
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN);
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
        host.RunFrame();
        Assert.Equal(1, panel.Clicks);
        // The button took the press, so Update must not have seen it.
        Assert.False(panel.GameSawPress);

        // Outside the button the same click goes to the game, and the click count stays at 1.
        Pointer(250, 150);
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN);
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
        host.RunFrame();
        Assert.Equal(1, panel.Clicks);
        Assert.True(panel.GameSawPress);
    }

    [Fact]
    public void Text_copied_in_a_field_reaches_the_system_clipboard()
    {
        var scene = new Scene();
        SdlVideo.PreferOffscreenWithoutDisplay();
        using var host = new WindowHost(scene, "Tarnwick clipboard test", 320, 200);
        // Written through the scene and read back from SDL directly; the letters beyond ASCII
        // would show a broken conversion.
        scene.Gui.Clipboard.SetText("Zoë · ■");
        Assert.Equal("Zoë · ■", SDL_GetClipboardText());
        Assert.Equal("Zoë · ■", scene.Gui.Clipboard.GetText());
    }
}
