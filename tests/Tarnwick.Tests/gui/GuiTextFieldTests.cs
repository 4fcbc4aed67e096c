/*
 * Drives a single text field through the GUI harness and checks editing, the clipboard, the length
 * limit and who gets the keyboard. Field puts the widget into the harness's Gui callback, clicks
 * it to give it the keyboard, and returns a reader for the text. Tests then send keys or typed
 * text and compare what that reader returns.
 */
using Tarnwick.Platform;
using UI = Tarnwick.Platform.Gui;

namespace Tarnwick.Tests.Gui;

public class GuiTextFieldTests
{
    private static readonly Rect FieldRect = new(50, 50, 300, 28);

    /// <summary>
    /// The callback feeds the text it got back into the next call, so edits add up over frames. The
    /// text is handed out as a function because a plain string would stay at the starting value.
    /// The click at x = 340 lies inside the field (50 to 350) but right of these short texts, so
    /// the caret starts at their end.
    /// </summary>
    private static (GuiHarness Gui, Func<string> Text) Field(string start, int maxLength = 0)
    {
        var gui = new GuiHarness();
        string text = start;
        gui.Gui = () => text = UI.TextField(FieldRect, text, maxLength);
        gui.Click(340, 60);
        return (gui, () => text);
    }

    [Fact]
    public void Typing_and_the_editing_keys_change_the_text_at_the_caret()
    {
        var (gui, text) = Field("Player");
        Assert.NotEqual(0, gui.Context.KeyboardControl);
        gui.Type(" One");
        Assert.Equal("Player One", text());
        gui.Keys(Key.Backspace);
        gui.Keys(Key.Home);
        gui.Keys(Key.Delete);
        gui.Type("p");
        Assert.Equal("player On", text());
        gui.Keys(Key.End);
        gui.Keys(Key.Left);
        gui.Type("-");
        Assert.Equal("player O-n", text());
    }

    [Fact]
    public void Selection_copy_cut_and_paste_go_through_the_clipboard()
    {
        var (gui, text) = Field("Ann Bee");
        // The caret starts at 7, the end of "Ann Bee", and three steps left with Shift held take
        // it to 4, which selects "Bee".
        gui.Chord(Key.Left, Key.LeftShift);
        gui.Chord(Key.Left, Key.LeftShift);
        gui.Chord(Key.Left, Key.LeftShift);
        Assert.Equal((4, 7), gui.Context.Selection);
        gui.Chord(Key.C, Key.LeftCtrl);
        Assert.Equal("Bee", gui.Context.Clipboard.GetText());
        gui.Keys(Key.Home);
        gui.Chord(Key.V, Key.LeftCtrl);
        Assert.Equal("BeeAnn Bee", text());

        gui.Chord(Key.A, Key.LeftCtrl);
        gui.Chord(Key.X, Key.LeftCtrl);
        Assert.Equal("", text());
        Assert.Equal("BeeAnn Bee", gui.Context.Clipboard.GetText());

        // Pasted line breaks become blanks; typing replaces a selection.
        gui.Context.Clipboard.SetText("a\nb");
        gui.Chord(Key.V, Key.LeftCtrl);
        Assert.Equal("a b", text());
        gui.Chord(Key.A, Key.LeftCtrl);
        gui.Type("z");
        Assert.Equal("z", text());
    }

    [Fact]
    public void The_length_limit_counts_characters_and_never_splits_one()
    {
        var (gui, text) = Field("", maxLength: 4);
        gui.Type("Zoë👍🏽xyz");
        // Ë, the thumb and its skin tone count one each; the rest is cut.
        Assert.Equal("Zoë👍🏽", text());
        // One Backspace takes the thumb together with its skin tone, four UTF-16 units in all.
        // Deleting by unit or by code point would leave a fragment behind.
        gui.Keys(Key.Backspace);
        Assert.Equal("Zoë", text());
    }

    [Fact]
    public void While_a_field_has_the_keyboard_the_game_sees_no_keys_or_text_and_a_press_elsewhere_frees_it()
    {
        var (gui, text) = Field("");
        bool sawKey = false;
        string sawText = "";
        // Both values collect over frames, so a key or text that reached the game in just one of
        // them still shows at the end.
        gui.Hook.OnUpdate = () => { sawKey |= gui.Input.Pressed(Key.W); sawText += gui.Input.TypedText; };
        gui.Frame(i => { i.KeyDown(Key.W); i.Typed("w"); });
        gui.Frame(i => i.KeyUp(Key.W));
        Assert.Equal("w", text());
        Assert.False(sawKey);
        Assert.Equal("", sawText);

        gui.Click(600, 500);
        Assert.Equal(0, gui.Context.KeyboardControl);
        gui.Frame(i => { i.KeyDown(Key.W); i.Typed("w"); });
        Assert.True(sawKey);
        Assert.Equal("w", sawText);
        Assert.Equal("w", text());
    }

    [Fact]
    public void A_disabled_field_takes_no_keyboard()
    {
        var gui = new GuiHarness();
        string text = "fixed";
        gui.Gui = () =>
        {
            // Switched off inside the callback, just ahead of the field it is meant for.
            UI.Enabled = false;
            text = UI.TextField(FieldRect, text);
        };
        gui.Click(100, 60);
        gui.Type("x");
        Assert.Equal(0, gui.Context.KeyboardControl);
        Assert.Equal("fixed", text);
    }
}
