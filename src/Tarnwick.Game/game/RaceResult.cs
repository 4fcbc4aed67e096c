namespace Tarnwick.Game;

/// <summary>A slot's standing in a race; all zero is no result.</summary>
public readonly record struct RaceResult(bool Racing, int Place, int Lap, int Laps, bool Finished, float Time, float BestLap)
{
    /// <summary>The standing of a run at the given place; all zero without a run.</summary>
    public static RaceResult From(CourseRun? run, int place) =>
        run == null ? default : new RaceResult(true, place, run.Lap, run.Laps, run.Finished, run.Time, run.BestLap);
}
