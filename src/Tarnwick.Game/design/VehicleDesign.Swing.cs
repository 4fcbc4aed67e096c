using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class VehicleDesign
{
    /// <summary>One sub-body of a car, split off at a joint block.</summary>
    public sealed class Swing
    {
        /// <summary>Index of the joint block that carries the sub-body.</summary>
        public required int Hinge { get; init; }

        /// <summary>Body the joint block itself belongs to: 0 the main body, k + 1 swing k.</summary>
        public required int ParentBody { get; init; }

        /// <summary>The joint's local up axis in design axes: a hinge's axis, a suspension's spring axis.</summary>
        public required Int3 Pin { get; init; }

        /// <summary>True for a suspension, false for a steering hinge.</summary>
        public required bool Spring { get; init; }

        /// <summary>The sub-body's blocks in the order they were reached.</summary>
        public List<int> Blocks { get; } = [];
    }
}
