/*
 * VrMenu panels are checked here for their layout, their pointing and poking, their placement and
 * their clean-up. Most tests make a Bench, which joins a scene, simulated VrHands and one panel,
 * then give it a page and run a few frames so that the buttons exist before any are looked up.
 * Hands are aimed or touched to the panel, frames are advanced, and the outcome is read from
 * Hovered, the button colours, click counters and VrMenu.ConsumedClickOn. That last call tells
 * whether a panel took the click in the current frame, so it has to be read before the next frame
 * runs.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vr;

public class VrMenuTests
{
    /// <summary>A scene with simulated hands and one panel in front of the head showing a page of the test's own.</summary>
    private sealed class Bench
    {
        public Bench(Func<VrMenu.Page>? page = null, VrMenu.Placement placement = VrMenu.Placement.InFront, float cell = 64f, float scale = 0.001f)
        {
            // The field's initialiser has already run, so without an argument the bench shows an
            // empty page.
            if (page != null) Page = page;
            Scene = new Scene { RethrowComponentExceptions = true };
            Hands = VrHands.Build(Scene);
            // A wrist panel rides on the left hand, which leaves the right hand to work it.
            var host = placement == VrMenu.Placement.Wrist ? Hands.Left : null;
            Menu = VrMenu.Create(Scene, "Test panel", placement, Hands.Left, Hands.Right, host, cell, scale);
            // The lambda looks Page up at each call, so a test can replace bench.Page after the
            // panel is made. Passing Page itself would tie the panel to the first function.
            Menu.Content = () => Page();
            Menu.Head = () => Hands.Head;
            if (placement == VrMenu.Placement.Fixed)
                Menu.AttachTo(Hands.Origin, new Vector3(0f, 1.5f, 1f), Quaternion.Identity);
        }

        public Scene Scene { get; }
        public VrHands Hands { get; }
        public VrMenu Menu { get; }
        public Func<VrMenu.Page> Page = () => new VrMenu.Page();
    }

    [Theory]
    // cols, rows, title, header lines, cell → width, height: cell · cols + 28 by title 40 + header (22 a line + 8) + cell · rows + 28
    [InlineData(3, 2, "", 0, 64f, 220f, 156f)]
    [InlineData(8, 8, "Menu", 2, 72f, 604f, 696f)]
    [InlineData(4, 4, "Blocks", 0, 76f, 332f, 372f)]
    [InlineData(3, 5, "Tools", 3, 72f, 244f, 502f)]
    public void A_panel_is_its_cells_plus_a_margin_and_the_title_and_header_bands(int cols, int rows, string title, int headerLines, float cell,
        float width, float height)
    {
        var bench = new Bench(cell: cell);
        bench.Page = () => new VrMenu.Page { Title = title, HeaderLines = headerLines, Cols = cols, Rows = rows };
        // Ten frames are a third of a second, longer than the quarter second within which a
        // changed page is laid out.
        bench.Hands.Frames(10);
        // For the 8 by 8 case: 8 · 72 + 28 = 604 wide, and 40 + (2 · 22 + 8) + 576 + 28 = 696
        // high. An empty title or no header lines leaves that band out altogether.
        Assert.Equal(new Vector2(width, height), bench.Menu.Size);
    }

    [Fact]
    public void Items_start_fourteen_pixels_in_and_a_two_by_one_item_is_drawn_124_by_60_at_cell_64()
    {
        var bench = new Bench();
        bench.Page = () =>
        {
            var page = new VrMenu.Page { HeaderLines = 0, Cols = 3, Rows = 2 };
            page.Add("Wide", null, 0, 0, w: 2, h: 1);
            page.Add("Low", null, 2, 1);
            return page;
        };
        bench.Hands.Frames(10);
        // 220 × 156 px: the left edge at −110, the top at +78; a drawn button keeps 2 px of its cell on every side.
        var wide = bench.Menu.Buttons[0].Rect;
        // Rect takes the lower left corner, and y grows upwards. The corner is at (-94, 2), and
        // the width is two cells less the 2 px kept at either end: 128 - 4 = 124.
        Assert.Equal(new Rect(-110f + 14f + 2f, 78f - 14f - 64f + 2f, 124f, 60f), wide);
        var low = bench.Menu.Buttons[1].Rect;
        // Column 2 moves it 128 px right and row 1 one cell further down, to (34, -62).
        Assert.Equal(new Rect(-110f + 14f + 128f + 2f, 78f - 14f - 128f + 2f, 60f, 60f), low);
    }

    [Fact]
    public void Only_a_change_of_what_the_page_shows_lays_it_out_again_within_a_quarter_second()
    {
        var bench = new Bench();
        string label = "Go", header = "one";
        bool enabled = true;
        int runs = 0;
        bench.Page = () =>
        {
            var page = new VrMenu.Page { Header = header, Cols = 2, Rows = 1 };
            // The action switches between two different lambdas with the parity of runs, so
            // raising runs gives the page a new delegate while nothing visible changes.
            page.Add(label, runs % 2 == 0 ? () => runs++ : () => runs += 1, 0, 0, enabled);
            return page;
        };
        bench.Hands.Frames(3);
        int layouts = bench.Menu.Layouts;

        header = "two";
        runs++;
        bench.Hands.Frames(10);
        // Neither the new header text nor the new action causes a layout, yet the header on show
        // is already the new one, so it is updated in place.
        Assert.Equal(layouts, bench.Menu.Layouts);
        Assert.Equal("two", bench.Menu.HeaderText!.Text);

        label = "Stop";
        bench.Hands.Frames(8); // 0.27 s
        // Exactly one more: the page function builds a new Page object at each call, and that
        // alone must not count as a change.
        Assert.Equal(layouts + 1, bench.Menu.Layouts);

        enabled = false;
        bench.Hands.Frames(8);
        Assert.Equal(layouts + 2, bench.Menu.Layouts);
    }

    [Theory]
    [InlineData("Go", true, false, false, 0, 0, 1f, 1f, null, "Go|1--|0,0,1,1-\n")]
    [InlineData("Pick", true, true, false, 2, 3, 0f, 0f, "FF8000", "Pick|1s-|2,3,0,0-FF8000\n")]
    [InlineData("Note", false, false, true, 1, 0, 2.5f, 1f, null, "Note|0-p|1,0,2.5,1-\n")]
    public void The_signature_writes_each_item_in_a_fixed_form(string label, bool enabled, bool selected, bool plain, int col, int row, float w,
        float h, string? tint, string line)
    {
        // The head of the signature is title, columns x rows and header lines; the header's text
        // is not part of it.
        var page = new VrMenu.Page { Title = "T", Cols = 4, Rows = 5, HeaderLines = 2 };
        // The tint string only decides between a colour and none. The colour itself is fixed, and
        // its green of 128 / 255 is written as 80 in hex.
        Color? color = tint == null ? null : new Color(1f, 128f / 255f, 0f);
        // Built directly, so the values reach the signature as given, zero sizes included. The
        // flags are 1 or 0 for enabled, then s and p for selected and plain, with a dash where one
        // is not set.
        page.Items.Add(new VrMenu.Item(label, null, enabled, col, row, w, h) { Selected = selected, Plain = plain, Tint = color });
        Assert.Equal("T|4x5|2\n" + line, VrMenu.Signature(page));
    }

    [Fact]
    public void Pulling_the_trigger_at_the_panel_clicks_the_button_and_marks_that_frame_only_also_between_buttons()
    {
        var bench = new Bench();
        int clicks = 0;
        bench.Page = () =>
        {
            var page = new VrMenu.Page { Cols = 4, Rows = 1 };
            page.Add("A", () => clicks++, 0, 0);
            // Adds 10 rather than 1, so the total tells which button ran.
            page.Add("B", () => clicks += 10, 2, 0);
            return page;
        };
        bench.Hands.Frames(3);
        var hands = bench.Hands;
        hands.Aim(XrNode.RightHand, bench.Menu, VrHands.CenterOf(bench.Menu, "A"));
        hands.Frame();
        // Pointing alone hovers the button but does not claim the click.
        Assert.False(VrMenu.ConsumedClickOn(bench.Scene.Clock));
        Assert.Equal(0, bench.Menu.Hovered);
        hands.Press(XrNode.RightHand);
        Assert.True(VrMenu.ConsumedClickOn(bench.Scene.Clock));
        Assert.Equal(1, clicks);
        hands.Frame();
        Assert.False(VrMenu.ConsumedClickOn(bench.Scene.Clock));

        // Cell 1 is empty: the press is the panel's, though nothing runs.
        hands.Right.Rotation = Quaternion.Euler(90f, 0f, 0f);
        // One cell of 64 px to the right of A's centre is the middle of the empty cell. The right
        // hand has been turned down so that only the left ray can decide Hovered.
        hands.Aim(XrNode.LeftHand, bench.Menu, VrHands.CenterOf(bench.Menu, "A") + new Vector2(64f, 0f));
        hands.Press(XrNode.LeftHand);
        Assert.True(VrMenu.ConsumedClickOn(bench.Scene.Clock));
        Assert.Equal(1, clicks);
        Assert.Equal(-1, bench.Menu.Hovered);

        // Beyond the ray's 3 m, or pointing past the panel, a press is not the panel's.
        hands.Aim(XrNode.LeftHand, bench.Menu, VrHands.CenterOf(bench.Menu, "B"), metresBack: 3.2f);
        hands.Press(XrNode.LeftHand);
        Assert.False(VrMenu.ConsumedClickOn(bench.Scene.Clock));
        // The same aim from 2.9 m is within reach, so B runs and the total goes from 1 to 11.
        hands.Aim(XrNode.LeftHand, bench.Menu, VrHands.CenterOf(bench.Menu, "B"), metresBack: 2.9f);
        hands.Press(XrNode.LeftHand);
        Assert.True(VrMenu.ConsumedClickOn(bench.Scene.Clock));
        Assert.Equal(11, clicks);
    }

    /// <summary>Stands for the car builder: made before any panel, it reads the click in its own update.</summary>
    private sealed class ClickReader : Component
    {
        /// <summary>
        /// One entry per update, so the index is the frame's number.
        /// </summary>
        public readonly List<bool> Seen = [];

        protected internal override void Update() => Seen.Add(VrMenu.ConsumedClickOn(Clock));
    }

    [Fact]
    public void A_component_made_before_the_panels_already_sees_the_click_in_its_update_of_that_frame()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        // The reader exists before the panel does. If the click were only worked out in an update
        // of the panel that runs after the reader's, the reader would miss it.
        var reader = new GameObject(scene, "Builder").AddComponent<ClickReader>();
        var hands = VrHands.Build(scene);
        var menu = VrMenu.Create(scene, "Later panel", VrMenu.Placement.InFront, hands.Left, hands.Right, null, 64f, 0.001f);
        menu.Head = () => hands.Head;
        menu.Content = () =>
        {
            var page = new VrMenu.Page { Cols = 1, Rows = 1 };
            page.Add("Go", null, 0, 0);
            return page;
        };
        hands.Frames(3);
        hands.Aim(XrNode.RightHand, menu, VrHands.CenterOf(menu, "Go"));
        hands.Press(XrNode.RightHand);
        hands.Frame();
        // Three frames of set-up, the press in the fourth, and a fifth in which the click is over.
        Assert.Equal([false, false, false, true, false], reader.Seen);
    }

    [Fact]
    public void A_disabled_button_is_never_hovered_or_clicked_and_an_enabled_one_below_it_takes_the_pointer()
    {
        var bench = new Bench();
        var ran = new List<string>();
        bench.Page = () =>
        {
            var page = new VrMenu.Page { Cols = 2, Rows = 1 };
            // Two cells wide and first in the list, it covers both of the other buttons.
            page.Add("Off", () => ran.Add("Off"), 0, 0, enabled: false, w: 2);
            page.Add("Under", () => ran.Add("Under"), 0, 0);
            page.Add("Alone off", () => ran.Add("Alone off"), 1, 0, enabled: false);
            return page;
        };
        bench.Hands.Frames(3);
        var menu = bench.Menu;
        bench.Hands.Aim(XrNode.RightHand, menu, VrHands.CenterOf(menu, "Under"));
        bench.Hands.Press(XrNode.RightHand);
        // Off and Under both lie beneath the pointer; the disabled one is passed over instead of
        // blocking the pointer.
        Assert.Equal(1, menu.Hovered);
        Assert.Equal(VrMenu.Highlight(VrMenu.EnabledColor), menu.Buttons[1].Image!.Color);

        bench.Hands.Aim(XrNode.RightHand, menu, VrHands.CenterOf(menu, "Alone off"));
        bench.Hands.Press(XrNode.RightHand);
        // Both items over the second cell are disabled, so nothing is hovered, and Under loses the
        // highlight it had.
        Assert.Equal(-1, menu.Hovered);
        Assert.Equal(VrMenu.DisabledColor, menu.Buttons[2].Image!.Color);
        Assert.Equal(VrMenu.EnabledColor, menu.Buttons[1].Image!.Color);
        Assert.Equal(["Under"], ran);
    }

    [Theory]
    [InlineData("points away")]
    [InlineData("steps back out of reach")]
    [InlineData("the panel hides")]
    public void The_highlight_lets_go_of_the_button_when_the_ray_leaves_the_panel(string how)
    {
        var bench = new Bench();
        bool wanted = true;
        // The panel asks this function, so changing the captured variable later is enough to hide
        // or show it.
        bench.Menu.WantVisible = () => wanted;
        bench.Page = () =>
        {
            var page = new VrMenu.Page { Cols = 2, Rows = 1 };
            page.Add("Go", null, 0, 0);
            page.Add("Stay", null, 1, 0);
            return page;
        };
        bench.Hands.Frames(3);
        var menu = bench.Menu;
        bench.Hands.Aim(XrNode.RightHand, menu, VrHands.CenterOf(menu, "Go"));
        bench.Hands.Frame();
        Assert.Equal(0, menu.Hovered);
        Assert.Equal(VrMenu.Highlight(VrMenu.EnabledColor), menu.Buttons[0].Image!.Color);

        switch (how)
        {
            case "points away": bench.Hands.Right.LocalRotation = Quaternion.Euler(90f, 0f, 0f); break;
            case "steps back out of reach": bench.Hands.Aim(XrNode.RightHand, menu, VrHands.CenterOf(menu, "Go"), metresBack: 3.2f); break;
            // The hand keeps aiming at the button here, so it is the hiding alone that must clear
            // the hover.
            default: wanted = false; break;
        }
        bench.Hands.Frames(2);
        Assert.Equal(-1, menu.Hovered);
        // Checking the colours as well as Hovered catches a button left lit after the index was
        // reset.
        Assert.All(menu.Buttons, b => Assert.Equal(VrMenu.EnabledColor, b.Image!.Color));
        if (how != "the panel hides") return;

        // Shown again with the ray elsewhere, the panel comes back unlit.
        bench.Hands.Right.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        wanted = true;
        bench.Hands.Frame();
        Assert.True(menu.Visible);
        Assert.Equal(-1, menu.Hovered);
        Assert.All(menu.Buttons, b => Assert.Equal(VrMenu.EnabledColor, b.Image!.Color));
    }

    [Fact]
    public void A_fingertip_clicks_once_per_push_and_must_come_out_more_than_three_centimetres_or_off_the_buttons()
    {
        var bench = new Bench();
        int clicks = 0;
        bench.Page = () =>
        {
            var page = new VrMenu.Page { Cols = 3, Rows = 1 };
            page.Add("Push", () => clicks++, 0, 0);
            return page;
        };
        bench.Hands.Frames(3);
        var menu = bench.Menu;
        var hands = bench.Hands;
        var push = VrHands.CenterOf(menu, "Push");
        var (expected, frames) = (0, 0);
        // The order of the touches is part of the test, since whether the finger is free carries
        // over from one to the next. Touch 5 returns to the surface after only 2 cm out and must
        // not click; touches 2, 7 and 9 do, each after the finger was free.
        foreach (var (pixel, metresBehind, clicked) in new (Vector2, float, bool)[]
        {
            (push, -0.02f, false),                  // 2 cm in front: outside the press zone
            (push, 0.01f, true),                    // pushed in
            (push, 0.02f, false),                   // held in
            (push, -0.02f, false),                  // out 2 cm: not yet free
            (push, 0.0f, false),
            (push, -0.04f, false),                  // out 4 cm: free again
            (push, 0.005f, true),
            (push + new Vector2(64f, 0f), 0.005f, false), // slid off onto an empty cell: free again
            (push, 0.005f, true),
            (push, 0.05f, false),                   // through the back of the press zone
        })
        {
            hands.Touch(XrNode.LeftHand, menu, pixel, metresBehind);
            hands.Frame();
            frames++;
            if (clicked) expected++;
            // Compares running totals, so a missing click or an extra one is reported at the touch
            // where it happened.
            Assert.True(expected == clicks, "after touch " + frames + ": " + clicks + " clicks");
            // A finger resting in the panel claims no click, only the frame of the push does.
            Assert.Equal(clicked, VrMenu.ConsumedClickOn(bench.Scene.Clock));
        }
    }

    [Fact]
    public void A_wrist_panels_own_hand_can_neither_point_at_nor_poke_it()
    {
        var bench = new Bench(placement: VrMenu.Placement.Wrist, cell: 72f, scale: 0.0006f);
        int clicks = 0;
        bench.Page = () =>
        {
            var page = new VrMenu.Page { Cols = 1, Rows = 1 };
            page.Add("Tap", () => clicks++, 0, 0);
            return page;
        };
        bench.Hands.Frames(3);
        var menu = bench.Menu;
        // The panel's root hangs from the left hand itself, so it moves wherever that hand goes.
        Assert.Same(bench.Hands.Left, menu.Root!.Parent);
        // The left hand carries the panel: a fingertip on the right hand works it, the left one does not.
        var tipOnPanel = VrHands.World(menu, VrHands.CenterOf(menu, "Tap"), 5f);
        var leftTip = bench.Hands.Left.TransformPoint(VrMenu.PokeTip);
        bench.Hands.Left.Position += tipOnPanel - leftTip;
        bench.Hands.Frame();
        // The left trigger is pulled too, so neither its ray nor its fingertip may count.
        bench.Hands.Press(XrNode.LeftHand);
        Assert.Equal(0, clicks);
        bench.Hands.Touch(XrNode.RightHand, menu, VrHands.CenterOf(menu, "Tap"), 0.01f);
        bench.Hands.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggled_panel_opens_with_the_left_primary_button_in_front_of_the_head_and_follows_only_a_far_move()
    {
        var bench = new Bench();
        // With the toggle on, the panel starts hidden and waits for the button.
        bench.Menu.ToggleWithX = true;
        bench.Hands.Frame();
        Assert.False(bench.Menu.Visible);
        bench.Hands.Press(XrNode.LeftHand, XrButton.PrimaryButton);
        Assert.True(bench.Menu.Visible);
        // 1.1 m ahead along the flattened gaze and 0.1 m below the eyes, facing the way the head looks.
        var head = bench.Hands.Head;
        head.Rotation = Quaternion.Euler(-30f, 90f, 0f);
        bench.Menu.SetOpen(false);
        bench.Hands.Frame();
        Assert.False(bench.Menu.Visible);
        // Closing and opening again places the panel afresh from the head's new direction. The
        // head looks 30 degrees up and 90 to the side, yet the panel stands level along +x.
        bench.Menu.SetOpen(true);
        bench.Hands.Frame();
        AssertNear(head.Position + new Vector3(1.1f, -0.1f, 0f), bench.Menu.Root!.Position);
        AssertNear(Vector3.Right, bench.Menu.Root.Forward);

        head.Position += new Vector3(0f, 0f, 2f);
        bench.Hands.Frame();
        // The head is now about 2.28 m from the panel, which stays put. Its height is written out
        // as 1.6 - 0.1 = 1.5, and z stays 0 although the head has moved.
        AssertNear(new Vector3(1.1f, 1.5f, 0f), bench.Menu.Root.Position);
        head.Position += new Vector3(0f, 0f, 1f);
        bench.Hands.Frame();
        // One metre more makes the distance about 3.2 m, and the panel is placed again in front of
        // the head.
        AssertNear(head.Position + new Vector3(1.1f, -0.1f, 0f), bench.Menu.Root.Position);
    }

    [Fact]
    public void Text_wraps_at_its_width_and_whole_lines_that_do_not_fit_are_cut()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var holder = new GameObject(scene, "Holder");
        var text = PanelText.Create(holder.Transform, "Text", Vector2.Zero, new Vector2(200f, 40f), 0f, 16, Color.White);
        text.Text = "one two three four five six seven eight nine ten eleven twelve";
        // No frames are run in this test, so the text is laid out by hand after each change.
        text.Refresh();
        var font = Font.Default()!;
        Assert.All(text.ShownLines, line => Assert.True(font.Measure(line, 16) <= 200f, line));
        // Two 16-px lines of this font fit in 40 px, three do not.
        Assert.True(font.LineHeight * 16 * 2 <= 40f && font.LineHeight * 16 * 3 > 40f);
        Assert.Equal(2, text.ShownLines.Count);
        Assert.StartsWith("one two three", text.ShownLines[0]);

        // Best fit shrinks a long label until it fits whole.
        text.MinSize = 8;
        // The wanted size is now larger than before, in the same box that already cut the text at
        // 16, so it can only fit whole by shrinking.
        text.FontSize = 22;
        text.Refresh();
        Assert.InRange(text.ShownSize, 8, 21);
        // Lines break at spaces, so joining them with spaces gives back the full text only if no
        // word was cut.
        Assert.Equal("one two three four five six seven eight nine ten eleven twelve", string.Join(" ", text.ShownLines));
    }

    [Fact]
    public void Destroying_a_panel_releases_its_actions_and_takes_its_drawing_with_it()
    {
        var bench = new Bench(placement: VrMenu.Placement.Wrist);
        var actions = InputActions.Of(bench.Scene);
        // Actions and root are fetched while the panel is alive, so they can still be examined
        // once it is gone.
        var presses = bench.Menu.Hands.Select(h => h.Press).ToList();
        Assert.All(presses, p => Assert.Contains(p, actions.Enabled));
        var root = bench.Menu.Root!;
        bench.Menu.GameObject.Destroy();
        bench.Hands.Frame();
        Assert.All(presses, p => Assert.DoesNotContain(p, actions.Enabled));
        // On the wrist the root is a child of the left hand, which stays alive, so it has to go
        // because its panel went.
        Assert.True(root.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Accepts a distance under 1 mm, as exact equality would fail on the rounding of rotations.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length < 1e-3f, "expected " + expected + ", got " + actual);
}
