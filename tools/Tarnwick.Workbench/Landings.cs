using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Player-built designs set down from several heights and driven on flat concrete: rise, tip-over and rest.</summary>
internal static class Landings
{
    private static readonly float[] Drops = [0f, 0.05f, 0.2f, 0.5f];

    public static int Run()
    {
        int bad = 0;
        foreach (var name in PlayerDesigns.Names)
        {
            var design = PlayerDesigns.Named(name);
            design.Validate(out bool canDrive);
            foreach (float drop in Drops)
            {
                var t = HandlingBench.SetDownAndDrive(design, drop);
                bool fault = !canDrive || !t.Finite || t.Rise > 0.01f || t.Flipped || t.StillAfterStop > 3f;
                if (fault) bad++;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"[landings] {name,-36} drop {drop:0.00} m: rise {t.Rise * 100:0.0} cm, {(t.Flipped ? "flips" : "upright")}, still after landing {t.StillAfterLanding:0.00} s, after stopping {t.StillAfterStop:0.00} s{(canDrive ? "" : ", not drivable")}{(t.Finite ? "" : ", non-finite")}{(fault ? "  <-" : "")}"));
            }
        }
        Log.Info("[landings] " + bad + " faulty runs");
        return bad > 0 ? 1 : 0;
    }
}
