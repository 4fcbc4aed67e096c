/*
 * Checks the measurements and behaviour of the lobby that LobbyBuilder makes: colours, parking
 * spots, ready area, garages, ground and block letters. Most tests build a lobby in an empty scene
 * and compare positions or the world bounds of named meshes with fixed numbers in metres. The door
 * and rim tests also step the scene through a HeadlessHost, because they depend on time or
 * physics. Bots, parking cars and the race course rely on these places, so moving a piece can
 * affect more than its looks.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class LobbyTests
{
    /// <summary>
    /// The pose is set before Build, so that tests can also have a lobby away from the origin or
    /// turned.
    /// </summary>
    private static LobbyBuilder Built(Scene scene, Vector3 position = default, float yaw = 0f)
    {
        var obj = new GameObject(scene, "Lobby");
        obj.Transform.SetPose(position, Quaternion.AngleAxis(yaw, Vector3.Up));
        var lobby = obj.AddComponent<LobbyBuilder>();
        lobby.Build();
        return lobby;
    }

    /// <summary>
    /// Finds a piece by its object name; renaming the mesh object in the builder makes this throw.
    /// </summary>
    private static Bounds BoundsOf(LobbyBuilder lobby, string name) =>
        lobby.Root!.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == name).WorldBounds;

    [Theory]
    [InlineData(0, 0.95f, 0.5f, 0.12f)]
    [InlineData(3, 0.95f, 0.8f, 0.15f)]
    [InlineData(7, 0.55f, 0.8f, 0.2f)]
    [InlineData(8, 0.92f, 0.92f, 0.9f)]
    [InlineData(9, 0.16f, 0.16f, 0.18f)]
    [InlineData(12, 0.5f, 0.3f, 0.16f)]
    [InlineData(15, 0.98f, 0.65f, 0.55f)]
    public void Player_colours_follow_the_table(int index, float r, float g, float b)
    {
        Assert.Equal(16, LobbyBuilder.PlayerColors.Length);
        Assert.Equal(new Color(r, g, b, 1f), LobbyBuilder.PlayerColors[index]);
        // Compared after rounding to 8 bits a channel, so two entries that would look the same on
        // screen fail.
        Assert.Equal(16, LobbyBuilder.PlayerColors.Select(c => c.ToColor32()).Distinct().Count());
    }

    /// <summary>
    /// Columns are 7.5 m apart and rows lie 3.2 m either side of z = -20. Spot 6 is column 2 of the
    /// second row: x = 70.75 + 15 = 85.75, z = -23.2.
    /// </summary>
    [Theory]
    [InlineData(0, 70.75f, -16.8f)]
    [InlineData(3, 93.25f, -16.8f)]
    [InlineData(4, 70.75f, -23.2f)]
    [InlineData(6, 85.75f, -23.2f)]
    public void Spots_lie_four_to_a_row_on_the_platform_top(int spot, float x, float z)
    {
        var lobby = Built(new Scene());
        var p = lobby.ReadySpot(spot);
        Assert.Equal(x, p.X, 0.001f);
        Assert.Equal(0.08f, p.Y, 0.001f);
        Assert.Equal(z, p.Z, 0.001f);
    }

    /// <summary>
    /// The area reaches 15 m along x and 7 m along z from its centre. In height it begins between
    /// 0.05 and 0.1 m above the platform top, so a point lying on the platform does not count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 0f, false)]
    [InlineData(0f, 0.1f, 0f, true)]
    [InlineData(0f, 3.5f, 0f, true)]
    [InlineData(0f, 3.6f, 0f, false)]
    [InlineData(14.9f, 1f, 6.9f, true)]
    [InlineData(15.1f, 1f, 0f, false)]
    [InlineData(-15.1f, 1f, 0f, false)]
    [InlineData(0f, 1f, -7.1f, false)]
    public void The_ready_area_is_the_platform_up_to_three_and_a_half_metres(float x, float aboveTop, float z, bool inside)
    {
        // A lobby moved and turned: the area follows it.
        var lobby = Built(new Scene(), new Vector3(500f, 10f, -300f), 90f);
        // (82, 0.08, -20) is the middle of the platform top in the lobby's own coordinates.
        var world = lobby.Transform.TransformPoint(new Vector3(82f + x, 0.08f + aboveTop, -20f + z));
        Assert.Equal(inside, lobby.InReadyArea(world));
    }

    [Fact]
    public void The_garage_door_opens_in_one_point_four_seconds_and_snaps_shut_at_once()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 0.1f);
        var lobby = Built(scene);
        var garage = lobby.Garages[2];
        Assert.True(garage.FullyShut);

        garage.Open = true;
        // Thirteen steps of 0.1 s give 1.3 / 1.4 = 0.93 of the way; the fourteenth completes it,
        // and the amount must stop at exactly 1.
        host.Step(13);
        Assert.InRange(garage.Amount, 0.9f, 0.99f);
        host.Step(1);
        Assert.Equal(1f, garage.Amount);

        // Fully open the panel sticks out level, its bottom edge 5.5 m in front of the hinge.
        var edge = garage.Door!.TransformPoint(new Vector3(0f, -5.5f, 0f));
        // The panel hangs 5.5 m down from a hinge 5.5 m up and 8.62 m forward. Level, its lower
        // edge keeps the hinge's height and lies at z = 14.12.
        var local = garage.Transform.InverseTransformPoint(edge);
        Assert.Equal(5.5f, local.Y, 0.01f);
        Assert.Equal(8.62f + 5.5f, local.Z, 0.01f);

        // No frame runs after this call, so Snap itself has to set the amount, the open flag and
        // the door's rotation.
        garage.Snap(false);
        Assert.True(garage.FullyShut);
        Assert.False(garage.Open);
        Assert.Equal(0f, Quaternion.Angle(garage.Door.LocalRotation, Quaternion.Identity), 0.01f);
    }

    [Fact]
    public void Garages_stand_in_a_row_facing_out_with_their_pad_on_the_floor()
    {
        var lobby = Built(new Scene());
        Assert.Equal(8, lobby.Garages.Count);
        // Garages are 16 m apart and centred on x = 0: garage i stands at -56 + 16 x i, so garage
        // 1 is at -40.
        Assert.Equal(-56f, lobby.Garages[0].Transform.Position.X, 0.001f);
        Assert.Equal(56f, lobby.Garages[7].Transform.Position.X, 0.001f);
        Assert.Equal("Player 8", lobby.Garages[7].Label!.Text);
        var garage = lobby.Garages[1];
        Assert.Equal(new Vector3(-40f, 0f, -32f), garage.Outside);
        Assert.Equal(1f, Vector3.Dot(garage.Facing * Vector3.Forward, Vector3.Forward), 0.001f);

        var floor = garage.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Floor").WorldBounds;
        // The pad stands on the floor, not in it, and its face clear of the floor's.
        Assert.InRange(garage.PadPosition.Y - floor.Max.Y, 0.002f, 0.01f);
    }

    [Fact]
    public void Bay_lines_lie_on_the_platform_and_everything_stands_on_the_level_ground()
    {
        var lobby = Built(new Scene());
        var platform = BoundsOf(lobby, "Ready platform");
        var bays = BoundsOf(lobby, "Ready bays");
        var ground = BoundsOf(lobby, "Lobby ground");
        // The lines' underside meets the platform top, and their 0.01 m thickness lifts their
        // upper face clear of it.
        Assert.Equal(platform.Max.Y, bays.Min.Y, 0.001f);
        Assert.Equal(0.01f, bays.Size.Y, 0.001f);
        Assert.Equal(0f, ground.Max.Y, 0.001f);
        Assert.Equal(0f, platform.Min.Y, 0.001f);

        // Ground under every piece, the bots' waypoints and their parking approach.
        foreach (var renderer in lobby.Root!.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.GameObject.Name == "Lobby rim") continue;
            var b = renderer.WorldBounds;
            Assert.True(b.Min.X >= ground.Min.X && b.Max.X <= ground.Max.X && b.Min.Z >= ground.Min.Z && b.Max.Z <= ground.Max.Z, renderer.GameObject.Name);
        }
        // The first two are opposite corners of the area the bots draw waypoints from, so x from
        // -75 to 75 and z from 0 to 70 are covered. Each point must keep 10 m from the edge of the
        // ground.
        foreach (var corner in new[] { new Vector3(-75f, 0f, 0f), new Vector3(75f, 0f, 70f), lobby.ReadySpot(3) + Vector3.Forward * 14f })
            Assert.True(corner.X > ground.Min.X + 10f && corner.X < ground.Max.X - 10f && corner.Z > ground.Min.Z + 10f && corner.Z < ground.Max.Z - 10f);
        Assert.True(lobby.Footprint.Contains(ground.Center));
    }

    /// <summary>
    /// Build may be called again on a finished lobby: it must keep the existing garages and add no
    /// second root.
    /// </summary>
    [Fact]
    public void Building_twice_builds_once()
    {
        var scene = new Scene();
        var lobby = Built(scene);
        var first = lobby.Garages[0];
        lobby.Build();
        Assert.Same(first, lobby.Garages[0]);
        Assert.Single(lobby.Transform.Children);
    }

    [Fact]
    public void A_car_driven_at_the_rim_stays_on_the_ground()
    {
        var scene = new Scene();
        var lobby = Built(scene);
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0f, 0.5f, 70f), Quaternion.Identity);
        var host = new HeadlessHost(scene, 0.02f);
        // One second for the car to settle on its wheels, followed by ten seconds at full pedal
        // towards +z.
        host.Step(50);
        car.Pedal = 1f;
        host.Step(500);
        var p = car.Transform.Position;
        // GroundMax is a ground-plane pair, so its Y holds the far z limit. The height check
        // catches a car that fell off the edge.
        Assert.True(p.Z < lobby.GroundMax.Y && p.Y > -0.5f, $"car at {p}");
    }

    [Fact]
    public void The_letters_read_left_to_right_from_the_side_they_face()
    {
        var mesh = new MeshBuild();
        LobbyBuilder.BlockWord(mesh, "RE", Vector3.Zero, Vector3.Forward, 0f, 1f);
        // Seen from +z looking back along −z, the viewer's right is −x: "R" starts at the larger x.
        // R has twelve runs of cells, E seven; a box has 24 vertices.
        var xs = Enumerable.Range(0, mesh.VertexCount).Select(i => mesh.VertexAt(i).X).ToList();
        // Two letters of five cells and a gap of one make 11 cells of 1 m, centred on zero: 5.5 to
        // -5.5.
        Assert.Equal(5.5f, xs.Max(), 0.001f);
        Assert.Equal(-5.5f, xs.Min(), 0.001f);
        Assert.Equal((12 + 7) * 24, mesh.VertexCount);
        var topRowR = Enumerable.Range(0, mesh.VertexCount).Select(mesh.VertexAt).Where(v => v.Y > 3.4f && v.X > 0f).ToList();
        // The top row of R is four cells long, from 5.5 down to 1.5, with its last cell empty. A
        // mirrored R would have the empty cell at the other end and reach 0.5.
        Assert.Equal(1.5f, topRowR.Min(v => v.X), 0.001f);
    }
}
