using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Waterside pieces (water strips, cranes, containers) and the telling points of a placement.</summary>
public static class Scenic
{
    public static readonly Color Water = new(0.1f, 0.38f, 0.58f, 0.82f);
    public static readonly Color Concrete = new(0.62f, 0.63f, 0.64f, 1);
    // Darker than the prop kit's galvanised steel; the two are told apart on purpose.
    public static readonly Color Steel = new(0.42f, 0.45f, 0.5f, 1);
    public static readonly Color Lava = new(1, 0.34f, 0.05f, 1);

    /// <summary>The six container colours, in draw order.</summary>
    public static readonly Color[] Containers =
    [
        new(0.72f, 0.2f, 0.16f, 1),
        new(0.15f, 0.36f, 0.62f, 1),
        new(0.88f, 0.62f, 0.12f, 1),
        new(0.2f, 0.5f, 0.32f, 1),
        new(0.78f, 0.78f, 0.74f, 1),
        new(0.45f, 0.3f, 0.2f, 1),
    ];

    /// <summary>The orange of harbour cranes.</summary>
    public static readonly Color CraneOrange = new(0.85f, 0.45f, 0.1f, 1);

    /// <summary>+1 when the placement bulges to the right of the reference point, else −1 (a straight one gives +1).</summary>
    public static int Bias(CourseData c, CourseData.Placement p, int reference)
    {
        var right = c.Right(reference);
        var origin = c.Points[reference];
        float kept = 0;
        int last = c.Wrap(p.To - p.From);
        for (int i = 0; i <= last; i += 2)
        {
            var q = c.Points[c.Wrap(p.From + i)];
            float s = right.X * (q.X - origin.X) + right.Z * (q.Z - origin.Z);
            if (Maths.Abs(s) > Maths.Abs(kept)) kept = s;
        }
        return kept >= 0 ? 1 : -1;
    }

    /// <summary>The course point of the placement's greatest lift; the earliest of equals.</summary>
    public static int Crest(CourseData c, CourseData.Placement p)
    {
        int best = p.From;
        int last = c.Wrap(p.To - p.From);
        for (int i = 0; i <= last; i++)
        {
            int k = c.Wrap(p.From + i);
            if (c.Lift[k] > c.Lift[best]) best = k;
        }
        return best;
    }

    /// <summary>The course point halfway through the placement.</summary>
    public static int Middle(CourseData c, CourseData.Placement p) => c.Wrap(p.From + c.Wrap(p.To - p.From) / 2);

    /// <summary>Flat see-through water panels between near and far beside the road, at the heights y gives per sample.</summary>
    public static void WaterStrip(PropBuilder props, ModuleSite site, int k0, int k1, float near, float far, Func<int, float> y, Color color)
    {
        for (int k = k0; k < k1; k += 4)
        {
            int next = Maths.Min(k + 4, k1);
            float here = y(k), there = y(next);
            var a = site.Point(k, near) with { Y = here };
            var b = site.Point(k, far) with { Y = here };
            var c = site.Point(next, far) with { Y = there };
            var d = site.Point(next, near) with { Y = there };
            props.Panel(a, b, c, d, Vector3.Up, color, clear: true, collide: false, twoSided: true);
        }
    }

    /// <summary>A harbour crane on four legs with a boom over the water and a counter-jib; draws nothing.</summary>
    public static void Crane(PropBuilder props, Vector3 quay, Vector3 along, Vector3 outward, float height, float reach)
    {
        for (int sa = -1; sa <= 1; sa += 2)
            for (int sb = -1; sb <= 1; sb += 2)
            {
                var foot = quay + along * (7 * sa) + outward * (5 * sb);
                Scenery.Beam(props, foot, foot + new Vector3(0, height, 0), 0.9f, Steel, collide: true);
            }
        var top = quay + new Vector3(0, height, 0);
        props.Box(top + new Vector3(0, 0.5f, 0), Quaternion.LookRotation(outward, Vector3.Up), new Vector3(16, 1, 12), CraneOrange, collide: true);
        var pivot = top + new Vector3(0, 1.5f, 0);
        Scenery.Beam(props, pivot, top + outward * reach + new Vector3(0, 0.2f * height, 0), 0.9f, CraneOrange, collide: false);
        Scenery.Beam(props, pivot, top - outward * (0.4f * reach) + new Vector3(0, 3, 0), 0.9f, CraneOrange, collide: false);
    }

    /// <summary>One shipping container in a drawn colour.</summary>
    public static void Container(PropBuilder props, Vector3 center, Quaternion rot, SeededRandom rng)
    {
        var color = Containers[rng.Next(Containers.Length)];
        props.Box(center, rot, new Vector3(2.6f, 2.6f, 12), color, collide: true);
    }
}
