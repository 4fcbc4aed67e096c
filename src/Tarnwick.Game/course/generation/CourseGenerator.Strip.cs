/*
 * Builds one closed loop from a module catalogue: row A runs along +X from the origin, row B
 * returns along -X from a Y of 640, and the modules named Pine forest and Esses stand in the turns
 * between them. Paths are drawn first, AssignRows splits them by estimated length, and StripLayout
 * turns their local points into world points with a matching list of tags, joined by connector
 * curves. Row B is built in its own lists and shifted once both lengths are known. Apply and
 * Finish then make the course from those lists.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class CourseGenerator
{
    private const float StripGap = 140;
    private const float SwingRadius = 55;

    /// <summary>
    /// The module strip: every catalogue module in two rows joined into one loop. It depends on no room value, so
    /// it is the same course on every device.
    /// </summary>
    public static CourseData GenerateStrip() => GenerateStrip(CourseModules.All, CourseModules.Start);

    /// <summary>The strip over a given catalogue and start module.</summary>
    public static CourseData GenerateStrip(IReadOnlyList<CourseModule> catalogue, CourseModule start)
    {
        // Finishing reads this thread's level, so it must not keep what an earlier Generate call
        // stored. It stays 0 afterwards.
        DirtLevel = 0;
        // One source feeds the catalogue paths in order, then the start path, then finishing, so
        // reordering these draws changes the strip.
        var random = new SeededRandom(7);
        var paths = new ModulePath[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++) paths[i] = catalogue[i].Path(random);
        var startPath = start.Path(random);
        int forest = IndexNamed(catalogue, "Pine forest");
        int esses = IndexNamed(catalogue, "Esses");

        var strip = new StripLayout(catalogue, paths);
        var (rowA, rowB) = AssignRows(paths, forest, esses, startPath.Points[^1].Y + StripGap);
        SwapStraightEnd(paths, rowA);
        SwapStraightEnd(paths, rowB);

        var endA = strip.BuildRow(strip.Points, strip.Tags, rowA, Vector2.Zero, new Vector2(1, 0), (start, startPath));
        var rowPoints = new List<Vector2>();
        var rowTags = new List<Tag>();
        // Row B's start depends on both lengths, so it is laid from a zero origin for now. Its
        // modules enter Placed here, before the forest that the road reaches first; tags refer to
        // modules by index, so laying order need not match road order.
        var endB = strip.BuildRow(rowPoints, rowTags, rowB, Vector2.Zero, new Vector2(-1, 0), null);
        // The longer row decides where the far turn stands. With lengths 2000 and 1800, x is 2180
        // and row B, running back from there, ends at 380; it cannot end below 180.
        float x = Maths.Max(endA.Along, endB.Along) + 180;

        var cursor = endA.End;
        var heading = endA.Heading;
        if (forest >= 0)
        {
            var at = new Vector2(x + 160, 160);
            strip.AddPlain(strip.Points, strip.Tags, cursor, heading, at, new Vector2(0, 1));
            (cursor, heading) = strip.AddModule(strip.Points, strip.Tags, catalogue[forest], paths[forest], at, new Vector2(0, 1), new Vector2(1, 0));
        }
        var rowBStart = new Vector2(x, 640);
        strip.AddPlain(strip.Points, strip.Tags, cursor, heading, rowBStart, new Vector2(-1, 0));
        for (int i = 0; i < rowPoints.Count; i++)
        {
            strip.Points.Add(rowPoints[i] + rowBStart);
            strip.Tags.Add(rowTags[i]);
        }

        cursor = endB.End + rowBStart;
        heading = endB.Heading;
        if (esses >= 0)
        {
            var at = new Vector2(-180, 510);
            strip.AddPlain(strip.Points, strip.Tags, cursor, heading, at, new Vector2(0, -1));
            (cursor, heading) = strip.AddModule(strip.Points, strip.Tags, catalogue[esses], paths[esses], at, new Vector2(0, -1), new Vector2(-1, 0));
        }
        // Closes the loop by arriving at the origin with the heading row A set off with.
        strip.AddPlain(strip.Points, strip.Tags, cursor, heading, Vector2.Zero, new Vector2(1, 0));

        var course = new CourseData { Seed = 0 };
        Apply(course, strip.Points, strip.Tags);
        Finish(course, random, strip.Placed, false);
        return course;
    }

    /// <summary>
    /// Gives -1 when no name matches exactly; AssignRows then holds no module back for that turn,
    /// and the turn is plain road.
    /// </summary>
    private static int IndexNamed(IReadOnlyList<CourseModule> catalogue, string name)
    {
        for (int i = 0; i < catalogue.Count; i++)
            if (catalogue[i].Name == name) return i;
        return -1;
    }

    /// <summary>The room a module takes in a row: reach, gap, sideways drift, and more when it ends turned away.</summary>
    private static float Advance(ModulePath path)
    {
        var end = path.Points[^1];
        var direction = (end - path.Points[^2]).Normalized;
        // Mirrors the reach formula in BuildRow, in the path's own frame where Y is forward and X
        // sideways. An end at (40, 300) takes 300 + 140 + 44 = 484, or 604 when it needs a swing.
        float advance = Maths.Abs(end.Y) + StripGap + 1.1f * Maths.Abs(end.X);
        return direction.Y < 0.2f ? advance + 120 : advance;
    }

    private static (List<int> A, List<int> B) AssignRows(ModulePath[] paths, int forest, int esses, float lengthA)
    {
        var order = new List<int>();
        for (int i = 0; i < paths.Length; i++)
            if (i != forest && i != esses) order.Add(i);
        var advance = order.ToDictionary(i => i, i => Advance(paths[i]));
        // A stable sort, so equal advances keep catalogue order on every runtime.
        order = [.. order.OrderByDescending(i => advance[i])];
        var a = new List<int>();
        var b = new List<int>();
        float lengthB = 0;
        // Longest first, each to the row that is shorter so far, with ties going to A. If A starts
        // at 500, advances of 600, 484 and 400 go to B, A and B, giving 984 and 1000.
        foreach (int i in order)
        {
            if (lengthA <= lengthB)
            {
                a.Add(i);
                lengthA += advance[i];
            }
            else
            {
                b.Add(i);
                lengthB += advance[i];
            }
        }
        return (a, b);
    }

    /// <summary>Moves the first module that ends straight and near its centre line to the end of its row.</summary>
    private static void SwapStraightEnd(ModulePath[] paths, List<int> row)
    {
        // The last place is not tested, since it needs no move. A row with no match keeps its
        // order.
        for (int k = 0; k < row.Count - 1; k++)
        {
            var path = paths[row[k]];
            var end = path.Points[^1];
            var direction = (end - path.Points[^2]).Normalized;
            if (Maths.Abs(end.X) < 5 && direction.Y > 0.9f)
            {
                (row[k], row[^1]) = (row[^1], row[k]);
                return;
            }
        }
    }

    /// <summary>The strip's working lists and the modules in the order they were laid.</summary>
    private sealed class StripLayout(IReadOnlyList<CourseModule> catalogue, ModulePath[] paths)
    {
        public readonly List<Vector2> Points = [];
        public readonly List<Tag> Tags = [];
        public readonly List<CourseModule> Placed = [];

        public (Vector2 End, Vector2 Heading, float Along) BuildRow(
            List<Vector2> points, List<Tag> tags, List<int> row, Vector2 origin, Vector2 dir, (CourseModule Module, ModulePath Path)? start)
        {
            // This is dir turned a quarter clockwise, so for both rows positive sideways offsets
            // point out of the loop.
            var right = new Vector2(dir.Y, -dir.X);
            var cursor = origin;
            var heading = dir;
            if (start is { } first) (cursor, heading) = AddModule(points, tags, first.Module, first.Path, origin, dir, right);
            for (int k = 0; k < row.Count; k++)
            {
                // Only the first module of a row without a start module goes straight onto the
                // origin; the others need a connector first.
                if (start != null || k > 0)
                {
                    (cursor, heading) = SwingForward(points, tags, cursor, heading, origin, dir, right);
                    var offset = cursor - origin;
                    // The next module starts back on the centre line, with extra forward room for
                    // the drift to be undone. From 1000 forward and 50 aside, it starts at 1000 +
                    // 140 + 55 = 1195.
                    float reach = Vector2.Dot(dir, offset) + StripGap + 1.1f * Maths.Abs(Vector2.Dot(right, offset));
                    var next = origin + dir * reach;
                    AddPlain(points, tags, cursor, heading, next, dir);
                    cursor = next;
                    heading = dir;
                }
                int index = row[k];
                (cursor, heading) = AddModule(points, tags, catalogue[index], paths[index], cursor, dir, right);
            }
            (cursor, heading) = SwingForward(points, tags, cursor, heading, origin, dir, right);
            return (cursor, heading, Vector2.Dot(dir, cursor - origin));
        }

        /// <summary>Lays a module's path from a point; returns its last point and the heading there.</summary>
        public (Vector2 End, Vector2 Heading) AddModule(
            List<Vector2> points, List<Tag> tags, CourseModule module, ModulePath path, Vector2 start, Vector2 dir, Vector2 right)
        {
            Placed.Add(module);
            // The tag's id is the module's index in Placed, so Placed must only be appended to.
            int id = Placed.Count - 1;
            for (int k = 0; k < path.Count; k++)
            {
                var p = path.Points[k];
                points.Add(start + right * p.X + dir * p.Y);
                tags.Add(new Tag(id, path.WidthDelta[k], path.Bank[k], path.Lift[k], path.Line[k], module.Valley, path.Flags[k]));
            }
            return (points[^1], (points[^1] - points[^2]).Normalized);
        }

        public void AddPlain(List<Vector2> points, List<Tag> tags, Vector2 a, Vector2 da, Vector2 b, Vector2 db)
        {
            // The floor of 4 keeps the last argument at 4.6 or more even when both ends coincide.
            foreach (var p in Connector(a, da, b, db, Maths.Max(Vector2.Distance(a, b), 4) * 1.15f))
            {
                points.Add(p);
                tags.Add(Tag.Free);
            }
        }

        /// <summary>Bends a road that ends facing sideways or back toward the row, away from its centre line first.</summary>
        private static (Vector2 Cursor, Vector2 Heading) SwingForward(
            List<Vector2> points, List<Tag> tags, Vector2 cursor, Vector2 heading, Vector2 origin, Vector2 dir, Vector2 right)
        {
            // Headings within about 78 degrees of the row direction are left to the connector
            // alone.
            if (Vector2.Dot(dir, heading) >= 0.2f) return (cursor, heading);
            float side = Vector2.Dot(right, cursor - origin) >= 0 ? 1 : -1;
            var away = right * side;
            // The sign of the cross product tells whether away lies to the left of the heading,
            // and so which way to turn.
            bool counterClockwise = heading.X * away.Y - heading.Y * away.X >= 0;
            var centre = counterClockwise
                ? cursor + new Vector2(-heading.Y, heading.X) * SwingRadius
                : cursor + new Vector2(heading.Y, -heading.X) * SwingRadius;
            // Each step covers 2 units of arc, the same as Spacing, or about 2 degrees.
            float step = (counterClockwise ? 2 : -2) / SwingRadius;
            var spoke = (cursor - centre).Normalized;
            // The bound exceeds a full turn, which takes about 173 steps, so the heading test ends
            // the loop first. A road facing straight back needs 72.
            for (int i = 0; i < 200; i++)
            {
                heading = Rotate(heading, step);
                // Heading and spoke turn by the same angle, which keeps the heading tangent to the
                // circle, and each point is measured from the centre so the radius does not drift.
                spoke = Rotate(spoke, step);
                cursor = centre + spoke * SwingRadius;
                points.Add(cursor);
                tags.Add(Tag.Free);
                if (Vector2.Dot(dir, heading) >= 0.85f) break;
            }
            return (cursor, heading);
        }

        private static Vector2 Rotate(Vector2 v, float radians)
        {
            float c = Maths.Cos(radians), s = Maths.Sin(radians);
            return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }
    }
}
