/*
 * Checks the dash cluster built for a seat: when it is created, how it is placed and drawn, and
 * how Set turns speed, lap and place into text. The tests make a bare seat transform, call
 * DashCluster.Create on it and read the child objects and text meshes back. Application.Headless
 * is shared by the whole process and decides whether Create returns anything, so the class belongs
 * to a collection, whose tests do not run in parallel with one another.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(HeadlessFlagCollection.Name)]
public class DashClusterTests
{
    private static readonly Vector3 SeatExtent = new(0.75f, 0.75f, 0.75f);

    private static (Scene Scene, Transform Seat) NewSeat()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        return (scene, new GameObject(scene, "Seat").Transform);
    }

    private static DashCluster NewCluster()
    {
        var (_, seat) = NewSeat();
        // IsType fails on null, so a test that got no cluster stops here and not later at a
        // missing member.
        return Assert.IsType<DashCluster>(DashCluster.Create(seat, SeatExtent));
    }

    [Fact]
    public void A_headless_run_gets_no_cluster()
    {
        var (scene, seat) = NewSeat();
        Application.Headless = true;
        try
        {
            Assert.Null(DashCluster.Create(seat, SeatExtent));
            // A null result alone would not show that nothing was left behind on the seat or in
            // the scene.
            Assert.Empty(seat.Children);
            Assert.Empty(scene.ComponentsOf<DashCluster>());
        }
        finally
        {
            // Restored even when an assertion fails; otherwise Create would go on returning null
            // for the tests that follow.
            Application.Headless = false;
        }
    }

    [Fact]
    public void A_new_cluster_sits_on_the_seat_inactive_and_showing_0()
    {
        var (_, seat) = NewSeat();
        var cluster = Assert.IsType<DashCluster>(DashCluster.Create(seat, SeatExtent));
        var o = cluster.GameObject;
        Assert.Equal("Dash cluster", o.Name);
        Assert.Same(seat, o.Transform.Parent);
        Assert.False(o.ActiveSelf);
        Assert.Equal(BlockMeshes.GaugePosition(SeatExtent), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.42f, 0.42f, 0.42f), o.Transform.LocalScale);
        // Tilted back: the seat's +z leans toward −y, so the texts' faces (−z) turn up toward the driver.
        var forward = o.Transform.LocalRotation * Vector3.Forward;
        Assert.Equal(-MathF.Sin(20 * MathF.PI / 180), forward.Y, 4);
        Assert.Equal(MathF.Cos(20 * MathF.PI / 180), forward.Z, 4);

        // A missing child or text mesh reads as "missing", which keeps it apart from the empty
        // text expected of Lap and Place.
        string Text(string name) => o.Transform.Find(name)?.GameObject.GetComponent<TextMesh>()?.Text ?? "missing";
        Assert.Equal("0", Text("Speed"));
        Assert.Equal("km/h", Text("Unit"));
        Assert.Equal("", Text("Lap"));
        Assert.Equal("", Text("Place"));
        Assert.Equal(TextAlignment.Left, cluster.Lap?.Alignment);
        Assert.Equal(TextAlignment.Right, cluster.Place?.Alignment);
        Assert.Equal(TextAnchor.MiddleRight, cluster.Place?.Anchor);

        var panel = o.Transform.Find("Panel")?.GameObject.GetComponent<MeshRenderer>();
        Assert.NotNull(panel);
        Assert.Same(DashCluster.PanelMaterial, panel.Material);
        Assert.Equal(new Color(0.03f, 0.04f, 0.06f, 1), DashCluster.PanelMaterial.GetColor("_BaseColor"));
        Assert.False(panel.CastShadows || panel.ReceiveShadows);
        // The panel's front faces the driver, who looks along +z at it from behind the texts.
        var p = panel.Mesh!.Positions;
        var t = panel.Mesh.Triangles;
        // The order of the corners decides which way a triangle faces, and the cross product of
        // two edges of the first triangle gives that direction.
        var normal = Vector3.Cross(p[t[1]] - p[t[0]], p[t[2]] - p[t[0]]);
        Assert.True(normal.Z < 0);
        Assert.True(panel.Transform.LocalPosition.Z > 0);
    }

    /// <summary>
    /// The sign goes and halves round to the even neighbour: 121.5 shows 122, but 120.5 shows 120.
    /// The case of −0.2 makes sure that no "-0" appears.
    /// </summary>
    [Theory]
    [InlineData(-72.4f, "72")]
    [InlineData(72.6f, "73")]
    [InlineData(0.4f, "0")]
    [InlineData(-0.2f, "0")]
    [InlineData(121.5f, "122")]
    [InlineData(120.5f, "120")]
    public void The_speed_shows_as_a_whole_number_without_sign(float kmh, string shown)
    {
        var cluster = NewCluster();
        cluster.Set(kmh, "", "");
        Assert.Equal(shown, cluster.Speed?.Text);
    }

    [Fact]
    public void Setting_the_same_values_again_writes_nothing()
    {
        var cluster = NewCluster();
        cluster.Set(-72.4f, "LAP\n1/3", "POS\n2/4");
        Assert.Equal("72", cluster.Speed?.Text);
        Assert.Equal("LAP\n1/3", cluster.Lap?.Text);
        // Scribbled over from outside: an unchanged string is not written back.
        cluster.Speed!.Text = "x";
        cluster.Lap!.Text = "y";
        cluster.Place!.Text = "z";
        cluster.Set(-72.4f, "LAP\n1/3", "POS\n2/4");
        Assert.Equal(["x", "y", "z"], new[] { cluster.Speed.Text, cluster.Lap.Text, cluster.Place.Text });
        // The speed has changed from −72.4 to 72.3, but both show as 72, so "x" stays. What counts
        // is the shown text against the last one set, not the raw number or what the mesh now
        // holds; only the lap differs here.
        cluster.Set(72.3f, "LAP\n2/3", "POS\n2/4");
        Assert.Equal(["x", "LAP\n2/3", "z"], new[] { cluster.Speed.Text, cluster.Lap.Text, cluster.Place.Text });
    }
}
