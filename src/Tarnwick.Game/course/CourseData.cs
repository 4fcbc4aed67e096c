using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A generated course: a closed loop of points 2 m apart with everything the builder and the race need.</summary>
public sealed class CourseData
{
    public int Seed;
    /// <summary>Road centre per point; y is the road height.</summary>
    public Vector3[] Points = [];
    /// <summary>Unit horizontal direction of travel per point; zero where the neighbours coincide.</summary>
    public Vector3[] Tangents = [];
    public float[] Widths = [];
    /// <summary>Plan distance from point 0, m.</summary>
    public float[] Distance = [];
    /// <summary>Loop length in plan including the closing segment, m.</summary>
    public float Length;
    /// <summary>Gate points in increasing order; element 0 is the start/finish line.</summary>
    public int[] Checkpoints = [];
    public List<Jump> Jumps = [];
    public bool[] Dirt = [];
    public float[] DirtBump = [];
    public float MinRadius;
    public float MaxGrade;
    /// <summary>The seeded shape attempt that succeeded, 1 … 80; 80 for the fallback oval.</summary>
    public int Attempts;
    public bool Fallback;
    /// <summary>Placed modules in order of their first point.</summary>
    public List<Placement> Modules = [];
    /// <summary>Placement index owning each point, −1 for free road.</summary>
    public int[] ModuleAt = [];
    /// <summary>Degrees; positive lowers the right edge.</summary>
    public float[] Bank = [];
    /// <summary>Height a module adds, already part of the point heights.</summary>
    public float[] Lift = [];
    /// <summary>Width change a module asks for, already part of the widths.</summary>
    public float[] WidthDelta = [];
    /// <summary>Racing-line offset from the centre, m, positive to the right.</summary>
    public float[] Line = [];
    public ModuleFlags[] Flags = [];
    /// <summary>Written by the builder's tunnel planning, not by generation.</summary>
    public bool[] Tunnel = [];

    public int Count => Points.Length;

    public int Wrap(int i)
    {
        int n = Count;
        return (i % n + n) % n;
    }

    public bool Has(int i, ModuleFlags flag) => (Flags[i] & flag) != 0;

    public Placement? PlacementOf(int i)
    {
        int index = ModuleAt[i];
        if (index < 0) return null;
        foreach (var placement in Modules)
            if (placement.Index == index) return placement;
        return null;
    }

    public CourseModule? ModuleOf(int i) => PlacementOf(i)?.Module;

    public Vector3 Right(int i) => new(Tangents[i].Z, 0, -Tangents[i].X);

    /// <summary>The banked road surface at a lateral offset, m, positive to the right.</summary>
    public Vector3 Edge(int i, float side) =>
        Points[i] + Right(i) * side - new Vector3(0, 1, 0) * (Maths.Tan(Bank[i] * Maths.Pi / 180f) * side);

    /// <summary>One placed module: its points run From, From + 1, … To, wrapping past point 0.</summary>
    public sealed class Placement(CourseModule module, int from, int to, int index)
    {
        public CourseModule Module = module;
        public int From = from;
        /// <summary>Last point, inclusive; below <see cref="From"/> when the module crosses point 0.</summary>
        public int To = to;
        /// <summary>The value <see cref="ModuleAt"/> holds on the module's points.</summary>
        public int Index = index;
    }

    /// <summary>A jump ramp at a course point.</summary>
    public readonly record struct Jump(int Index, float Length, float Height);
}
