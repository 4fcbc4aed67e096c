using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Coaster;

/// <summary>Layouts that are damaged or degenerate: none may hang the build or put a non-finite number into the scene.</summary>
public class CoasterBadInputTests
{
    private static CoasterAsset Asset(string json) => new("bad-" + Guid.NewGuid(), Encoding.UTF8.GetBytes(json));

    private static string Anchors(bool closed, params string[] anchors) =>
        "{\"coasterType\":\"Wooden\",\"track\":{\"closed\":" + (closed ? "true" : "false") + ",\"anchors\":[" + string.Join(",", anchors) + "]}}";

    private static string At(float x, float y, float z, string rotation = "") =>
        FormattableString.Invariant($"{{\"position\":{{\"x\":{x},\"y\":{y},\"z\":{z}}}{rotation}}}");

    public static TheoryData<string> Coinciding => new()
    {
        // Every anchor on the station point.
        Anchors(true, At(0, 0, 0.35f), At(0, 0, 0.35f), At(0, 0, 0.35f)),
        // Two knots on one spot in the middle of a loop.
        Anchors(true, At(0, 0, 1.5f), At(1, 0, 2.5f), At(1, 0, 2.5f), At(2, 0, 0), At(1, 0, -2)),
        // An anchor on the train's rear knot, turned about to face it.
        Anchors(true, At(0, 0, 1.5f), At(0, 0, 0.35f - 0.918f, ",\"rotation\":{\"x\":0,\"y\":1,\"z\":0,\"w\":0}")),
        // A knot turned upside down on top of the station point, and an open end on the rear knot.
        Anchors(false, At(0, 0, 0.35f, ",\"rotation\":{\"x\":0,\"y\":0,\"z\":1,\"w\":0}"), At(0, 0, 0.35f - 0.918f)),
        // A spur whose knots all lie on the station point.
        "{\"track\":{\"anchors\":[" + At(0, 0, 0.35f) + "],\"backwardsAnchors\":[" + At(0, 0, 0.35f) + "," + At(0, 0, 0.35f) + "]}}",
        // Rotations with enormous components.
        Anchors(true, At(0, 0, 1.5f, ",\"rotation\":{\"x\":3e38,\"y\":3e38,\"z\":3e38,\"w\":3e38}"), At(1, 0, 1.5f)),
    };

    [Theory]
    [MemberData(nameof(Coinciding))]
    public void Coinciding_knots_build_a_finite_track_mesh_and_ride(string json)
    {
        var asset = Asset(json);
        var layout = CoasterLayout.Load(asset, 1f);
        Assert.NotNull(layout);
        Assert.All(layout.Points, p => Assert.True(p.IsFinite));
        Assert.All(layout.Ups, p => Assert.True(p.IsFinite));
        Assert.All(layout.Forwards, p => Assert.True(p.IsFinite));
        for (float d = -1f; d < layout.Length + 1f; d += 0.05f) Assert.True(layout.FrameAt(d).Position.IsFinite);

        var mesh = CoasterTrackMesh.Build(layout);
        Assert.All(mesh.Positions, p => Assert.True(p.IsFinite));
        Assert.All(mesh.Normals, n => Assert.True(n.IsFinite));

        var ride = CoasterRide.Attach(new GameObject(new Scene(), "Coaster"), layout);
        for (int i = 0; i < 400; i++) ride.Advance(0.1f);
        Assert.All(ride.Cars, c => Assert.True(c.LocalPosition.IsFinite && c.LocalRotation.IsFinite));
        Assert.True(float.IsFinite(ride.Distance));
    }

    public static TheoryData<string> NotFinite => new()
    {
        Anchors(true, At(0, 0, 1.5f), "{\"position\":{\"x\":1e39,\"y\":0,\"z\":2}}"),
        Anchors(true, At(0, 0, 1.5f), "{\"position\":{\"x\":1,\"y\":-1e39,\"z\":2}}"),
        Anchors(true, At(0, 0, 1.5f, ",\"rotation\":{\"x\":1e39,\"y\":0,\"z\":0,\"w\":1}")),
        "{\"station\":{\"heading\":1e39},\"track\":{\"closed\":true,\"anchors\":[" + At(0, 0, 1.5f) + "]}}",
        "{\"station\":{\"position\":{\"x\":0,\"y\":1e39,\"z\":0}},\"track\":{\"anchors\":[" + At(0, 0, 1.5f) + "]}}",
        // Finite, but so far away that sampling it would take millions of points.
        Anchors(true, At(0, 0, 1.5f), At(1e7f, 0, 2)),
        Anchors(false, At(0, 0, 900f), At(0, 0, -900f), At(0, 0, 900f), At(0, 0, -900f), At(0, 0, 900f), At(0, 0, -900f), At(0, 0, 900f), At(0, 0, -900f)),
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void Knots_that_are_not_finite_or_absurdly_far_are_refused_with_one_warning(string json)
    {
        var asset = Asset(json);
        var warnings = Layouts.WarningsDuring(asset.Name, () =>
        {
            Assert.Null(CoasterLayout.Load(asset, 1f));
            Assert.Null(CoasterLayout.Load(asset, 1f));
        });
        Assert.Single(warnings);
    }

    [Fact]
    public void Null_objects_and_unknown_kinds_fall_back_to_their_defaults()
    {
        var layout = CoasterLayout.Load(Asset("{\"station\":null,\"track\":{\"closed\":true,\"anchors\":[null," + At(1, 0, 1)[..^1] + ",\"segment\":{\"type\":\"Teleporter\"}}],\"entrySegment\":null}}"), 1f);
        Assert.NotNull(layout);
        Assert.Equal(4, layout.Cars);
        Assert.Equal("Teleporter", layout.CurveType(2));
        var mesh = CoasterTrackMesh.Build(layout);
        Assert.Empty(mesh.GetTriangles(CoasterTrackMesh.ChainSlot));
        Assert.All(layout.Points, p => Assert.True(p.IsFinite));
    }
}
