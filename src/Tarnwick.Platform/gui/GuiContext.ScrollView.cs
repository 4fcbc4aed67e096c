/*
 * Turns wheel steps and bar drags into a new scroll position and shifts what is drawn next to
 * match. BeginScrollView sizes the view, applies the wheel, runs each shown bar through Scrollbar,
 * then pushes a group moved by the result, which EndScrollView pops. The caller keeps the position
 * and must pass the returned value back at the next event. Between events, a drag lives in
 * HotControl and scrollGrab.
 */
namespace Tarnwick.Platform;

public sealed partial class GuiContext
{
    /// <summary>GUI units one wheel step scrolls.</summary>
    public const float WheelStep = 40f;

    private const float MinThumb = 18f;
    /// <summary>
    /// Distance from the thumb's start to the pointer, set by the press and read by later drags;
    /// one field is enough because HotControl names a single control.
    /// </summary>
    private float scrollGrab;

    /// <summary>
    /// Starts a scroll view: a rectangle showing part of a larger content rectangle, with bars where the content
    /// does not fit. Rectangles drawn until <see cref="EndScrollView"/> are in content space and cut to the view.
    /// Returns the scroll position after this event (the wheel over the view and the bars move it).
    /// </summary>
    public Vector2 BeginScrollView(Rect rect, Vector2 scroll, Rect content, bool alwaysHorizontal = false, bool alwaysVertical = false, GuiStyle? background = null)
    {
        var skinned = Skin;
        float bar = skinned.ScrollbarWidth;
        bool vertical = alwaysVertical || content.Height > rect.Height;
        bool horizontal = alwaysHorizontal || content.Width > rect.Width - (vertical ? bar : 0);
        // The horizontal bar takes height, so the height is tested again. In a 100 by 100 rect
        // with a bar of 16, content of 110 by 90 fits in height at first, but 90 exceeds the
        // remaining 84, so both bars show.
        if (!vertical && horizontal && content.Height > rect.Height - bar) vertical = true;
        var view = new Rect(rect.X, rect.Y, rect.Width - (vertical ? bar : 0), rect.Height - (horizontal ? bar : 0));
        float maxX = Maths.Max(0, content.Width - view.Width), maxY = Maths.Max(0, content.Height - view.Height);
        scroll = new Vector2(Maths.Clamp(scroll.X, 0, maxX), Maths.Clamp(scroll.Y, 0, maxY));

        // Both ids are taken even for a hidden bar; otherwise a bar that appears would shift the
        // ids of later controls that HotControl and KeyboardControl remember.
        int verticalId = NextControlId(), horizontalId = NextControlId();
        Block(rect);
        var e = Event;
        if (e.Type == GuiEventType.ScrollWheel && PointerIn(rect) && (maxY > 0 || maxX > 0))
        {
            if (maxY > 0) scroll = scroll with { Y = Maths.Clamp(scroll.Y - e.Scroll * WheelStep, 0, maxY) };
            else scroll = scroll with { X = Maths.Clamp(scroll.X - e.Scroll * WheelStep, 0, maxX) };
            e.Use();
        }
        if (background != null) DrawStyled(rect, null, background, false, false, false, false);
        if (vertical)
        {
            var track = new Rect(view.XMax, rect.Y, bar, view.Height);
            scroll = scroll with { Y = Scrollbar(verticalId, track, scroll.Y, view.Height, content.Height, isVertical: true) };
        }
        if (horizontal)
        {
            var track = new Rect(rect.X, view.YMax, view.Width, bar);
            scroll = scroll with { X = Scrollbar(horizontalId, track, scroll.X, view.Width, content.Width, isVertical: false) };
        }
        // The shift uses the position after wheel and bars, so content moves in the same event.
        // With content.Y 0 and scroll.Y 40, a rectangle at y 40 lands on the view's top edge.
        PushGroup(view, new Vector2(-scroll.X - content.X, -scroll.Y - content.Y));
        return scroll;
    }

    public void EndScrollView() => PopGroup();

    private float Scrollbar(int id, Rect track, float value, float visible, float total, bool isVertical)
    {
        float length = isVertical ? track.Height : track.Width;
        float range = Maths.Max(0, total - visible);
        // The thumb's share of the track is the view's share of the content, within MinThumb and
        // the track length. A track of 200 showing 200 of 1000 gives a thumb of 40 and a travel of
        // 160 for a range of 800.
        float thumbLength = range <= 0 ? length : Maths.Min(length, Maths.Max(MinThumb, length * visible / Maths.Max(total, 1)));
        float travel = length - thumbLength;
        float thumbStart = range <= 0 ? 0 : travel * value / range;
        Rect Thumb(float start) => isVertical
            ? new Rect(track.X, track.Y + start, track.Width, thumbLength)
            : new Rect(track.X + start, track.Y, thumbLength, track.Height);
        var e = Event;
        float pointer = isVertical ? ToLocal(e.ScreenPosition).Y - track.Y : ToLocal(e.ScreenPosition).X - track.X;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == MouseButton.Left && Enabled && range > 0 && PointerIn(track):
                HotControl = id;
                // A press off the thumb jumps it under the pointer, then drags from its middle.
                scrollGrab = Thumb(thumbStart).Contains(ToLocal(e.ScreenPosition)) ? pointer - thumbStart : thumbLength / 2;
                // On the thumb, pointer minus grab is thumbStart, so the value stays. Off it, with
                // a thumb of 40, travel 160 and range 800, a press at 150 gives (150 - 20) / 160 *
                // 800 = 650. Zero travel would divide by zero.
                value = travel <= 0 ? 0 : Maths.Clamp((pointer - scrollGrab) / travel, 0, 1) * range;
                e.Use();
                break;
            // Matching the id alone lets a drag go on after the pointer leaves the track.
            case GuiEventType.MouseDrag when HotControl == id:
                value = travel <= 0 ? 0 : Maths.Clamp((pointer - scrollGrab) / travel, 0, 1) * range;
                e.Use();
                break;
            case GuiEventType.MouseUp when HotControl == id:
                HotControl = 0;
                e.Use();
                break;
        }
        if (IsRepaint)
        {
            thumbStart = range <= 0 ? 0 : travel * value / range;
            if (Skin.ScrollTrack is { } trackImage) DrawImage(track, trackImage, Color.White);
            var thumbImage = HotControl == id ? Skin.ScrollThumbActive : PointerIn(track) ? Skin.ScrollThumbHover : Skin.ScrollThumb;
            if (thumbImage != null && range > 0) DrawImage(Shrink(Thumb(thumbStart), 2), thumbImage, Enabled ? Color.White : new Color(1, 1, 1, 0.5f));
        }
        return value;
    }

    private static Rect Shrink(Rect r, float by) => GuiOffset.All(by).Shrink(r);
}
