namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    /// <summary>Clearance around a tunnel, in points, within which dirt stretches and jumps are pruned.</summary>
    private const int TunnelNear = 12;

    /// <summary>Points before a jump's index that must stay clear of tunnels (its run-up and lip).</summary>
    private const int JumpLip = 8;

    /// <summary>Points after a jump's index that must stay clear of tunnels (its flight and landing).</summary>
    private const int JumpLanding = 27;

    /// <summary>A covered run needs this many points after its first to become a tunnel (7 points, 12 m).</summary>
    private const int ShortestTunnelRest = 6;

    /// <summary>How far a module's roof looks along plain road for a mountain tunnel to join, in points.</summary>
    private const int RoofReach = 300;

    /// <summary>How far a module's roof runs on when no mountain tunnel is within reach, in points.</summary>
    private const int RoofRunOn = 50;

    /// <summary>Decides which points run through tunnels and prunes the dirt and jumps too close to them.</summary>
    private void PlanTunnels()
    {
        var course = Course!;
        int n = course.Count;
        course.Tunnel = new bool[n];
        tunnelRuns.Clear();
        BuildSampleGrid();
        if (n < 1) return;
        var covered = CoverUnderMountains(course);
        CoverModuleRoofs(course, covered);
        if (!Array.Exists(covered, c => c) || Array.TrueForAll(covered, c => c)) return;
        MarkTunnelRuns(course, covered);
        if (tunnelRuns.Count == 0) return;
        PruneDirtNearTunnels(course);
        course.Jumps.RemoveAll(jump => TunnelWithin(course, jump.Index - JumpLip - TunnelNear, jump.Index + JumpLanding + TunnelNear));
    }

    private bool[] CoverUnderMountains(CourseData course)
    {
        var covered = new bool[course.Count];
        for (int i = 0; i < course.Count; i++)
        {
            if (course.ModuleAt[i] >= 0 || course.Has(i, ModuleFlags.Bridge)) continue;
            covered[i] = MountainAt(course.Points[i].X, course.Points[i].Z) >= TunnelCover;
        }
        return covered;
    }

    private static void CoverModuleRoofs(CourseData course, bool[] covered)
    {
        int n = course.Count;
        foreach (var placement in course.Modules)
        {
            int m = ((placement.To - placement.From) % n + n) % n;
            int first = -1, last = -1;
            for (int j = 0; j <= m; j++)
            {
                if (!placement.Module.Roofed(course, placement, j)) continue;
                covered[course.Wrap(placement.From + j)] = true;
                if (first < 0) first = j;
                last = j;
            }
            if (first < 0) continue;
            if (first == 0) FillToTunnel(course, covered, course.Wrap(placement.From - 1), -1);
            if (last == m) FillToTunnel(course, covered, course.Wrap(placement.To + 1), +1);
        }
    }

    /// <summary>Carries a roof that reaches a module's end along the plain road to the next covered point, or a while on.</summary>
    private static void FillToTunnel(CourseData course, bool[] covered, int start, int dir)
    {
        for (int t = 0; t < RoofReach; t++)
        {
            int k = course.Wrap(start + t * dir);
            if (Blocks(course, k)) return;
            if (!covered[k]) continue;
            Fill(t);
            return;
        }
        Fill(RoofRunOn);

        void Fill(int count)
        {
            for (int t = 0; t < count; t++)
            {
                int k = course.Wrap(start + t * dir);
                if (Blocks(course, k)) return;
                covered[k] = true;
            }
        }
    }

    private static bool Blocks(CourseData course, int k) => course.ModuleAt[k] >= 0 || course.Has(k, ModuleFlags.Bridge);

    /// <summary>Every covered run of at least 7 points becomes a tunnel, scanned from the first uncovered point.</summary>
    private void MarkTunnelRuns(CourseData course, bool[] covered)
    {
        int n = course.Count;
        int s = Array.IndexOf(covered, false);
        for (int l = 1; l <= n; l++)
        {
            int q = s + l;
            if (!covered[course.Wrap(q)] || covered[course.Wrap(q - 1)]) continue;
            int rest = 0;
            while (covered[course.Wrap(q + rest + 1)]) rest++;
            if (rest < ShortestTunnelRest) continue;
            for (int d = q; d <= q + rest; d++) course.Tunnel[course.Wrap(d)] = true;
            tunnelRuns.Add((q, q + rest));
        }
    }

    /// <summary>Plain dirt stretches that come within the clearance of a tunnel turn back into road, bumps and all.</summary>
    private static void PruneDirtNearTunnels(CourseData course)
    {
        int n = course.Count;
        int i = 0;
        while (i < n)
        {
            if (!PlainDirt(course, i))
            {
                i++;
                continue;
            }
            int e = i;
            while (e < i + n - 1 && PlainDirt(course, course.Wrap(e + 1))) e++;
            if (e == i + n - 1) e = i + n;
            if (TunnelWithin(course, i - TunnelNear, e + TunnelNear))
                for (int d = i; d <= e; d++)
                {
                    int k = course.Wrap(d);
                    course.Dirt[k] = false;
                    if (course.DirtBump.Length == 0) continue;
                    course.Points[k] = course.Points[k] with { Y = course.Points[k].Y - course.DirtBump[k] };
                    course.DirtBump[k] = 0;
                }
            i = e + 1;
        }
    }

    private static bool PlainDirt(CourseData course, int k) => course.Dirt[k] && course.ModuleAt[k] < 0;

    private static bool TunnelWithin(CourseData course, int from, int to)
    {
        for (int d = from; d <= to; d++)
            if (course.Tunnel[course.Wrap(d)]) return true;
        return false;
    }
}
