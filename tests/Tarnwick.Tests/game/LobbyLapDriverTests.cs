/*
 * Lets LobbyLapDriver park a real car in a simulated lobby and checks that it stays ready once it
 * is. Each turn of the loop first lets the driver set the car's controls and then runs one scene
 * frame, so a longer frame means the car runs longer on the same input. The three cases pair
 * different garages with coarser frames.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class LobbyLapDriverTests
{
    // Frame times of a quiet machine and of busy ones, whose frames each run several physics steps between two looks.
    [Theory]
    [InlineData(0, 1f / 30f)]
    [InlineData(3, 0.1f)]
    [InlineData(6, 0.25f)]
    public void A_parking_test_client_stops_on_its_spot_and_stays_ready(int slot, float frameSeconds)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var lobby = new GameObject(scene, "Lobby").AddComponent<LobbyBuilder>();
        lobby.Build();
        var garage = lobby.Garages[slot];
        garage.Open = true;
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), garage.PadPosition + Vector3.Up * 0.05f, garage.Facing);
        var driver = new LobbyLapDriver { Park = true };
        // Both conditions matter: the seat must be inside the ready area and the car slower than
        // the ready speed.
        bool Ready() => lobby.InReadyArea(car.Seat!.Transform.Position) && car.Velocity.Length < LobbyBuilder.ReadySpeed;

        float time = 0f, readyAt = float.NaN;
        // NaN means not ready yet. Once ready, the car is watched for 30 s more, but the whole run
        // ends at 120 s either way.
        for (; time < 120f && (float.IsNaN(readyAt) || time < readyAt + 30f); time += frameSeconds)
        {
            driver.Drive(car, lobby, garage, slot, frameSeconds);
            scene.Frame(frameSeconds);
            if (float.IsNaN(readyAt) && Ready()) readyAt = time;
            if (!float.IsNaN(readyAt))
                Assert.True(Ready(), $"ready at {readyAt:0.0} s, then not at {time:0.0} s: seat {lobby.FromReadyCenter(car.Seat!.Transform.Position)}, {car.Velocity.Length * 3.6f:0.0} km/h");
        }
        Assert.False(float.IsNaN(readyAt), "never parked");
        // Measured in the car's own axes and without height, so only the distance along the ground
        // counts.
        var fromSpot = car.Transform.InverseTransformPoint(lobby.ReadySpot(slot));
        Assert.True(MathF.Sqrt(fromSpot.X * fromSpot.X + fromSpot.Z * fromSpot.Z) < LobbyLapDriver.ParkReach + 1.5f, $"stopped {fromSpot} from its spot");
        Assert.True(car.Velocity.Length < 0.05f, $"still moving at {car.Velocity.Length} m/s");
    }
}
