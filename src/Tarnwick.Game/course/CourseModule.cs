using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A stretch of course with its own road shape and surroundings. Each module exists once and is shared by every
/// course and thread, so it keeps no per-course state; <see cref="Path"/>, <see cref="Weight"/>,
/// <see cref="IsArea"/>, <see cref="LevelGround"/> and <see cref="Valley"/> run on the generation worker.
/// </summary>
public abstract class CourseModule
{
    public abstract string Name { get; }

    /// <summary>Relative weight in the weighted module draws.</summary>
    public virtual float Weight => 1;

    /// <summary>An open area; a course holds at most one.</summary>
    public virtual bool IsArea => false;

    /// <summary>Finishing levels the road over the module to its mean height.</summary>
    public virtual bool LevelGround => false;

    /// <summary>Ground paint of the whole module (red dirt, green sand, blue rock, alpha snow).</summary>
    public virtual Color? GroundPaint => null;

    /// <summary>Two colours for the walls, alternating in 4 m stripes.</summary>
    public virtual Color[]? WallColors => null;

    /// <summary>
    /// The module's road, drawing only from <paramref name="random"/> and always in the same order, because those
    /// draws are part of the course every peer rebuilds.
    /// </summary>
    public abstract ModulePath Path(SeededRandom random);

    /// <summary>Metres beside the road kept free of background mountains, and kept between modules when splicing.</summary>
    public virtual float Valley => 35;

    public virtual void Features(CourseData course, CourseData.Placement placement, List<TerrainFeature> features)
    {
    }

    /// <summary>Metres past the road edge within which <see cref="Ground"/> and <see cref="PaintAt"/> are asked.</summary>
    public virtual float GroundReach => 0;

    /// <summary>Whether the module's point k (counted from its first point) is covered.</summary>
    public virtual bool Roofed(CourseData course, CourseData.Placement placement, int k) => false;

    /// <summary>Extra ground height at a ground vertex, m.</summary>
    public virtual float Ground(CourseData course, CourseData.Placement placement, GroundQuery query) => 0;

    /// <summary>Dresses the module's stretch of a built course, drawing only from the site's random source.</summary>
    public virtual void Decorate(ModuleSite site)
    {
    }

    public virtual Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query) => GroundPaint;

    /// <summary>a … b from one draw, in single precision; one draw even when a equals b.</summary>
    public static float Range(SeededRandom random, float a, float b) => (b - a) * (float)random.NextDouble() + a;

    /// <summary>−1 or +1 from one draw.</summary>
    public static float Side(SeededRandom random) => random.NextDouble() < 0.5 ? -1 : 1;
}
