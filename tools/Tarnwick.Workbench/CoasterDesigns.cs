using System.Globalization;
using System.IO.Compression;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Anchor = Tarnwick.Game.CoasterLayout.AnchorData;

namespace Tarnwick.Workbench;

/// <summary>Designs the theme park's coaster layouts, one per coaster type, and writes them with their credits.</summary>
public static class CoasterDesigns
{
    public const string Author = "Tarnwick workshop";

    /// <summary>Least height of the rails away from the station, layout units: the spine clears the ground, and hung cars clear it too.</summary>
    private const float Clearance = 0.06f, HungClearance = 0.22f;

    /// <summary>One designed layout; a zipped one is written as an archive holding the layout entry.</summary>
    public sealed record Design(string Code, CoasterLayout.Save Save, bool Zipped);

    public static IReadOnlyList<Design> All() => [Comet(), Timberline(), Nightwing(), Skylark(), Ironwood(), Rapids()];

    /// <summary>Writes every layout and the credits under the assets folder's "Coasters", then reports each one.</summary>
    public static int Write(string assetsFolder)
    {
        string folder = Path.Combine(assetsFolder, "Coasters");
        Directory.CreateDirectory(folder);
        var credits = new StringBuilder();
        foreach (var design in All())
        {
            string json = CoasterLayout.WriteSave(design.Save).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
            if (design.Zipped) File.WriteAllBytes(Path.Combine(folder, design.Code + ".zip"), Zip(design.Code + CoasterLayout.ArchiveEntryExtension, json));
            else File.WriteAllText(Path.Combine(folder, design.Code + ".json"), json);
            credits.Append(design.Code).Append('\t').Append(Author).Append('\n');
            Report(design);
        }
        File.WriteAllText(Path.Combine(folder, CoasterLayout.CreditsName + ".txt"), credits.ToString());
        Console.WriteLine($"wrote {All().Count} layouts and the credits to {folder}");
        return 0;
    }

    /// <summary>An archive with one entry and a fixed time stamp, so that writing it again gives the same bytes.</summary>
    private static byte[] Zip(string entryName, string text)
    {
        var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
            entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
            using var stream = entry.Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        return memory.ToArray();
    }

    private static void Report(Design design)
    {
        var layout = CoasterLayout.Build(design.Save, design.Code, 1f);
        // The station and its approaches are at grade; everywhere else the rails keep clear of the ground.
        float low = float.MaxValue, high = float.MinValue;
        Vector3 lowest = Vector3.Zero;
        foreach (var p in layout.Points)
        {
            float along = Math.Clamp(p.Z, layout.StationEntry.Z - 24f, layout.StationExit.Z + 16f);
            bool station = MathF.Sqrt(p.X * p.X + (p.Z - along) * (p.Z - along)) < 10f;
            if (!station && p.Y < low)
            {
                low = p.Y;
                lowest = p;
            }
            high = Math.Max(high, p.Y);
        }
        float least = (layout.Inverted ? HungClearance : Clearance) * CoasterLayout.Scale;
        string warning = low < least - 0.05f ? " TOO LOW at " + lowest : "";
        var (gap, at) = Crossing(layout);
        var size = layout.Bounds.Size;
        var kinds = Enumerable.Range(0, layout.CurveCount).Select(layout.CurveType).Distinct();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{design.Code,-12} {layout.Type,-8} {layout.Length * CoasterLayout.Scale,6:0} m, {layout.Points.Count} points, "
            + $"{size.X:0}×{size.Z:0} m, track {low:0.0}{warning} … {high:0.0} m, loops {layout.Loops}, {CoasterTrackMesh.Build(layout).TriangleCount} triangles, "
            + $"kinds {string.Join(" ", kinds)}, closest crossing {gap:0.0} m at {at}"));
    }

    /// <summary>The least distance between two track points more than 25 m apart along the track, and where it is.</summary>
    public static (float Distance, Vector3 At) Crossing(CoasterLayout layout)
    {
        var points = layout.Points;
        var along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) along[i] = along[i - 1] + Vector3.Distance(points[i], points[i - 1]);
        float total = along[^1], best = float.MaxValue;
        Vector3 at = Vector3.Zero;
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                float apart = along[j] - along[i];
                if (Math.Min(apart, total - apart) < 25f) continue;
                float d = Vector3.Distance(points[i], points[j]);
                if (d < best)
                {
                    best = d;
                    at = points[i];
                }
            }
        return (best, at);
    }

    private static CoasterLayout.Save Record(string name, string type, int cars, int track, int supports, int cart, Designer designer, bool steelLift = false) => new()
    {
        Name = name,
        CoasterType = type,
        SteelLift = steelLift,
        TrackColor = track,
        SupportsColor = supports,
        CartColor = cart,
        // The station stands at the coaster's origin, on the ground.
        Station = new() { Position = Vector3.Zero, Heading = 0f, Cars = cars },
        Track = new()
        {
            Closed = true,
            Anchors = [.. designer.Anchors.Select(Tidy)],
            ClosingSegment = new() { Type = "Brakes" },
        },
    };

    /// <summary>A knot with its numbers rounded, so the stored file reads cleanly; loading normalises the rotation again.</summary>
    private static Anchor Tidy(Anchor a) => new()
    {
        Position = new Vector3(MathF.Round(a.Position.X, 5), MathF.Round(a.Position.Y, 5), MathF.Round(a.Position.Z, 5)),
        Rotation = new Quaternion(MathF.Round(a.Rotation.X, 6), MathF.Round(a.Rotation.Y, 6), MathF.Round(a.Rotation.Z, 6), MathF.Round(a.Rotation.W, 6)),
        Segment = a.Segment,
    };

    /// <summary>The steel looper: a chain lift, a steep drop, a loop, a roll over a rise and a steep banked turn home.</summary>
    private static Design Comet()
    {
        var d = Designer.FromStation("Steel", 4);
        d.Straight(0.45f, "FrictionWheels");
        d.Turn(180f, 0.6f, 20f, rise: 0.12f);
        d.Pitch(40f, 0.4f, "ChainLift").Straight(1.9f, "ChainLift").Pitch(0f, 0.5f);
        d.Pitch(-60f, 0.45f).Straight(0.9f).Pitch(0f, 0.6f);
        d.Loop(0.42f, 0.3f);
        d.Straight(0.2f);
        d.Pitch(15f, 0.8f).Roll(0.9f, 1).Pitch(0f, 0.8f);
        d.Turn(180f, 0.45f, 60f, rise: -0.25f);
        d.HomeStraight(0.5f);
        return new("comet", Record("Red Comet", "Steel", 4, 1, 7, 3, d), false);
    }

    /// <summary>The wooden out-and-back: a long lift, a first drop, a turn banked past vertical and a camelback hill home.</summary>
    private static Design Timberline()
    {
        var d = Designer.FromStation("Wooden", 5);
        d.Straight(0.4f);
        d.Turn(-180f, 0.8f, 15f, rise: 0.16f);
        d.Pitch(30f, 0.5f, "ChainLift").Straight(2.8f, "ChainLift").Pitch(0f, 0.6f);
        d.Pitch(-50f, 0.5f).Straight(1.2f).Pitch(0f, 0.7f);
        d.Straight(0.6f);
        d.Turn(-180f, 0.8f, 110f, rise: 0.15f);
        d.Hill(16f, 0.9f);
        d.HomeStraight(0.6f);
        return new("timberline", Record("Timberline", "Wooden", 5, 0, 0, 2, d), false);
    }

    /// <summary>The hanging coaster: lift, a drop out to the side, a steep turn, a roll and a long turn home; its brake run is stored as a spur behind the station.</summary>
    private static Design Nightwing()
    {
        var d = Designer.FromStation("Hanging", 6);
        d.Straight(0.4f, "FrictionWheels");
        d.Turn(180f, 0.6f, 25f, rise: 0.12f);
        d.Pitch(35f, 0.45f, "ChainLift").Straight(1.8f, "ChainLift").Pitch(0f, 0.5f);
        d.Turn(-90f, 0.5f, 40f);
        d.Pitch(-55f, 0.5f).Straight(0.6f).Pitch(0f, 0.6f);
        d.Turn(180f, 0.6f, 70f, rise: 0.2f);
        d.Roll(0.9f, -1);
        d.Turn(-90f, 0.6f, 50f);
        d.Turn(180f, 0.72f, 55f, rise: -0.2f);
        d.HomeStraight(0.6f);
        var save = Record("Nightwing", "Hanging", 6, 5, 8, 3, d);
        // The last knots, the brake run home, become a spur behind the station, nearest knot first.
        var track = save.Track!;
        const int spurLength = 2;
        var spur = track.Anchors!.GetRange(track.Anchors.Count - spurLength, spurLength);
        track.Anchors.RemoveRange(track.Anchors.Count - spurLength, spurLength);
        spur.Reverse();
        track.BackwardsAnchors = spur;
        track.EntrySegment = new() { Type = "Brakes" };
        track.ClosingSegment = new() { Type = "Track" };
        return new("nightwing", save, false);
    }

    /// <summary>The flying coaster: launched out of the station over a tall hill, a roll, and back beside the station over two hills.</summary>
    private static Design Skylark()
    {
        var d = Designer.FromStation("Flying", 5);
        d.Straight(1f, "Launch");
        d.Pitch(60f, 0.5f).Straight(0.9f).Pitch(-60f, 0.55f).Straight(0.75f).Pitch(0f, 0.6f);
        d.Roll(0.9f, 1);
        d.Turn(180f, 0.7f, 65f, rise: 0.3f);
        d.Turn(-60f, 0.6f, 40f).Turn(60f, 0.6f, 40f);
        d.Hill(12f, 1.4f).Straight(2f).Hill(10f, 1.2f).Straight(2.2f);
        d.Turn(180f, 1f, 50f, rise: -0.2f);
        d.HomeStraight(0.6f);
        return new("skylark", Record("Skylark", "Flying", 5, 6, 7, 4, d), false);
    }

    /// <summary>The hybrid: a chain lift on a steel structure, a steep drop, an airtime hill, an overbanked turn and a roll.</summary>
    private static Design Ironwood()
    {
        var d = Designer.FromStation("Hybrid", 5);
        d.Straight(0.4f);
        d.Turn(-180f, 0.7f, 20f, rise: 0.16f);
        d.Pitch(40f, 0.45f, "ChainLift").Straight(2.3f, "ChainLift").Pitch(0f, 0.5f);
        d.Pitch(-70f, 0.45f).Straight(0.9f).Pitch(0f, 0.6f);
        d.Hill(15f, 0.8f).Straight(0.3f);
        d.Turn(-180f, 0.7f, 100f, rise: 0.1f);
        d.Roll(0.9f, -1);
        d.HomeStraight(0.6f);
        return new("ironwood", Record("Ironwood", "Hybrid", 5, 8, 0, 2, d, steelLift: true), false);
    }

    /// <summary>The water coaster: wheels carry its boat out, a chain lift, a drop into the splash and a winding run home.</summary>
    private static Design Rapids()
    {
        var d = Designer.FromStation("Water", 1);
        d.Straight(0.5f, "FrictionWheels");
        d.Turn(90f, 0.5f, 10f, kind: "FrictionWheels", rise: 0.1f);
        d.Pitch(25f, 0.5f, "ChainLift").Straight(1.3f, "ChainLift").Pitch(0f, 0.6f);
        d.Turn(90f, 0.5f, 20f);
        d.Pitch(-35f, 0.6f).Straight(0.6f).Pitch(0f, 0.8f);
        d.Straight(0.8f);
        d.Turn(90f, 0.6f, 20f);
        d.Turn(-90f, 0.5f, 20f);
        d.Turn(180f, 0.77f, 25f);
        d.HomeStraight(0.7f);
        return new("rapids", Record("Rapids Run", "Water", 1, 5, 7, 2, d), true);
    }

    /// <summary>A track drawn like a turtle: each piece turns, pitches and rolls as it goes, and leaves knots behind.</summary>
    private sealed class Designer
    {
        private const int Substeps = 32;
        private readonly List<Anchor> anchors = [];
        private readonly float stationRear;
        private readonly float stationY;
        private Vector3 position;
        private float yaw, pitch;

        private Designer(Vector3 start, float rear)
        {
            position = start;
            stationY = start.Y;
            stationRear = rear;
        }

        public IReadOnlyList<Anchor> Anchors => anchors;

        /// <summary>A designer standing on the station point of a coaster type with the given number of cars.</summary>
        public static Designer FromStation(string type, int cars)
        {
            var train = CoasterLayout.Trains[type];
            bool inverted = type is "Hanging" or "Flying";
            float length = train.CarSpacing * (cars - 1) + train.Nose + train.Tail + 2f * CoasterLayout.EndRoom;
            float y = inverted ? CoasterLayout.InvertedTrackHeight : 0f;
            return new Designer(new Vector3(0f, y, CoasterLayout.StationExitZ), CoasterLayout.StationExitZ - length);
        }

        private static Quaternion Orientation(float yaw, float pitch, float roll) =>
            Quaternion.AngleAxis(yaw, Vector3.Up) * Quaternion.AngleAxis(-pitch, Vector3.Right) * Quaternion.AngleAxis(roll, Vector3.Forward);

        /// <summary>
        /// Runs a piece of the given length over which yaw and pitch change evenly, rising by rise and drifting sideways by
        /// drift; roll follows rollAt over the piece's share 0 … 1. Leaves a knot at the end of each of its parts.
        /// </summary>
        private Designer Piece(float length, float turn, float climb, Func<float, float> rollAt, int parts, string kind, float rise = 0f, float drift = 0f)
        {
            float yaw0 = yaw, pitch0 = pitch;
            Vector3 side = Quaternion.AngleAxis(yaw0, Vector3.Up) * Vector3.Right;
            float slope = rise == 0f ? 0f : Maths.Atan(rise / length) * Maths.Rad2Deg;
            int steps = parts * Substeps;
            for (int k = 1; k <= parts; k++)
            {
                for (int i = (k - 1) * Substeps; i < k * Substeps; i++)
                {
                    float s = (i + 0.5f) / steps;
                    var forward = Orientation(yaw0 + turn * s, pitch0 + climb * s, 0f) * Vector3.Forward;
                    position += forward * (length / steps) + Vector3.Up * (rise / steps) + side * (drift / steps);
                }
                float e = k / (float)parts;
                yaw = yaw0 + turn * e;
                pitch = pitch0 + climb * e;
                float knotPitch = pitch + (k < parts ? slope : 0f);
                anchors.Add(new Anchor
                {
                    Position = position,
                    Rotation = Orientation(yaw, knotPitch, rollAt(e)),
                    Segment = new() { Type = kind },
                });
            }
            return this;
        }

        public Designer Straight(float length, string kind = "Track") =>
            Piece(length, 0f, 0f, _ => 0f, Math.Max(1, (int)MathF.Ceiling(length / 1.2f)), kind);

        /// <summary>A level turn (right for positive degrees) banked into the turn, from and back to upright.</summary>
        public Designer Turn(float degrees, float radius, float bank, string kind = "Track", float rise = 0f)
        {
            float length = radius * Maths.Abs(degrees) * Maths.Deg2Rad;
            int parts = Math.Max(2, (int)MathF.Ceiling(Maths.Abs(degrees) / 45f));
            float lean = -Maths.Sign(degrees) * bank;
            return Piece(length, degrees, 0f, e => lean * Maths.Min(1f, 2.5f * Maths.Sin(Maths.Pi * e)), parts, kind, rise);
        }

        /// <summary>A vertical curve of the given radius to a new pitch (degrees, positive nose up).</summary>
        public Designer Pitch(float to, float radius, string kind = "Track")
        {
            float climb = to - pitch;
            int parts = Math.Max(1, (int)MathF.Ceiling(Maths.Abs(climb) / 30f));
            return Piece(radius * Maths.Abs(climb) * Maths.Deg2Rad, 0f, climb, _ => 0f, parts, kind);
        }

        /// <summary>A hill: up to the given pitch and over the top down to level again.</summary>
        public Designer Hill(float degrees, float radius) => Pitch(degrees, radius).Pitch(-degrees, radius).Pitch(0f, radius);

        /// <summary>A vertical loop that steps sideways by drift, so its exit passes beside its entry.</summary>
        public Designer Loop(float radius, float drift, string kind = "Track")
        {
            Piece(2f * Maths.Pi * radius, 0f, 360f, _ => 0f, 8, kind, drift: drift);
            pitch -= 360f;
            return this;
        }

        /// <summary>A full roll about the rails over the given length; turns is +1 rolling right, −1 left.</summary>
        public Designer Roll(float length, int turns) =>
            Piece(length, 0f, 0f, e => -360f * turns * e, 6 * Math.Abs(turns), "Track");

        /// <summary>The way home: a smooth curve onto the station's line behind it, then a brake run up to the train's rear.</summary>
        public Designer HomeStraight(float brakes)
        {
            const float closing = 0.3f;
            var target = new Vector3(0f, stationY, stationRear - closing - brakes);
            Vector3 start = position, startForward = Orientation(yaw, pitch, 0f) * Vector3.Forward;
            // Coming in from behind the station, with room to lose the height gently.
            if (Vector3.Dot(startForward, Vector3.Forward) < 0.7f || target.Z - start.Z < 0.4f + 2.5f * Maths.Abs(start.Y - target.Y))
                throw new InvalidOperationException($"the way home starts at {start} heading {startForward}, not from behind the station");
            float handle = Vector3.Distance(start, target) * 0.4f;
            Vector3 p1 = start + startForward * handle, p2 = target - Vector3.Forward * handle;
            int parts = Math.Max(2, (int)MathF.Ceiling(Vector3.Distance(start, target) / 0.6f));
            for (int i = 1; i <= parts; i++)
            {
                float t = i / (float)parts, u = 1f - t;
                Vector3 at = start * (u * u * u) + p1 * (3f * u * u * t) + p2 * (3f * u * t * t) + target * (t * t * t);
                Vector3 tangent = (p1 - start) * (3f * u * u) + (p2 - p1) * (6f * u * t) + (target - p2) * (3f * t * t);
                anchors.Add(new Anchor { Position = at, Rotation = Quaternion.LookRotation(tangent, Vector3.Up), Segment = new() { Type = "Track" } });
            }
            position = target;
            yaw = 0f;
            pitch = 0f;
            return Straight(brakes, "Brakes");
        }
    }
}
