/*
 * Builds the separately coloured parts that sit on a block's body, such as lenses, engine heads
 * and glow posts. BuildDetails picks a fill method by kind, and its local Add gives that method a
 * fresh plain Builder and wraps the result as a Detail. Positions rely on the shapes made in
 * BuildBody, so a change of proportions there has to be repeated here.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    private static readonly Color HeadlightLens = new(1f, 0.91f, 0.66f, 1f);
    private static readonly Color TaillightLens = new(1f, 0.08f, 0.035f, 1f);
    private static readonly Color PlateFaceColor = new(0.88f, 0.9f, 0.84f, 1f);

    /// <summary>
    /// Kinds without a case get an empty list, not null.
    /// </summary>
    private static List<Detail> BuildDetails(BlockType type, Int3 size)
    {
        Vector3 ext = ExtentOf(size);
        var parts = new List<Detail>();
        void Add(string name, Color color, Action<Builder, Vector3> fill)
        {
            var b = new Builder(ext) { Plain = true };
            fill(b, ext);
            parts.Add(new Detail(name, b.ToMesh(type + " " + name), color));
        }

        switch (type)
        {
            case BlockType.PowerCore: Add("Glow", Glow, AddGlowPosts); break;
            // The fin count follows whole cells, so the cell depth is passed along beside the
            // extent.
            case BlockType.SmallEngine: Add("Head", Chrome, (b, e) => AddEngineHead(b, e, size.Z)); break;
            case BlockType.ElectricMotor: Add("Windings", Copper, AddWindings); break;
            case BlockType.V8Engine: Add("Intake", Chrome, AddIntake); break;
            // The lens is 0.014 thick and centred 0.006 outside the face, so it sinks 0.001 into
            // the body and no gap shows.
            case BlockType.Headlight: Add("Lenses", HeadlightLens, (b, e) => AddLenses(b, e, e.Z / 2 + 0.006f)); break;
            case BlockType.Taillight: Add("Lenses", TaillightLens, (b, e) => AddLenses(b, e, -e.Z / 2 - 0.006f)); break;
            case BlockType.LicensePlate: Add("Plate", PlateFaceColor, AddPlateFace); break;
        }
        return parts;
    }

    private static void AddGlowPosts(Builder b, Vector3 ext)
    {
        Vector3 h = ext * 0.5f;
        // Each post's centre lies 0.012 inside the corner and its half width is 0.0175, so it
        // stands 0.0055 proud of both side faces.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Box(new(sx * (h.X - 0.012f), 0, sz * (h.Z - 0.012f)), new(0.035f, 0.8f * ext.Y, 0.035f));
    }

    private static void AddEngineHead(Builder b, Vector3 ext, int cellsDeep)
    {
        float x = ext.X, y = ext.Y, z = ext.Z;
        // This is the top of the body box in BuildBody, 0.15 y above the centre; both must use the
        // same 0.65.
        float bodyTop = 0.65f * y - y / 2;
        b.Box(new(0, bodyTop + 0.1f * y, 0), new(0.7f * x, 0.2f * y, 0.85f * z));
        // Two cells deep gives four fins, centred at -0.3 z, -0.1 z, 0.1 z and 0.3 z.
        int fins = Maths.Max(2, 2 * cellsDeep);
        for (int i = 0; i < fins; i++)
            b.Box(new(0, bodyTop + 0.24f * y, (i + 0.5f) * 0.8f * z / fins - 0.4f * z), new(0.8f * x, 0.12f * y, 0.02f));
    }

    private static void AddWindings(Builder b, Vector3 ext)
    {
        for (int s = -1; s <= 1; s += 2)
            b.Box(new(0, 0, 0.28f * s * ext.Z), new(ext.X + 0.012f, ext.Y + 0.012f, 0.025f));
    }

    private static void AddIntake(Builder b, Vector3 ext)
    {
        float x = ext.X, y = ext.Y, z = ext.Z;
        b.Box(new(0, 0.2f * y, 0), new(0.24f * x, 0.14f * y, 0.7f * z));
        Vector3 filterCentre = new(0, y / 2 - 0.06f * y, 0), filterSize = new(0.34f * x, 0.08f * y, 0.34f * x);
        b.Box(filterCentre, filterSize);
        // The same box turned by 45 degrees gives the filter an eight-pointed outline.
        b.Box(filterCentre, filterSize, Turn(Vector3.Up, 45f * Maths.Deg2Rad), Builder.AllFaces);
    }

    private static void AddLenses(Builder b, Vector3 ext, float faceZ)
    {
        for (int s = -1; s <= 1; s += 2)
            b.Box(new(0.24f * s * ext.X, 0, faceZ), new(0.4f * ext.X, 0.56f * ext.Y, 0.014f));
    }

    private static void AddPlateFace(Builder b, Vector3 ext) =>
        b.Box(new(0, 0, ext.Z * -0.5f + PlateBack + PlateFace - PlateFace / 2), new(ext.X - 2 * PlateRim, ext.Y - 2 * PlateRim, PlateFace));
}
