using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A cave hall entered and left through tunnel necks.</summary>
public sealed class CavesArea : AreaModule
{
    /// <summary>Base roof height, m.</summary>
    public const float Roof = 15;

    /// <summary>Full height of the cliff walls, m.</summary>
    public const float WallTop = 27;

    /// <summary>Depth of the wall's top lip beyond the road edge, m.</summary>
    public const float Lip = 16;

    /// <summary>Floor paint: 35 % dirt, 65 % rock.</summary>
    public static readonly Color FloorRock = new(0.35f, 0, 0.65f, 0);

    /// <summary>Fog colour of the hall.</summary>
    public static readonly Color Gloom = new(0.16f, 0.15f, 0.14f, 1);

    public override string Name => "Caves";
    // Mountains may reach right up to the caves.
    public override float Valley => 0;
    public override float Widen => 50;
    public override Color FloorPaint => FloorRock;
    // Rock.
    public override Color BoundaryPaint => new(0, 0, 1, 0);

    /// <summary>The necks are covered as course tunnels; the floor gets a rock roof of its own.</summary>
    public override bool Roofed(CourseData course, CourseData.Placement placement, int k) =>
        2 * Maths.Min(k, course.Wrap(placement.To - placement.From) - k) < Neck;

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        // Only the side and the two radii are drawn; the angles are fixed.
        float s = Side(random);
        path.Straight(30, width);
        path.Toward(20 * s);
        path.Arc(Range(random, 150, 200), 30 * s, width);
        path.Straight(50, width);
        path.Toward(-7 * s);
        path.Straight(70, width);
        path.Toward(0);
        path.Arc(Range(random, 150, 200), -40 * s, width);
        path.Straight(30, width);
    }
}
