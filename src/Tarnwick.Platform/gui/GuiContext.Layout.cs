/*
 * Gives controls automatic places by having the same GUI calls run once per event. In the layout
 * event the calls only record entries and groups, which EndLayoutEvent then sizes; in later events
 * they read the rectangles back. Replay matches by order alone, using replayGroup for groups and
 * Cursor for the entries of a group, so the layout calls must come in the same order in each event
 * of a pass. BeginLayoutEvent has to run before an event's calls and EndLayoutEvent after them. A
 * control for which no matching entry is found gets the placeholder rectangle.
 */
namespace Tarnwick.Platform;

public sealed partial class GuiContext
{
    private static readonly Rect layoutPlaceholder = new(0, 0, 1, 1);
    /// <summary>
    /// Lists recorded groups in the order they were begun and outlives the layout event, since
    /// replay reads it; layoutStack holds just the groups open at the moment.
    /// </summary>
    private readonly List<LayoutGroup> layoutGroups = [];
    private readonly List<LayoutGroup> layoutStack = [];
    private int replayGroup;
    private bool layoutMismatch;

    /// <summary>A control's or a group's place in an automatic layout, with its size limits.</summary>
    private sealed class LayoutEntry
    {
        /// <summary>
        /// Set for a nested group and null for a control or a space; a space has no Style either.
        /// </summary>
        public LayoutGroup? Group;
        public GuiStyle? Style;
        public string? Text;
        public float MinWidth, MaxWidth, MinHeight, MaxHeight;
        public bool StretchWidth, StretchHeight, FixedHeight;
        public GuiOffset Margin;
        public Rect Rect;
    }

    /// <summary>A horizontal or vertical run of entries; an area's root has a fixed rectangle.</summary>
    private sealed class LayoutGroup
    {
        public bool Vertical;
        public bool Styled;
        public GuiOffset Padding;
        /// <summary>Top and bottom margin a style-less row took over from its controls.</summary>
        public float TakenTop, TakenBottom;
        public readonly List<LayoutEntry> Entries = [];
        /// <summary>
        /// The entry that stands for this group in its parent. A recorded root has none and carries
        /// Fixed instead.
        /// </summary>
        public LayoutEntry? Self;
        public Rect? Fixed;
        public int Cursor;
    }

    private bool IsLayout => Event.Type == GuiEventType.Layout;

    private void BeginLayoutEvent()
    {
        // Starting from an empty stack keeps a group left open in one event from becoming the
        // parent of the next event's controls.
        layoutStack.Clear();
        replayGroup = 0;
        layoutMismatch = false;
        if (IsLayout) layoutGroups.Clear();
        else foreach (var g in layoutGroups) g.Cursor = 0;
    }

    private void EndLayoutEvent()
    {
        if (!IsLayout) return;
        // Only roots are resolved here; nested groups are reached from their root through its
        // entries.
        foreach (var g in layoutGroups)
            if (g.Fixed is { } r && g.Self == null) Resolve(g, r);
    }

    /// <summary>The rectangle automatic layout gives the next control (a placeholder during the layout event).</summary>
    internal Rect LayoutRect(GuiStyle style, string? text, ReadOnlySpan<GuiLayoutOption> options, Vector2? contentSize = null)
    {
        var group = CurrentLayoutGroup();
        if (IsLayout)
        {
            // A given content size only needs the padding added. It also marks the height as fixed
            // below, so that MeasureHeights does not replace it with a text height.
            var size = contentSize is { } c
                ? new Vector2(c.X + style.Padding.Horizontal, c.Y + style.Padding.Vertical)
                : style.CalcSize(text);
            var e = new LayoutEntry
            {
                Style = style,
                Text = text,
                // Wrapping and clipping content can give up width; other text keeps its whole width.
                MinWidth = style.WordWrap || style.Clip ? Maths.Min(size.X, 40) : size.X,
                MaxWidth = size.X,
                MinHeight = size.Y,
                MaxHeight = size.Y,
                StretchWidth = style.StretchWidth,
                StretchHeight = style.StretchHeight,
                FixedHeight = style.FixedHeight > 0 || contentSize != null,
                Margin = style.Margin,
            };
            Apply(e, options);
            group.Entries.Add(e);
            return layoutPlaceholder;
        }
        return NextEntry(group, isGroup: false)?.Rect ?? layoutPlaceholder;
    }

    internal void LayoutSpace(float pixels, bool flexible)
    {
        var group = CurrentLayoutGroup();
        if (!IsLayout)
        {
            // The space's entry must be used up although nobody needs its rectangle, or the next
            // control would receive it.
            NextEntry(group, isGroup: false);
            return;
        }
        var e = new LayoutEntry { Margin = GuiOffset.Zero };
        // The size applies along the parent's direction only: a space of 10 is 10 high in a column
        // and 10 wide in a row.
        if (group.Vertical) { e.MinHeight = e.MaxHeight = pixels; e.StretchHeight = flexible; }
        else { e.MinWidth = e.MaxWidth = pixels; e.StretchWidth = flexible; }
        e.FixedHeight = true;
        group.Entries.Add(e);
    }

    /// <summary>Starts a nested group; returns its rectangle (a placeholder during the layout event).</summary>
    internal Rect BeginLayoutGroup(bool vertical, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var parent = CurrentLayoutGroup();
        if (IsLayout)
        {
            var g = new LayoutGroup { Vertical = vertical, Styled = style != null, Padding = style?.Padding ?? GuiOffset.Zero };
            // The limits stay zero until options or measuring fill them in, and MeasureWidths
            // takes a zero MaxWidth to mean that no option set a width.
            var e = new LayoutEntry { Group = g, StretchWidth = true, Margin = style?.Margin ?? GuiOffset.Zero };
            g.Self = e;
            Apply(e, options);
            parent.Entries.Add(e);
            layoutGroups.Add(g);
            layoutStack.Add(g);
            return layoutPlaceholder;
        }
        var entry = NextEntry(parent, isGroup: true);
        var group = NextGroup() ?? new LayoutGroup { Vertical = vertical };
        layoutStack.Add(group);
        return entry?.Rect ?? layoutPlaceholder;
    }

    internal void EndLayoutGroup()
    {
        // The root stays on the stack here; EndLayoutArea is what removes it.
        if (layoutStack.Count > 1) layoutStack.RemoveAt(layoutStack.Count - 1);
    }

    /// <summary>Starts an area's root group filling a rectangle of the current space.</summary>
    internal void BeginLayoutArea(Rect local)
    {
        if (IsLayout)
        {
            var g = new LayoutGroup { Vertical = true, Fixed = new Rect(0, 0, local.Width, local.Height) };
            layoutGroups.Add(g);
            layoutStack.Add(g);
            return;
        }
        layoutStack.Add(NextGroup() ?? new LayoutGroup { Vertical = true });
    }

    internal void EndLayoutArea()
    {
        if (layoutStack.Count > 0) layoutStack.RemoveAt(layoutStack.Count - 1);
    }

    private LayoutGroup CurrentLayoutGroup()
    {
        if (layoutStack.Count > 0) return layoutStack[^1];
        // Layout outside an area fills the screen.
        if (IsLayout)
        {
            // The division by the matrix scale turns screen pixels into GUI units: 1920 pixels at
            // a scale of 2 make a root 960 wide. The root stays open for later calls in the event.
            var root = new LayoutGroup
            {
                Vertical = true,
                Fixed = new Rect(0, 0, ScreenSize.X / Matrix.ScaleX, ScreenSize.Y / Matrix.ScaleY),
            };
            layoutGroups.Add(root);
            layoutStack.Add(root);
            return root;
        }
        var replayed = NextGroup() ?? new LayoutGroup { Vertical = true };
        layoutStack.Add(replayed);
        return replayed;
    }

    private LayoutGroup? NextGroup()
    {
        if (replayGroup < layoutGroups.Count) return layoutGroups[replayGroup++];
        layoutMismatch = true;
        return null;
    }

    /// <summary>The next entry of a group while an event replays the layout; none once the calls no longer match it.</summary>
    private LayoutEntry? NextEntry(LayoutGroup group, bool isGroup)
    {
        // Running past a group's last entry does not set the mismatch flag, so other groups can
        // still hand out their places.
        if (layoutMismatch || group.Cursor >= group.Entries.Count) return null;
        var e = group.Entries[group.Cursor++];
        if ((e.Group != null) != isGroup)
        {
            // The GUI changed within the pass (a button acted): the rest of this event gets no places.
            layoutMismatch = true;
            return null;
        }
        return e;
    }

    private static void Apply(LayoutEntry e, ReadOnlySpan<GuiLayoutOption> options)
    {
        // Options apply in order, so a later one works on what earlier ones left. On a control 80
        // wide, a minimum of 120 raises both limits to 120, and a maximum of 50 lowers both to 50.
        foreach (var o in options)
            switch (o.What)
            {
                case GuiLayoutOption.Kind.Width: e.MinWidth = e.MaxWidth = o.Value; e.StretchWidth = false; break;
                case GuiLayoutOption.Kind.Height: e.MinHeight = e.MaxHeight = o.Value; e.StretchHeight = false; e.FixedHeight = true; break;
                case GuiLayoutOption.Kind.MinWidth: e.MinWidth = o.Value; e.MaxWidth = Maths.Max(e.MaxWidth, o.Value); break;
                case GuiLayoutOption.Kind.MaxWidth: e.MaxWidth = o.Value; e.MinWidth = Maths.Min(e.MinWidth, o.Value); break;
                case GuiLayoutOption.Kind.MinHeight: e.MinHeight = o.Value; e.MaxHeight = Maths.Max(e.MaxHeight, o.Value); break;
                case GuiLayoutOption.Kind.MaxHeight: e.MaxHeight = o.Value; e.MinHeight = Maths.Min(e.MinHeight, o.Value); break;
                case GuiLayoutOption.Kind.ExpandWidth: e.StretchWidth = o.Value != 0; break;
                case GuiLayoutOption.Kind.ExpandHeight: e.StretchHeight = o.Value != 0; break;
            }
    }

    private static void Resolve(LayoutGroup g, Rect r)
    {
        // Heights come second because wrapped text is only as high as its final width makes it.
        // Measuring goes from the inner groups outward, placing from the outer groups inward.
        MeasureWidths(g);
        PlaceWidths(g, r.X, r.Width);
        MeasureHeights(g);
        PlaceHeights(g, r.Y, r.Height);
    }

    /// <summary>
    /// Neighbouring margins overlap instead of adding up: 4 beside 6 gives a gap of 6, not 10.
    /// </summary>
    private static float Gap(LayoutEntry? before, LayoutEntry after, bool vertical) =>
        before == null ? 0 : vertical ? Maths.Max(before.Margin.Bottom, after.Margin.Top) : Maths.Max(before.Margin.Right, after.Margin.Left);

    /// <summary>
    /// The margin before an entry, after the last entry that is not a space: a space adds its size to the gap
    /// without parting the margins on either side of it, which still overlap.
    /// </summary>
    private static float Lead(LayoutEntry? lastSolid, LayoutEntry e, bool vertical) =>
        IsSpace(e) ? 0 : lastSolid != null ? Gap(lastSolid, e, vertical) : vertical ? e.Margin.Top : e.Margin.Left;

    /// <summary>
    /// LayoutRect sets a style and a nested group sets Group, so only LayoutSpace makes an entry
    /// with neither. Between two controls with margins of 4, a space of 10 parts them by 14: 10 for
    /// itself and one overlapped margin.
    /// </summary>
    private static bool IsSpace(LayoutEntry e) => e.Group == null && e.Style == null;

    private static void MeasureWidths(LayoutGroup g)
    {
        float min = 0, max = 0;
        LayoutEntry? previous = null;
        foreach (var e in g.Entries)
        {
            if (e.Group != null)
            {
                // The group's Self is this very entry, so the recursive call overwrites its
                // limits. They are saved first and put back when an option had set a width.
                float fixedMin = e.MinWidth, fixedMax = e.MaxWidth;
                bool hasWidth = e.MaxWidth > 0;
                MeasureWidths(e.Group);
                if (hasWidth) { e.MinWidth = fixedMin; e.MaxWidth = fixedMax; }
                else { e.MinWidth = e.Group.Self!.MinWidth; e.MaxWidth = e.Group.Self.MaxWidth; }
            }
            if (g.Vertical)
            {
                min = Maths.Max(min, e.MinWidth + e.Margin.Horizontal);
                max = Maths.Max(max, e.MaxWidth + e.Margin.Horizontal);
            }
            else
            {
                float gap = Lead(previous, e, false);
                min += gap + e.MinWidth;
                max += gap + e.MaxWidth;
            }
            if (!IsSpace(e)) previous = e;
        }
        // The loop counts only the margin before each entry, so the last one's trailing margin is
        // added here. Widths of 50 and 30 with margins of 4 make 4 + 50 + 4 + 30 + 4 = 92.
        if (!g.Vertical && previous != null) { min += previous.Margin.Right; max += previous.Margin.Right; }
        if (g.Self != null)
        {
            g.Self.MinWidth = min + g.Padding.Horizontal;
            g.Self.MaxWidth = max + g.Padding.Horizontal;
        }
    }

    private static void PlaceWidths(LayoutGroup g, float x, float width)
    {
        x += g.Padding.Left;
        width -= g.Padding.Horizontal;
        if (g.Vertical)
        {
            foreach (var e in g.Entries)
            {
                float room = width - e.Margin.Horizontal;
                // With limits of 40 and 120, an entry that does not stretch gets 80 in a room of
                // 80, 120 in a room of 200, and 40 in a room of 30, where it overflows. A
                // stretching one fills the room but keeps its minimum too.
                float w = e.StretchWidth ? Maths.Max(room, e.MinWidth) : Maths.Max(e.MinWidth, Maths.Min(e.MaxWidth, room));
                e.Rect = e.Rect with { X = x + e.Margin.Left, Width = w };
                if (e.Group != null) PlaceWidths(e.Group, e.Rect.X, w);
            }
            return;
        }
        var sizes = Distribute(g.Entries, width, false);
        float pen = x;
        LayoutEntry? previous = null;
        for (int i = 0; i < g.Entries.Count; i++)
        {
            var e = g.Entries[i];
            pen += Lead(previous, e, false);
            e.Rect = e.Rect with { X = pen, Width = sizes[i] };
            if (e.Group != null) PlaceWidths(e.Group, pen, sizes[i]);
            pen += sizes[i];
            if (!IsSpace(e)) previous = e;
        }
    }

    /// <summary>
    /// Needs the widths that PlaceWidths stored in Rect, because wrapped text is measured against
    /// them.
    /// </summary>
    private static void MeasureHeights(LayoutGroup g)
    {
        float min = 0, max = 0;
        LayoutEntry? previous = null;
        foreach (var e in g.Entries)
        {
            if (e.Group != null)
            {
                MeasureHeights(e.Group);
                if (!e.FixedHeight) { e.MinHeight = e.Group.Self!.MinHeight; e.MaxHeight = e.Group.Self.MaxHeight; }
            }
            else if (e.Style is { WordWrap: true } style && !e.FixedHeight)
                e.MinHeight = e.MaxHeight = style.CalcHeight(e.Text, e.Rect.Width);
            if (!g.Vertical)
            {
                min = Maths.Max(min, e.MinHeight + e.Margin.Vertical);
                max = Maths.Max(max, e.MaxHeight + e.Margin.Vertical);
            }
            else
            {
                float gap = Lead(previous, e, true);
                min += gap + e.MinHeight;
                max += gap + e.MaxHeight;
            }
            if (!IsSpace(e)) previous = e;
        }
        if (g.Vertical && previous != null) { min += previous.Margin.Bottom; max += previous.Margin.Bottom; }
        if (g.Self != null)
        {
            // Must happen before the parent goes on, since the parent reads this group's margins
            // right after measuring it.
            TakeRowMargins(g);
            // The taken margins now count outside the group. A row of controls 20 high with
            // margins of 4 measures 28, but reports a height of 20 and a margin of 4 on either
            // side.
            g.Self.MinHeight = min + g.Padding.Vertical - g.TakenTop - g.TakenBottom;
            g.Self.MaxHeight = max + g.Padding.Vertical - g.TakenTop - g.TakenBottom;
        }
    }

    /// <summary>
    /// A row without a style of its own takes the smallest top and bottom margins of its controls as its own, so
    /// that they overlap the margins of the rows above and below as a single control's would.
    /// </summary>
    private static void TakeRowMargins(LayoutGroup g)
    {
        g.TakenTop = g.TakenBottom = 0;
        if (g.Vertical || g.Styled || g.Self!.FixedHeight) return;
        float top = float.MaxValue, bottom = float.MaxValue;
        foreach (var e in g.Entries)
        {
            if (IsSpace(e)) continue; // a space has no margins to give
            top = Maths.Min(top, e.Margin.Top);
            bottom = Maths.Min(bottom, e.Margin.Bottom);
        }
        // An empty row, or one holding only spaces, found no margin and takes none.
        if (top == float.MaxValue) return;
        g.TakenTop = top;
        g.TakenBottom = bottom;
        g.Self!.Margin = g.Self.Margin with { Top = top, Bottom = bottom };
    }

    private static void PlaceHeights(LayoutGroup g, float y, float height)
    {
        // Undoes the shift for the children, whose own margins still apply: a row placed at 100
        // with a taken top of 4 starts from 96, and a control with that margin lands at 100 again.
        y += g.Padding.Top - g.TakenTop;
        height += g.TakenTop + g.TakenBottom - g.Padding.Vertical;
        if (!g.Vertical)
        {
            foreach (var e in g.Entries)
            {
                float room = height - e.Margin.Vertical;
                float h = e.StretchHeight ? Maths.Max(room, e.MinHeight) : Maths.Max(e.MinHeight, Maths.Min(e.MaxHeight, room));
                e.Rect = e.Rect with { Y = y + e.Margin.Top, Height = h };
                if (e.Group != null) PlaceHeights(e.Group, e.Rect.Y, h);
            }
            return;
        }
        var sizes = Distribute(g.Entries, height, true);
        float pen = y;
        LayoutEntry? previous = null;
        for (int i = 0; i < g.Entries.Count; i++)
        {
            var e = g.Entries[i];
            pen += Lead(previous, e, true);
            e.Rect = e.Rect with { Y = pen, Height = sizes[i] };
            if (e.Group != null) PlaceHeights(e.Group, pen, sizes[i]);
            pen += sizes[i];
            if (!IsSpace(e)) previous = e;
        }
    }

    /// <summary>
    /// Sizes along a group's direction: every entry gets its minimum, then grows toward its preferred size, then
    /// the stretching entries share what is left.
    /// </summary>
    private static float[] Distribute(List<LayoutEntry> entries, float length, bool vertical)
    {
        // Take limits of 40 to 100 beside a stretching entry fixed at 50, without margins. A
        // length of 120 leaves 30 over the minimums, half of the 60 that can grow, giving 70 and
        // 50. A length of 200 gives 100 and 50 first, and the stretching entry then takes the last
        // 50. Below 90 both keep their minimum and run past the end.
        var sizes = new float[entries.Count];
        float used = 0, growable = 0;
        int stretchers = 0;
        LayoutEntry? previous = null;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            used += Lead(previous, e, vertical);
            sizes[i] = vertical ? e.MinHeight : e.MinWidth;
            used += sizes[i];
            growable += vertical ? e.MaxHeight - e.MinHeight : e.MaxWidth - e.MinWidth;
            if (vertical ? e.StretchHeight : e.StretchWidth) stretchers++;
            if (!IsSpace(e)) previous = e;
        }
        if (previous != null) used += vertical ? previous.Margin.Bottom : previous.Margin.Right;
        float extra = length - used;
        if (extra > 0 && growable > 0)
        {
            // The cap of 1 stops growth at the preferred sizes; what remains after that goes to
            // the stretching entries.
            float t = Maths.Min(1, extra / growable);
            for (int i = 0; i < entries.Count; i++)
                sizes[i] += t * (vertical ? entries[i].MaxHeight - entries[i].MinHeight : entries[i].MaxWidth - entries[i].MinWidth);
            extra -= t * growable;
        }
        // The shares are equal whatever the entries' sizes, so two flexible spaces around a
        // control centre it when its margins match.
        if (extra > 0 && stretchers > 0)
            for (int i = 0; i < entries.Count; i++)
                if (vertical ? entries[i].StretchHeight : entries[i].StretchWidth) sizes[i] += extra / stretchers;
        return sizes;
    }
}
