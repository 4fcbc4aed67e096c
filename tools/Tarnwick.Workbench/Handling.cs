using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>The handling report of the starter car on flat concrete, headless.</summary>
internal static class Handling
{
    public static int Run(bool figures)
    {
        var test = HandlingBench.Programme(VehicleDesign.Starter());
        if (!test.Done) Log.Error("[DriveTest] did not finish");
        if (figures)
        {
            var f = HandlingBench.Measure(VehicleDesign.Starter());
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"0-50 km/h {f.To50:0.00} s, 0-80 km/h {f.To80:0.00} s, top {f.TopSpeed:0.0} km/h, braking {f.BrakingDistance:0.0} m, " +
                $"full lock {f.LockSpeed:0.0} km/h {f.LockG:0.00} g, sag {f.SagFront:0.0} cm front {f.SagRear:0.0} cm rear, " +
                $"drift {f.DriftPerSecond * 1000:0.0} mm/s to the right"));
        }
        return test.Done ? 0 : 1;
    }
}
