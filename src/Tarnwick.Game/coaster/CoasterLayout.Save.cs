using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CoasterLayout
{
    /// <summary>The stored layout record, read from the asset's JSON by field name; missing keys keep these defaults.</summary>
    public sealed class Save
    {
        public string? Name { get; set; }
        public string? CoasterType { get; set; }
        public bool Smoothing { get; set; } = true;
        public bool SteelLift { get; set; }
        public int TrackColor { get; set; }
        public int SupportsColor { get; set; }
        public int CartColor { get; set; }
        public StationData? Station { get; set; } = new();
        public TrackData? Track { get; set; } = new();
    }

    /// <summary>The station: its point, direction of travel and requested car count.</summary>
    public sealed class StationData
    {
        /// <summary>Layout units, in the layout's own space.</summary>
        public Vector3 Position { get; set; }

        /// <summary>Degrees about the vertical axis; 0 runs along +z.</summary>
        public float Heading { get; set; }

        public int Cars { get; set; } = 4;
    }

    /// <summary>The knots after the station, the spur behind it and the kinds of the two joining pieces.</summary>
    public sealed class TrackData
    {
        public bool Closed { get; set; }
        public List<AnchorData?>? Anchors { get; set; } = [];

        /// <summary>Knots of a spur behind the station; element 0 is nearest the station.</summary>
        public List<AnchorData?>? BackwardsAnchors { get; set; } = [];

        public SegmentData? EntrySegment { get; set; } = new();
        public SegmentData? ClosingSegment { get; set; } = new();
    }

    /// <summary>One knot: where it lies, which way it runs and rolls, and the kind of piece that ends at it.</summary>
    public sealed class AnchorData
    {
        public Vector3 Position { get; set; }
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
        public SegmentData? Segment { get; set; } = new();
    }

    /// <summary>The kind of one track piece: "Track", "ChainLift", "Brakes", "FrictionWheels" or "Launch".</summary>
    public sealed class SegmentData
    {
        public string? Type { get; set; } = "Track";
    }
}
