/*
 * Builds the barriers along both road edges, one segment per course point and side. BuildWalls
 * picks the mesh by colour, and WallSegment adds the same three faces to that mesh and to one
 * collision mesh shared by all segments. The coloured parts therefore have no colliders, and a
 * wall can be solid without being shown.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    /// <summary>Barrier height over the floor of an open area, m: nobody drives out of it.</summary>
    private const float OpenWallHeight = 14f;

    private const float WallThickness = 0.5f;

    /// <summary>How far the outer face reaches below the road, closing the gap to the ground and a bridge's sides, m.</summary>
    private const float WallFooting = 2.5f;

    private void BuildWalls()
    {
        var course = Course!;
        var red = new MeshBuild();
        var white = new MeshBuild();
        var dirtDark = new MeshBuild();
        var dirtLight = new MeshBuild();
        var themed = new PropBuilder();
        var collision = new MeshBuild();
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < course.Count; k++)
            {
                if (course.Has(k, ModuleFlags.NoBarrier) || course.Has(k, ModuleFlags.GroundRoad)) continue;
                // Stripes are 4 m long and follow the distance at the segment's start: 3 m gives
                // 0, 5 m gives 1, 9 m gives 0 again.
                int stripe = (int)(course.Distance[k] * 0.25f) & 1;
                MeshBuild target;
                // This mesh is thrown away: the segment stays invisible but still enters the
                // collision mesh. Module colours come before the dirt check, so they win on a
                // module's dirt.
                if (course.Has(k, ModuleFlags.NoWalls)) target = new MeshBuild();
                else if (course.ModuleOf(k)?.WallColors is { } colors) target = themed.For(colors[stripe]);
                else if (course.Dirt[k]) target = stripe == 0 ? dirtDark : dirtLight;
                else target = stripe == 0 ? red : white;
                WallSegment(course, k, side, target, collision);
            }
        Part("Walls red", red.ToMesh("Walls red"), Surfaces.For(WallRed), collide: false);
        Part("Walls white", white.ToMesh("Walls white"), Surfaces.For(WallWhite), collide: false);
        if (dirtDark.TriangleCount > 0 || dirtLight.TriangleCount > 0)
        {
            Part("Walls dirt dark", dirtDark.ToMesh("Walls dirt dark"), Surfaces.For(WallBrown), collide: false);
            Part("Walls dirt light", dirtLight.ToMesh("Walls dirt light"), Surfaces.For(WallSand), collide: false);
        }
        themed.Spawn(root!, "Walls themed");
        var solid = new GameObject("Wall collision", root!);
        solid.AddComponent<MeshCollider>().Mesh = solid.Own(collision.ToMesh("Wall collision"));
    }

    /// <summary>The inner face, top and outer face of one side's wall from point k to the next, shown and solid.</summary>
    private void WallSegment(CourseData course, int k, int side, MeshBuild visible, MeshBuild collision)
    {
        // The last point joins the first, closing the loop.
        int next = k + 1 < course.Count ? k + 1 : 0;
        float height = course.Has(k, ModuleFlags.Open) ? OpenWallHeight : WallHeight;
        var up = Vector3.Up * height;
        Vector3 Inner(int j) => course.Edge(j, course.Widths[j] * 0.5f * side);
        Vector3 Outer(int j) => course.Edge(j, (course.Widths[j] * 0.5f + WallThickness) * side);
        // Measured from the lower of the outer edge and the road's centre, so a banked road's
        // raised side still reaches 2.5 m below the centre.
        Vector3 Footing(Vector3 p, int j) => new(p.X, Maths.Min(p.Y, course.Points[j].Y) - WallFooting, p.Z);

        float u = course.Distance[k] * UvPerMeter;
        // Adds the segment's length instead of reading the next point's distance, which would jump
        // back at the loop's seam and squeeze the texture.
        float u2 = u + UvPerMeter * (course.Points[next] - course.Points[k]).Length;
        var toRoad = course.Right(k) * -side;
        Vector3 innerK = Inner(k), innerNext = Inner(next), outerK = Outer(k), outerNext = Outer(next);
        var footK = Footing(outerK, k);
        var footNext = Footing(outerNext, next);
        // Uses the normal wall height even for open areas, so there the texture stretches over 14
        // m. At the default 0.75 m these are 1.5 and 6.5.
        float innerV = 2 * WallHeight, outerV = 2 * (WallHeight + WallFooting);

        visible.Quad(innerK, innerNext, innerNext + up, innerK + up, toRoad,
            new Vector2(u, 0), new Vector2(u2, 0), new Vector2(u2, innerV), new Vector2(u, innerV));
        visible.Quad(innerK + up, innerNext + up, outerNext + up, outerK + up, Vector3.Up,
            new Vector2(u, 0), new Vector2(u2, 0), new Vector2(u2, 1), new Vector2(u, 1));
        visible.Quad(footK, footNext, outerNext + up, outerK + up, -toRoad,
            new Vector2(u, 0), new Vector2(u2, 0), new Vector2(u2, outerV), new Vector2(u, outerV));

        var zero = Vector2.Zero;
        collision.Quad(innerK, innerNext, innerNext + up, innerK + up, toRoad, zero, zero, zero, zero);
        collision.Quad(innerK + up, innerNext + up, outerNext + up, outerK + up, Vector3.Up, zero, zero, zero, zero);
        collision.Quad(footK, footNext, outerNext + up, outerK + up, -toRoad, zero, zero, zero, zero);
    }
}
