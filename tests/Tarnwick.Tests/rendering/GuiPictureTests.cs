/*
 * Draws a panel of GUI controls, renders its draw list offscreen at several scales, and checks the
 * pixels for sharp text, distinct button states and an untouched backdrop. Render drives the
 * frames: the first records where the controls lie, then a click focuses the text field and the
 * pointer moves away before the picture is made. SamplePanel keeps the control values from frame
 * to frame. Its rectangles are in unscaled GUI units, so Region applies the scale when it picks
 * out pixels.
 */
using Tarnwick.Platform;
using Tarnwick.Tests.Gui;
using UI = Tarnwick.Platform.Gui;

namespace Tarnwick.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public class GuiPictureTests
{
    private const float PanelWidth = 460, PanelHeight = 440;
    private static readonly Color32 Backdrop = new(74, 96, 120, 255);

    /// <summary>A panel of every control in every state, drawn at a GUI scale.</summary>
    private sealed class SamplePanel(float scale)
    {
        /// <summary>
        /// Each control takes its current value and returns the new one, so the values have to
        /// outlive a single Draw call.
        /// </summary>
        public string Name = "Zoë · Player One";
        public bool Mirror = true, Ghosts;
        public Vector2 Scroll = new(0, 30);
        /// <summary>
        /// Draw fills these in, so they are of use only after the first frame.
        /// </summary>
        public Rect NormalButton, PressedButton, Field, Title;

        public void Draw()
        {
            // Scales what is drawn after it, which lets the layout below keep the same numbers at
            // each scale.
            UI.Matrix = GuiMatrix.Scale(scale);
            var skin = UI.Skin;
            UI.Box(new Rect(10, 10, PanelWidth, PanelHeight));
            var title = new GuiStyle(skin.Label) { FontSize = 26, Bold = true, Alignment = GuiAlignment.MiddleCenter };
            Title = new Rect(20, 18, PanelWidth - 20, 40);
            UI.Label(Title, "Tarnwick", title);
            var body = new GuiStyle(skin.Label) { FontSize = 15, RichText = true };
            UI.Label(new Rect(26, 60, 430, 24), "<b>Race in 1:58</b>   Ready 3/8   <color=#7CFC8A><b>Ready!</b></color>", body);
            UI.Label(new Rect(26, 84, 430, 24), "2. <color=#FF5252>■</color> Ann   lap 2 … <size=12><color=#ffffffb0>• on dirt</color></size>", body);

            NormalButton = new Rect(26, 118, 100, 30);
            UI.Button(NormalButton, "Normal");
            // One pointer cannot hover over one button while pressing another, so these looks are
            // drawn as the normal state of a changed style.
            UI.Button(new Rect(134, 118, 100, 30), "Hover", StateAs(skin.Button, skin.Button.Hover));
            PressedButton = new Rect(242, 118, 100, 30);
            UI.Button(PressedButton, "Pressed", StateAs(skin.Button, skin.Button.Active));
            UI.Enabled = false;
            UI.Button(new Rect(350, 118, 100, 30), "Disabled");
            // Enabled stays in force until changed. Left off, it would also disable the controls
            // below, and the text field could not take the focus Render needs.
            UI.Enabled = true;

            Mirror = UI.Toggle(new Rect(26, 158, 200, 24), Mirror, " Mirror (M)");
            Ghosts = UI.Toggle(new Rect(242, 158, 200, 24), Ghosts, " Show ghosts");

            UI.Label(new Rect(26, 192, 110, 28), "Your name", new GuiStyle(skin.Label) { FontSize = 16, Alignment = GuiAlignment.MiddleLeft });
            Field = new Rect(136, 193, 314, 26);
            Name = UI.TextField(Field, Name, 24, new GuiStyle(skin.TextField) { FontSize = 16 });

            var row = new GuiStyle(skin.Label) { FontSize = 13, RichText = true, Alignment = GuiAlignment.MiddleLeft };
            var view = new Rect(26, 232, 424, 200);
            // The 12 rows are 288 high in a view of 200. Starting 30 down hides the first row and
            // cuts 6 off the second, so clipping shows in the picture.
            Scroll = UI.BeginScrollView(view, Scroll, new Rect(0, 0, 400, 12 * 24), background: skin.ScrollView);
            for (int k = 0; k < 12; k++)
            {
                UI.Label(new Rect(6, k * 24, 300, 24), (k + 1) + ". Module " + (char)('A' + k) + (k % 3 == 0 ? " <size=10>(area)</size>" : ""), row);
                UI.Button(new Rect(320, k * 24 + 2, 70, 20), k == 2 ? "Undo" : "Swap", new GuiStyle(skin.Button) { FontSize = 12 });
            }
            UI.EndScrollView();
        }

        /// <summary>
        /// Falls back to the style's normal text colour when the state sets none.
        /// </summary>
        private static GuiStyle StateAs(GuiStyle style, GuiStyleState state) =>
            new(style) { Normal = new GuiStyleState { Background = state.Background, TextColor = state.TextColor ?? style.Normal.TextColor } };
    }

    private static (Color32[] Pixels, int Width, int Height, SamplePanel Panel) Render(float scale)
    {
        // The box starts at 10, so the extra 20 leaves a margin of 10 on each side for the
        // backdrop. Scale 2.6 gives 1248 × 1196 pixels; rounding up keeps a fractional size from
        // cutting the edge.
        int width = (int)MathF.Ceiling((PanelWidth + 20) * scale), height = (int)MathF.Ceiling((PanelHeight + 20) * scale);
        var gui = new GuiHarness(width, height);
        var panel = new SamplePanel(scale);
        gui.Gui = panel.Draw;
        // This frame must run before the click, because it sets panel.Field.
        gui.Frame();
        // Focus the field by clicking at the end of its text, then move the pointer away.
        gui.Click((panel.Field.XMax - 4) * scale, panel.Field.Center.Y * scale);
        // (2, 2) lies outside the panel, so no control is drawn as hovered; the check below makes
        // sure the field kept its focus.
        gui.Frame(i => GuiHarness.MoveTo(i, 2, 2));
        Assert.NotEqual(0, gui.Context.KeyboardControl);
        var pixels = OffscreenRenderer.Shared.RenderGui(gui.Context.DrawList, width, height, Backdrop);
        string? keep = Environment.GetEnvironmentVariable("TARNWICK_TEST_PICTURES");
        if (!string.IsNullOrEmpty(keep)) PngFile.Write(Path.Combine(keep, $"gui-panel-x{scale:0.#}.png"), width, height, pixels);
        return (pixels, width, height, panel);
    }

    /// <summary>
    /// Takes a rectangle in GUI units from the top left and yields its pixels, right and bottom
    /// edges excluded. Rows are flipped because the array starts with the bottom one.
    /// </summary>
    private static IEnumerable<Color32> Region(Color32[] pixels, int width, int height, Rect r, float scale)
    {
        for (int y = (int)(r.Y * scale); y < (int)(r.YMax * scale); y++)
            for (int x = (int)(r.X * scale); x < (int)(r.XMax * scale); x++)
                yield return pixels[(height - 1 - y) * width + x];
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(2.6f)]
    public void The_sample_panel_shows_its_text_sharp_and_its_states_apart(float scale)
    {
        var (pixels, width, height, panel) = Render(scale);

        // Sharp text reaches full white in its strokes; blurred text would stay grey.
        var title = Region(pixels, width, height, panel.Title, scale).ToList();
        Assert.Contains(title, c => c.R > 235 && c.G > 235 && c.B > 235);

        // The pressed button is blue, the normal one slate.
        var pressed = Region(pixels, width, height, GuiOffset.All(4).Shrink(panel.PressedButton) with { Height = 4 }, scale).ToList();
        // Shrinking by 4 and keeping a height of 4 leaves the strip from y = 122 to 126 of a
        // button spanning 118 to 148, away from the label in its middle.
        var normal = Region(pixels, width, height, GuiOffset.All(4).Shrink(panel.NormalButton) with { Height = 4 }, scale).ToList();
        // Bytes subtract as int, so a pixel with more red than blue counts as negative instead of
        // wrapping round.
        Assert.True(pressed.Average(c => c.B - c.R) > 100, "the pressed button is blue");
        Assert.True(Math.Abs(normal.Average(c => c.B - c.R)) < 40, "the normal button is grey");

        // Outside the panel the backdrop shows untouched.
        Assert.Equal(Backdrop, pixels[(height - 1) * width + width - 1]);
    }
}
