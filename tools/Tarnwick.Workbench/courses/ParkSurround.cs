using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Ground profiles straight out from a road's edge, cast down onto the built ground every metre: the theme park's
/// surround, and for comparison the hillsides beside the course's other roads.
/// </summary>
public static class ParkSurround
{
    /// <summary>Metres between profiles along the road, in course points.</summary>
    private const int Every = 10;

    /// <summary>How far out a profile runs, m.</summary>
    public const int Reach = 300;

    /// <summary>The rise is measured over this band past the road edge, m.</summary>
    public const int BandFrom = 150, BandTo = 230;

    /// <summary>The length of the step whose rise counts as the steepest, m.</summary>
    public const int Step = 5;

    /// <summary>Prints the heights of the park's steepest profile, every metre.</summary>
    public static bool Print;

    /// <summary>One side of one road point: the steepest 5 m step, where it starts (m past the edge) and the rise over the band.</summary>
    public readonly record struct Profile(int Point, float Side, float Steepest, float SteepestAt, float BandRise, float FadeSteepest);

    /// <summary>Where the park's level surround gives way to the terrain, m past the edge: the steepest step here is the rim's own.</summary>
    public const int FadeFrom = 140, FadeTo = 270;

    /// <summary>The park's profiles, out to where another road's ground takes over; points in the necks are left out.</summary>
    public static List<Profile> Park(ModuleSite site)
    {
        var course = site.Course;
        var profiles = new List<Profile>();
        for (int k = 0; k < site.SampleCount; k += Every)
        {
            if (!AreaModule.IsOpen(site, k)) continue;
            int i = site.At(k);
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                if (Cast(site, i, side, j => course.ModuleAt[j] == site.Placement.Index) is { } p) profiles.Add(p);
        }
        return profiles;
    }

    /// <summary>The profiles beside every other road of the course that is not in a tunnel or on a bridge, out to where another stretch takes over.</summary>
    public static List<Profile> Hillsides(ModuleSite site)
    {
        var course = site.Course;
        var profiles = new List<Profile>();
        for (int i = 0; i < course.Count; i += Every)
        {
            if (course.ModuleAt[i] == site.Placement.Index || course.Tunnel[i] || course.Has(i, ModuleFlags.Bridge)) continue;
            if (course.ModuleOf(i) is AreaModule) continue;
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                if (Cast(site, i, side, j => Math.Abs(Wrapped(course, j - i)) < 60) is { } p) profiles.Add(p);
        }
        return profiles;
    }

    private static int Wrapped(CourseData course, int d)
    {
        d %= course.Count;
        if (d > course.Count / 2) d -= course.Count;
        if (d < -course.Count / 2) d += course.Count;
        return d;
    }

    // Heights every metre from the road edge out, while the nearest road point is one of `own`.
    private static Profile? Cast(ModuleSite site, int i, float side, Func<int, bool> own) => Cast(site, i, side, own, out _);

    /// <summary>Prints the heights of one profile every metre.</summary>
    public static void Show(ModuleSite site, int i, float side)
    {
        Cast(site, i, side, j => site.Course.ModuleAt[j] == site.Placement.Index, out var heights);
        Console.WriteLine($"profile at point {i} side {side}: " + string.Join(" ", heights.Select((h, d) => $"{d}:{h:0.0}")));
    }

    private static Profile? Cast(ModuleSite site, int i, float side, Func<int, bool> own, out List<float> heights)
    {
        var course = site.Course;
        var right = course.Right(i) * side;
        var edge = course.Points[i] + right * (course.Widths[i] / 2);
        heights = [];
        for (int d = 0; d <= Reach; d++)
        {
            var p = edge + right * d;
            if (!own(Nearest(course, p)) || !site.HasGround(p)) break;
            heights.Add(site.GroundY(p));
        }
        if (heights.Count <= Step) return null;
        float steepest = 0, at = 0, fade = 0;
        for (int d = 0; d + Step < heights.Count; d++)
        {
            float rise = Math.Abs(heights[d + Step] - heights[d]);
            if (d >= FadeFrom && d + Step <= FadeTo) fade = Math.Max(fade, rise);
            if (rise > steepest)
            {
                steepest = rise;
                at = d;
            }
        }
        float band = heights.Count > BandTo ? heights[BandTo] - heights[BandFrom] : float.NaN;
        return new Profile(i, side, steepest, at, band, heights.Count > FadeTo ? fade : float.NaN);
    }

    private static int Nearest(CourseData course, Vector3 p)
    {
        int best = 0;
        float bestEdge = float.MaxValue;
        for (int j = 0; j < course.Count; j += 2)
        {
            var q = course.Points[j];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            float e = MathF.Sqrt(dx * dx + dz * dz) - course.Widths[j] / 2;
            if (e < bestEdge)
            {
                bestEdge = e;
                best = j;
            }
        }
        return best;
    }

    /// <summary>A 5 m step's rise as the slope's angle, degrees.</summary>
    public static float Degrees(float rise) => MathF.Atan(rise / Step) * 180 / MathF.PI;
}
