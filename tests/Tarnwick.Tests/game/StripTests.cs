/*
 * Follows one drive on the module test strip from lobby to second visit. The order matters: the
 * strip is built once behind the loading text, the car appears when that is done, and the later
 * steps reuse both. Resets are checked near the strip and far from it.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;
using Xunit;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class ModuleStripTests
{
    [Fact]
    public void The_strip_is_built_behind_the_loading_screen_and_resets_stay_on_it()
    {
        using var h = new GameHarness(s =>
        {
            GameHarness.QuickRoom(s, bots: 0);
            GameHarness.StarterCar(s);
        });
        var game = h.Game;
        game.CreateRoom();
        h.RunUntil(() => game.InLobby, 5f, "the lobby");
        h.AwaitCourse();

        game.GoToStrip();
        Assert.Equal("Building the module strip…", game.LoadingText);
        // Checked before any further frame runs, while the strip is still to be built.
        Assert.Null(game.Strip);
        h.RunUntil(() => game.Vehicle != null, 10f, "the car on the strip");

        var strip = game.Strip!;
        Assert.Equal(GarageGame.StripOrigin, strip.Transform.Position);
        Assert.Null(game.LoadingText);
        var car = game.Vehicle!;
        Assert.True(Vector3.Distance(car.Transform.Position, strip.WorldPoint(0)) < 3f, $"car at {car.Transform.Position}");
        Assert.StartsWith("Module test strip: all 30 modules in a row", game.Message);

        // A reset lands on the nearest strip point; far from the strip the car's own reset holds.
        var point = strip.WorldPoint(500);
        car.MoveTo(point + new Vector3(0, 5, 0), Quaternion.Identity);
        game.ResetOnStrip(car);
        var landed = car.Transform.Position;
        // The car starts 5 above the point and must end less than 2 above it, so the reset has
        // really set it down.
        Assert.True(new Vector2(landed.X - point.X, landed.Z - point.Z).Length < 2.5f && landed.Y > point.Y && landed.Y < point.Y + 2f,
            $"reset to {landed}, point {point}");
        // At 5000 units away, the car must stay near where it is and not jump back to the strip.
        var far = strip.WorldPoint(0) + new Vector3(0, 0, 5000);
        car.MoveTo(far, Quaternion.Identity);
        game.ResetOnStrip(car);
        Assert.True(Vector3.Distance(car.Transform.Position, far) < 5f);

        // Tab ends the drive; the strip stays built and the next visit needs no loading screen.
        h.Press(Key.Tab);
        Assert.Null(game.Vehicle);
        game.GoToStrip();
        // No frames are run here, so the car must be there as soon as the call returns.
        Assert.Null(game.LoadingText);
        Assert.NotNull(game.Vehicle);
    }
}
