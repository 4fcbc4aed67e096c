using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Coaster;

/// <summary>Small hand-made layouts and the warnings that loading them logs.</summary>
internal static class Layouts
{
    public static CoasterLayout.AnchorData Anchor(float x, float y, float z, string kind = "Track", Quaternion? rotation = null) =>
        new() { Position = new Vector3(x, y, z), Rotation = rotation ?? Quaternion.Identity, Segment = new() { Type = kind } };

    /// <summary>A record with the station at the origin heading +z and the given knots.</summary>
    public static CoasterLayout.Save Save(string type, bool closed, CoasterLayout.AnchorData[] anchors, CoasterLayout.AnchorData[]? spur = null) => new()
    {
        CoasterType = type,
        Track = new() { Closed = closed, Anchors = [.. anchors], BackwardsAnchors = [.. spur ?? []] },
    };

    public static CoasterLayout Build(CoasterLayout.Save save) => CoasterLayout.Build(save, "test", 1f);

    /// <summary>A flat closed oval in front of the station.</summary>
    public static CoasterLayout.AnchorData[] Oval(string kind = "Track") =>
    [
        Anchor(0, 0, 1.5f, kind),
        Anchor(1, 0, 2.5f, kind, Quaternion.AngleAxis(90, Vector3.Up)),
        Anchor(2, 0, 1.5f, kind, Quaternion.AngleAxis(180, Vector3.Up)),
        Anchor(2, 0, -1f, kind, Quaternion.AngleAxis(180, Vector3.Up)),
        Anchor(1, 0, -2f, kind, Quaternion.AngleAxis(270, Vector3.Up)),
        Anchor(0, 0, -1.2f, kind),
    ];

    /// <summary>Warnings logged while the action runs that mention the given text.</summary>
    public static List<string> WarningsDuring(string about, Action action)
    {
        var lines = new List<string>();
        using (Log.AddSink((level, line) => { if (level == LogLevel.Warning && line.Contains(about, StringComparison.Ordinal)) lock (lines) lines.Add(line); }))
            action();
        return lines;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Length <= tolerance, $"expected {expected}, got {actual}");
}
