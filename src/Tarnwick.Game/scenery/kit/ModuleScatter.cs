using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Walks both sides of a module at jittered spots, handing each free ground point to a placer.</summary>
public static class ModuleScatter
{
    /// <summary>
    /// About every <paramref name="every"/> metres, on the left and then the right, a ground point between near and
    /// far metres past the road edge; spots in tunnels or near a road are skipped. The placer's own draws happen
    /// inside its call, before the next side's jitter.
    /// </summary>
    public static void Beside(ModuleSite site, float every, float near, float far, Action<Vector3, int> place, float margin = 2)
    {
        int count = site.SampleCount;
        if (count == 0) return;
        // Samples are 2 m apart.
        float step = every / 2;
        float x = 0;
        do
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float jitter = site.Range(-step / 2, step / 2);
                int k = Maths.Clamp(Maths.RoundToInt(x + jitter), 0, count - 1);
                if (site.InTunnel(k)) continue;
                var point = site.Beside(k, side * (site.Half(k) + 0.5f + site.Range(near, far)));
                if (!site.NearOtherRoad(point, margin) && !site.NearAnyRoad(point, margin / 2)) place(point, side);
            }
            x += step;
        }
        while (x < count);
    }

    /// <summary>The course point halfway through the placement.</summary>
    public static int Middle(CourseData c, CourseData.Placement p) => Scenic.Middle(c, p);
}
