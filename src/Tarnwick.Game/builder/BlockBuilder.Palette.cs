using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    // Palette geometry in GUI units, multiplied by the menu scale.
    public const float Tile = 66;
    public const float TileGap = 6;
    public const float TileLabel = 16;
    public const int MenuColumns = 3;
    public const float MenuTop = 10;
    public const float MenuLeft = 10;
    public const float MenuTitle = 22;
    public const float MenuButtons = 58;

    private const string PaletteTitle = "Blocks: drag onto the car";
    private static readonly Color DragFrameColor = new(1f, 0.82f, 0.25f, 1f);

    private GuiStyle? boxStyle, titleStyle, nameStyle, cornerStyle, toggleStyle, buttonStyle;

    /// <summary>Rows of tiles: 6 for the 16 block types.</summary>
    public static int MenuRows => (BlockCatalog.All.Count + MenuColumns - 1) / MenuColumns;

    /// <summary>The palette's height in GUI units before scaling, with a little room to spare.</summary>
    public static float MenuUnitsHigh => MenuRows * (Tile + TileGap + TileLabel) + 90;

    /// <summary>
    /// GUI units to pixels: large screens and phones get a larger palette. On a touch screen too short for the
    /// palette at 1 it is drawn smaller, down to its whole height with a margin below, so the bottom band (mirror,
    /// undo, redo) stays on the screen.
    /// </summary>
    public float MenuScale
    {
        get
        {
            float height = Scene.Input.ScreenSize.Y;
            if (!TouchScreen) return Maths.Clamp(height / 1080f, 1f, 2.2f);
            float scale = Maths.Clamp(Maths.Min(SafeHeight * 0.8f / MenuUnitsHigh, height / 770f), 1f, 3f);
            return Maths.Min(scale, SafeHeight / (MenuUnitsHigh + MenuTop));
        }
    }

    /// <summary>The palette box in screen pixels, origin at the top left.</summary>
    public Rect MenuRect
    {
        get
        {
            float s = MenuScale;
            var o = PaletteOrigin;
            return new Rect(o.X + MenuLeft * s, o.Y + MenuTop * s, (MenuColumns * (Tile + TileGap) + TileGap) * s,
                s * (MenuRows * (Tile + TileGap + TileLabel) + MenuTitle + MenuButtons));
        }
    }

    /// <summary>The i-th tile of the palette (in <see cref="BlockCatalog.All"/> order), without its name.</summary>
    public Rect TileRect(int i)
    {
        float s = MenuScale;
        int column = i % MenuColumns, row = i / MenuColumns;
        var o = PaletteOrigin;
        return new Rect(o.X + s * (MenuLeft + TileGap + (Tile + TileGap) * column),
            o.Y + s * (MenuTop + MenuTitle + (Tile + TileGap + TileLabel) * row), Tile * s, Tile * s);
    }

    /// <summary>Whether a screen point (origin bottom left) lies over the palette; never in VR.</summary>
    public bool OverMenu(Vector2 screenPoint) => !UsingXR && MenuRect.Contains(ToGui(screenPoint));

    /// <summary>The palette index of the tile, or its name, under a screen point (origin bottom left); −1 when none.</summary>
    public int TileAt(Vector2 screenPoint)
    {
        var at = ToGui(screenPoint);
        float label = TileLabel * MenuScale;
        for (int i = 0; i < BlockCatalog.All.Count; i++)
        {
            var r = TileRect(i);
            if (new Rect(r.X, r.Y, r.Width, r.Height + label).Contains(at)) return i;
        }
        return -1;
    }

    private Vector2 ToGui(Vector2 screenPoint) => new(screenPoint.X, Scene.Input.ScreenSize.Y - screenPoint.Y);

    protected override void OnGui()
    {
        if (!active || UsingXR) return;
        DrawPalette();
    }

    private void DrawPalette()
    {
        float s = MenuScale;
        var skin = Gui.Skin;
        // The box itself leaves presses to the tiles; only the buttons in it take them.
        boxStyle ??= new GuiStyle(skin.Box) { BlocksPointer = false };
        titleStyle ??= new GuiStyle(skin.Label) { Bold = true };
        nameStyle ??= new GuiStyle(skin.Label) { Alignment = GuiAlignment.UpperCenter, Clip = true };
        cornerStyle ??= new GuiStyle(skin.Label) { RichText = true, Alignment = GuiAlignment.UpperRight };
        toggleStyle ??= new GuiStyle(skin.Toggle);
        buttonStyle ??= new GuiStyle(skin.Button);
        titleStyle.FontSize = Maths.RoundToInt(13 * s);
        cornerStyle.FontSize = Maths.RoundToInt(12 * s);
        toggleStyle.FontSize = buttonStyle.FontSize = Maths.RoundToInt(12 * s);

        var box = MenuRect;
        Gui.Box(box, null, boxStyle);
        Gui.Label(new Rect(box.X + 6 * s, box.Y + 2 * s, box.Width, 20 * s), PaletteTitle, titleStyle);
        for (int i = 0; i < BlockCatalog.All.Count; i++) DrawTile(i, s);

        bool mirror = Gui.Toggle(new Rect(box.X + 6 * s, box.YMax - 54 * s, box.Width - 12 * s, 22 * s), Mirror, " Mirror (M)", toggleStyle);
        if (mirror != Mirror) SetMirror(mirror);
        float w = (box.Width - 18 * s) / 2;
        if (Gui.Button(new Rect(box.X + 6 * s, box.YMax - 28 * s, w, 24 * s), "Undo", buttonStyle)) Undo();
        if (Gui.Button(new Rect(box.X + 12 * s + w, box.YMax - 28 * s, w, 24 * s), "Redo", buttonStyle)) Redo();
    }

    private void DrawTile(int i, float s)
    {
        var type = BlockCatalog.All[i];
        var r = TileRect(i);
        if (drag == DragKind.Brush && brush.Type == type)
            Gui.DrawRect(new Rect(r.X - 2 * s, r.Y - 2 * s, r.Width + 4 * s, r.Height + 4 * s), DragFrameColor);
        if (Thumbnail(type) is { } picture) Gui.DrawTexture(r, picture, fit: true);
        else Gui.Box(r, null, boxStyle);
        DrawName(new Rect(r.X - 3 * s, r.YMax, r.Width + 6 * s, TileLabel * s), BlockCatalog.DisplayName(type), s);
        if (CornerText(type) is { } corner)
            Gui.Label(new Rect(r.X + 2 * s, r.Y + s, r.Width - 4 * s, 16 * s), "<b><color=#ffd23f>" + corner + "</color></b>", cornerStyle);
    }

    // A long name ("Wide steering hinge") gets a smaller font rather than losing its ends to the clip.
    private void DrawName(Rect area, string name, float s)
    {
        int size = Maths.RoundToInt(10 * s);
        nameStyle!.FontSize = size;
        float width = nameStyle.CalcSize(name).X;
        if (width > area.Width) nameStyle.FontSize = Maths.Max(1, Maths.FloorToInt(size * area.Width / width));
        Gui.Label(area, name, nameStyle);
    }

    /// <summary>The engine points a tile shows: what a power core gives (and weighs), what an engine needs.</summary>
    internal static string? CornerText(BlockType type)
    {
        if (type == BlockType.PowerCore)
        {
            float mass = BlockCatalog.Mass(BlockType.PowerCore, Int3.One);
            return "+" + BlockCatalog.PowerCorePoints.ToString(CultureInfo.InvariantCulture)
                + " (" + mass.ToString("0", CultureInfo.InvariantCulture) + " kg)";
        }
        return BlockCatalog.IsEngine(type) ? EngineSpec.For(type).Points.ToString(CultureInfo.InvariantCulture) : null;
    }
}
