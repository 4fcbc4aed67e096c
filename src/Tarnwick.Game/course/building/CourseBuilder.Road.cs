/*
 * Builds the drivable surface and its paint from the finished course. BuildRoad runs three
 * independent steps: the road ribbon, the grid slot marks and the chequered start line. Each reads
 * Course, which must be set first, and the two paint steps share FlatQuad and MarkLift.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    /// <summary>How far the ribbon reaches beyond the nominal road edge on each side, m.</summary>
    private const float RibbonOverhang = 0.25f;

    /// <summary>Paint lifted this far above the road so that it never fights the road surface, m.</summary>
    private const float MarkLift = 0.015f;

    private void BuildRoad()
    {
        BuildRibbon();
        BuildGridMarks();
        BuildStartLine();
    }

    private void BuildRibbon()
    {
        var course = Course!;
        int n = course.Count;
        var road = new MeshBuild();
        var dirt = new MeshBuild();
        // Both builders hold every row, so a segment's indexes are the same in either.
        for (int i = 0; i <= n; i++)
        {
            int k = i % n;
            float half = course.Widths[k] * 0.5f + RibbonOverhang;
            // The road texture repeats every 4 m, both along and across.
            float v = (i == n ? course.Length : course.Distance[k]) * 0.25f;
            var left = course.Edge(k, -half);
            var right = course.Edge(k, half);
            road.Vertex(left, Vector3.Up, new Vector2(0, v));
            road.Vertex(right, Vector3.Up, new Vector2(2 * half * 0.25f, v));
            // Dirt is mapped by plan position instead of distance along the road.
            dirt.Vertex(left, Vector3.Up, new Vector2(left.X, left.Z), DirtPaint);
            dirt.Vertex(right, Vector3.Up, new Vector2(right.X, right.Z), DirtPaint);
        }
        for (int i = 0; i < n; i++)
        {
            int next = i + 1 < n ? i + 1 : 0;
            // A segment is dropped when both ends lack road, so the one leading into or out of a
            // gap is still drawn.
            if (course.Has(i, ModuleFlags.NoRoad) && course.Has(next, ModuleFlags.NoRoad)) continue;
            if (course.Has(i, ModuleFlags.GroundRoad)) continue;
            var target = course.Dirt[i] ? dirt : road;
            // Each row adds a left and a right vertex, so segment 3 uses 6 and 7 with 8 and 9 from
            // the next row. The last segment reaches the extra row and needs no wrap.
            int a = 2 * i;
            target.Tri(a, a + 2, a + 1);
            target.Tri(a + 1, a + 2, a + 3);
        }
        Part("Road", road.ToMesh("Road", recalcNormals: true), Road);
        if (dirt.TriangleCount > 0)
        {
            var dirtRoad = Part("Dirt road", dirt.ToMesh("Dirt road", recalcNormals: true), GroundMaterial);
            dirtRoad.AddComponent<Surface>().Type = SurfaceType.Dirt;
        }
    }

    private void BuildGridMarks()
    {
        var course = Course!;
        var marks = new MeshBuild();
        for (int slot = 0; slot < CourseGenerator.GridSlots; slot++)
        {
            var (k, lateral) = CourseGenerator.GridSlot(course, slot);
            var right = course.Right(k);
            var tangent = course.Tangents[k];
            // The bar lies 2.6 m ahead of the slot's point; the half extents below make it 2.8 m
            // wide and 0.4 m deep.
            var centre = course.Points[k] + right * lateral + tangent * 2.6f + Vector3.Up * MarkLift;
            FlatQuad(marks, centre, right * 1.4f, tangent * 0.2f);
        }
        Part("Grid marks", marks.ToMesh("Grid marks"), Surfaces.For(LineWhite), collide: false);
    }

    private void BuildStartLine()
    {
        var course = Course!;
        var white = new MeshBuild();
        var black = new MeshBuild();
        if (course.Checkpoints.Length > 0)
        {
            int k = course.Checkpoints[0];
            var point = course.Points[k];
            var right = course.Right(k);
            var tangent = course.Tangents[k];
            // Squares are 0.5 m, so a 12 m road takes 24 columns; rounding down keeps the paint
            // within the road's width.
            int columns = Maths.FloorToInt(2 * course.Widths[k]);
            for (int row = 0; row < 2; row++)
                for (int j = 0; j < columns; j++)
                {
                    // The rows sit 0.25 m before and after the checkpoint, and the columns are
                    // centred: with 24, the first lies 5.75 m left.
                    var centre = point + tangent * ((row - 0.5f) * 0.5f) + right * ((j + 0.5f) * 0.5f - columns * 0.25f)
                        + Vector3.Up * MarkLift;
                    FlatQuad((row + j) % 2 == 0 ? white : black, centre, right * 0.25f, tangent * 0.25f);
                }
        }
        Part("Start line white", white.ToMesh("Start line"), Surfaces.For(LineWhite), collide: false);
        Part("Start line black", black.ToMesh("Start line"), Surfaces.For(LineBlack), collide: false);
    }

    /// <summary>An upward quad centre ± across ± along, with unit uvs.</summary>
    private static void FlatQuad(MeshBuild mesh, Vector3 centre, Vector3 across, Vector3 along) =>
        mesh.Quad(centre - across - along, centre - across + along, centre + across + along, centre + across - along, Vector3.Up,
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
}
