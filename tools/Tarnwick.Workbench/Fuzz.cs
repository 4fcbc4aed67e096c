using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Drives random valid designs for 10 s each and reports any that go non-finite, fly off or do not move.</summary>
internal static class Fuzz
{
    public static int Run(int designs, int seed)
    {
        var random = new Random(seed);
        int broken = 0, wild = 0, stuck = 0, stuckUngrounded = 0, flipped = 0;
        float fastest = 0;
        for (int i = 0; i < designs; i++)
        {
            var design = RandomDesigns.Next(random, random.Next(0, 60));
            var trial = HandlingBench.Drive(design, 10f);
            fastest = Maths.Max(fastest, trial.MaxSpeed);
            string? problem = !trial.Finite ? "non-finite" : trial.MaxSpeed > 60f ? "flung" : trial.Distance < 2f ? "did not move" : null;
            if (!trial.Finite) broken++;
            else if (trial.MaxSpeed > 60f) wild++;
            else if (trial.Distance < 2f)
            {
                stuck++;
                if (trial.GroundedWheels == 0) stuckUngrounded++;
            }
            if (trial.Flipped) flipped++;
            if (problem != null)
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"[fuzz] design {i} ({design.Count} blocks): {problem}, top {trial.MaxSpeed:0.0} m/s, spin {trial.MaxSpin:0.0} rad/s, moved {trial.Distance:0.0} m, wheels on the ground {trial.GroundedWheels}"));
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[fuzz] {designs} designs, 10 s each: {broken} non-finite, {wild} flung above 60 m/s, {stuck} moved under 2 m ({stuckUngrounded} of them with no wheel on the ground), {flipped} tipped over; fastest body {fastest:0.0} m/s"));
        return broken + wild > 0 ? 1 : 0;
    }
}
