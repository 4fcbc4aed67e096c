using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>An open area: a wide floor the road crosses between two necks; a course holds at most one.</summary>
public abstract class AreaModule : CourseModule
{
    /// <summary>Length of each neck, m.</summary>
    public const float Neck = 70;

    /// <summary>Metres from the nearer module end at which the open floor counts as established.</summary>
    public const float OpenFrom = 100;

    /// <summary>Flags of the floor: no tarmac and no walls, and no gates.</summary>
    public const ModuleFlags FloorFlags = ModuleFlags.NoRoad | ModuleFlags.NoWalls | ModuleFlags.Open;

    public override float Weight => 0.7f;
    public override bool IsArea => true;
    public override float Valley => 30;
    public override float GroundReach => 110;

    /// <summary>Metres added to the road width on the open floor.</summary>
    public virtual float Widen => 110;

    /// <summary>Peak height of the boundary hills, m; zero or less means none.</summary>
    public virtual float BoundaryHeight => 22;

    /// <summary>Ground paint of the floor; grass by default.</summary>
    public virtual Color FloorPaint => new(0, 0, 0, 0);

    /// <summary>Ground paint outside the floor.</summary>
    public virtual Color BoundaryPaint => FloorPaint;

    /// <summary>Course flags of both necks: dirt without walls by default.</summary>
    public virtual ModuleFlags NeckFlags => ModuleFlags.NoWalls | ModuleFlags.Dirt;

    /// <summary>
    /// Neck, floor, neck. The bump seed is the first draw and the floor's own draws follow, so every area's road
    /// depends on the same draws in the same order.
    /// </summary>
    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next());
        path.With(NeckFlags).Straight(Neck);
        path.With(FloorFlags);
        Shape(path, random, Widen);
        path.With(NeckFlags).Toward(0).Straight(Neck);
        return path.Build(30);
    }

    /// <summary>Appends the floor's segments, each widened by <paramref name="width"/>, drawing from <paramref name="random"/>.</summary>
    protected abstract void Shape(PathBuilder path, SeededRandom random, float width);
}
