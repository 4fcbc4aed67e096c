/*
 * Edits one line of text that the caller owns: each event takes the text in and returns it,
 * changed or not. TextField turns presses and drags into caret positions through
 * IndexUnderPointer, sends keys to Edit, which uses Insert for typing and paste, and has
 * PaintField draw on the repaint. Caret, anchor, scroll and blink time exist once and belong to
 * whichever field KeyboardControl names, so a field must reset them when it takes the keyboard.
 * Caret moves go by whole text elements, while the indices themselves count chars.
 */
using System.Globalization;

namespace Tarnwick.Platform;

public sealed partial class GuiContext
{
    private const double CaretBlinkSeconds = 1.0, CaretShownSeconds = 0.6;

    /// <summary>
    /// The caret is the end that moves and the anchor the end that stays; equal values mean no
    /// selection, and either may be the smaller.
    /// </summary>
    private int caret, anchor;
    /// <summary>
    /// How far the focused text is shifted left, in GUI units. PaintField updates it and
    /// IndexUnderPointer adds it back.
    /// </summary>
    private float fieldScroll;
    private double caretEpoch;

    /// <summary>The caret and the other end of the selection in the focused text field, as text indices.</summary>
    public (int Caret, int Anchor) Selection => (caret, anchor);

    /// <summary>
    /// A one-line text field; returns the text after this event. A press gives it the keyboard; typing, paste and the
    /// editing keys then change the text, which holds at most <paramref name="maxLength"/> characters (0 = any).
    /// </summary>
    public string TextField(Rect rect, string? text, int maxLength = 0, GuiStyle? style = null)
    {
        style ??= Skin.TextField;
        // Caret indices must match the characters drawn on a single line, so markup and wrapping
        // are turned off, on a copy that leaves the shared style alone.
        if (style.RichText || style.WordWrap) style = new GuiStyle(style) { RichText = false, WordWrap = false };
        text ??= "";
        int id = NextControlId();
        if (style.BlocksPointer) Block(rect);
        bool focused = KeyboardControl == id;
        if (focused)
        {
            // RunEvent takes the keyboard away after a repaint in which no focused field set this.
            if (IsRepaint) focusedDrawn = true;
            // The caller may pass a shorter text than last time, and Edit slices by these indices.
            caret = Math.Clamp(caret, 0, text.Length);
            anchor = Math.Clamp(anchor, 0, text.Length);
        }
        var e = Event;
        var inner = style.Padding.Shrink(rect);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == MouseButton.Left && Enabled && PointerIn(rect):
                if (!focused)
                {
                    KeyboardControl = id;
                    // Must come before IndexUnderPointer, which would otherwise add the offset of
                    // the field that had the keyboard before.
                    fieldScroll = 0;
                }
                HotControl = id;
                caret = IndexUnderPointer(text, style, inner);
                // Shift extends the selection only in a field already focused; on a new focus the
                // old anchor belongs to another text.
                if (!e.Shift || !focused) anchor = caret;
                caretEpoch = scene.Clock.UnscaledTime;
                e.Use();
                break;
            // The event is left unused, so the control under the pointer can still react to the
            // same press.
            case GuiEventType.MouseDown when focused && !PointerIn(rect):
                KeyboardControl = 0;
                break;
            case GuiEventType.MouseDrag when HotControl == id:
                caret = IndexUnderPointer(text, style, inner);
                e.Use();
                break;
            case GuiEventType.MouseUp when HotControl == id:
                HotControl = 0;
                e.Use();
                break;
            case GuiEventType.KeyDown when focused && Enabled:
                text = Edit(e, text, maxLength);
                caretEpoch = scene.Clock.UnscaledTime;
                e.Use();
                break;
        }
        if (IsRepaint) PaintField(id, rect, text, style, inner);
        return text;
    }

    private int IndexUnderPointer(string text, GuiStyle style, Rect inner)
    {
        var laid = GuiText.Layout(text, style, float.PositiveInfinity);
        float x = ToLocal(Event.ScreenPosition).X - inner.X + fieldScroll;
        return SnapToElement(text, laid.IndexAt(x, text.Length));
    }

    private void PaintField(int id, Rect rect, string text, GuiStyle style, Rect inner)
    {
        bool focused = KeyboardControl == id;
        bool hover = Enabled && PointerIn(rect) && (HotControl == 0 || HotControl == id);
        var (background, textColor) = style.Look(Enabled, hover, false, focused, false);
        if (background != null) DrawImage(rect, background, Color.White);
        var laid = GuiText.Layout(text, style, float.PositiveInfinity);
        if (focused)
        {
            float caretX = laid.CaretX(caret);
            // Scrolls just enough to keep the caret visible, with 2 units spare at the right. In
            // an inner width of 100, a caret at 150 moves the scroll from 0 to 52; going back to
            // 30 then sets it to 30. The last clamp pulls the text back after deletions so no
            // needless gap stays at the right.
            if (caretX - fieldScroll > inner.Width - 2) fieldScroll = caretX - inner.Width + 2;
            if (caretX - fieldScroll < 0) fieldScroll = caretX;
            fieldScroll = Maths.Max(0, Maths.Min(fieldScroll, Maths.Max(0, laid.Size.X - inner.Width + 2)));
        }
        float scroll = focused ? fieldScroll : 0;
        float lineHeight = style.LineHeight;
        float top = inner.Y + VerticalShare(style.Alignment) * (inner.Height - lineHeight);
        // One unit wider on each side, so a caret at either edge is not cut off; originX starts at
        // 1 to cancel that shift.
        PushGroup(new Rect(inner.X - 1, rect.Y, inner.Width + 2, rect.Height), Vector2.Zero);
        // Inside the group, positions are relative to its left edge.
        float originX = 1 - scroll, originY = top - rect.Y;
        if (focused && caret != anchor)
        {
            float a = laid.CaretX(Math.Min(caret, anchor)), b = laid.CaretX(Math.Max(caret, anchor));
            DrawQuad(new Rect(originX + a, originY, b - a, lineHeight), null, Skin.SelectionColor);
        }
        var plain = new GuiStyle(style) { Padding = GuiOffset.Zero, Alignment = GuiAlignment.UpperLeft, Clip = false };
        DrawText(new Rect(originX, originY, laid.Size.X + 4, lineHeight), text, plain, textColor);
        double since = scene.Clock.UnscaledTime - caretEpoch;
        // Time counts from the last press or key, so the caret shows at once after either. At 2.3
        // seconds the remainder 0.3 shows it, at 2.7 the remainder 0.7 hides it.
        if (focused && Enabled && since % CaretBlinkSeconds < CaretShownSeconds)
        {
            // Never thinner than one screen pixel: at a scale of 0.5 the width becomes 2 units.
            float width = Maths.Max(1.5f, 1 / Matrix.ScaleX);
            DrawQuad(new Rect(originX + laid.CaretX(caret) - width / 2, originY, width, lineHeight), null, Skin.CaretColor);
        }
        PopGroup();
    }

    /// <summary>
    /// Returns the new text and moves caret and anchor, which must already lie within it. An event
    /// that carries text is inserted and its key is not looked at.
    /// </summary>
    private string Edit(GuiEvent e, string text, int maxLength)
    {
        if (e.Text.Length > 0) return Insert(text, e.Text, maxLength);
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        bool selected = from != to;
        switch (e.Key)
        {
            case Key.A when e.Ctrl:
                anchor = 0;
                caret = text.Length;
                break;
            case Key.C when e.Ctrl:
                if (selected) Clipboard.SetText(text[from..to]);
                break;
            case Key.X when e.Ctrl:
                if (!selected) break;
                Clipboard.SetText(text[from..to]);
                text = text.Remove(from, to - from);
                caret = anchor = from;
                break;
            case Key.V when e.Ctrl:
                text = Insert(text, Clipboard.GetText() ?? "", maxLength);
                break;
            case Key.Backspace:
                if (selected) { text = text.Remove(from, to - from); caret = anchor = from; }
                else if (caret > 0)
                {
                    int start = e.Ctrl ? WordStart(text, caret) : PreviousElement(text, caret);
                    text = text.Remove(start, caret - start);
                    caret = anchor = start;
                }
                break;
            case Key.Delete:
                if (selected) { text = text.Remove(from, to - from); caret = anchor = from; }
                else if (caret < text.Length)
                {
                    int end = e.Ctrl ? WordEnd(text, caret) : NextElement(text, caret);
                    text = text.Remove(caret, end - caret);
                }
                break;
            case Key.Left:
                // Without Shift, a selection collapses to its left end instead of moving: with 2
                // to 5 selected, the caret goes to 2. With Shift only the caret moves and the
                // anchor holds.
                caret = selected && !e.Shift ? from : e.Ctrl ? WordStart(text, caret) : PreviousElement(text, caret);
                if (!e.Shift) anchor = caret;
                break;
            case Key.Right:
                caret = selected && !e.Shift ? to : e.Ctrl ? WordEnd(text, caret) : NextElement(text, caret);
                if (!e.Shift) anchor = caret;
                break;
            case Key.Home or Key.Up:
                caret = 0;
                if (!e.Shift) anchor = caret;
                break;
            case Key.End or Key.Down:
                caret = text.Length;
                if (!e.Shift) anchor = caret;
                break;
            case Key.Escape:
                KeyboardControl = 0;
                break;
        }
        return text;
    }

    /// <summary>Puts text in place of the selection; line breaks become blanks, control characters go, and the length limit holds.</summary>
    private string Insert(string text, string added, int maxLength)
    {
        var clean = new System.Text.StringBuilder(added.Length);
        foreach (char c in added)
        {
            // A carriage return falls to the control test and is dropped, so a CR LF pair gives
            // one blank.
            if (c is '\n' or '\t') clean.Append(' ');
            else if (!char.IsControl(c)) clean.Append(c);
        }
        string insert = clean.ToString();
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        string kept = text.Remove(from, to - from);
        if (maxLength > 0)
        {
            // The limit counts text elements, after the selection is removed. With a limit of 5
            // and "cd" selected in "abcd", 2 are kept and 3 fit, so "wxyz" goes in as "wxy". Text
            // already over the limit is not cut; it only takes nothing more.
            int room = maxLength - new StringInfo(kept).LengthInTextElements;
            if (room <= 0) insert = "";
            else
            {
                var info = new StringInfo(insert);
                if (info.LengthInTextElements > room) insert = info.SubstringByTextElements(0, room);
            }
        }
        caret = anchor = from + insert.Length;
        return kept.Insert(from, insert);
    }

    private static int NextElement(string text, int index) =>
        index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text, index);

    /// <summary>
    /// Walks from the start because element lengths are read forwards. If chars 1 and 2 are a
    /// surrogate pair, index 3 gives 1, so Backspace removes the pair whole.
    /// </summary>
    private static int PreviousElement(string text, int index)
    {
        int previous = 0;
        for (int i = 0; i < index;)
        {
            previous = i;
            i += Math.Max(1, StringInfo.GetNextTextElementLength(text, i));
        }
        return index <= 0 ? 0 : previous;
    }

    /// <summary>The nearest text-element boundary at or before an index, so the caret never splits a character.</summary>
    private static int SnapToElement(string text, int index)
    {
        int at = 0;
        while (at < text.Length)
        {
            int next = at + Math.Max(1, StringInfo.GetNextTextElementLength(text, at));
            if (next > index) break;
            at = next;
        }
        return Math.Min(at, text.Length);
    }

    /// <summary>
    /// Skips blanks, then the word before them: in "one two", index 7 gives 4 and index 4 gives 0.
    /// Only a space parts words, so punctuation counts as part of one.
    /// </summary>
    private static int WordStart(string text, int index)
    {
        int i = index;
        while (i > 0 && text[i - 1] == ' ') i--;
        while (i > 0 && text[i - 1] != ' ') i--;
        return i;
    }

    /// <summary>
    /// Skips blanks first, then the word, and so stops at a word's end: in "one two", index 3 gives
    /// 7.
    /// </summary>
    private static int WordEnd(string text, int index)
    {
        int i = index;
        while (i < text.Length && text[i] == ' ') i++;
        while (i < text.Length && text[i] != ' ') i++;
        return i;
    }
}
