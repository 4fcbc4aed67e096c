/*
 * Checks when an edited car reaches the settings folder, and what happens when it cannot be
 * written. Most tests run the game in a GameHarness and advance its time with RunFor or Step; one
 * opens the workbench's builder in a scene of its own. Results are read back through a new
 * Settings object, so they show what is on disk and not what the game holds in memory. BreakFolder
 * and MendFolder must be paired around the time in which stores should fail.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class CarSavingTests
{
    /// <summary>The settings folder becomes a plain file, so no write can succeed until it is given back.</summary>
    private static void BreakFolder(string folder)
    {
        // The stored car goes with the folder, so after mending nothing is there until the game
        // stores again.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "not a folder");
    }

    private static void MendFolder(string folder)
    {
        // The file has to go first, since a directory cannot be created under a name a file holds.
        File.Delete(folder);
        Directory.CreateDirectory(folder);
    }

    private static string StoredCar(string folder) => new Settings(folder).GetString(BlockBuilder.SaveKey);

    private static VehicleDesign OneSeat()
    {
        var design = new VehicleDesign();
        design.Add(BlockBuilder.NewBrush(BlockType.Seat));
        return design;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_whose_store_failed_is_stored_again_later_or_at_quit(bool atQuit)
    {
        using var h = new GameHarness(GameHarness.StarterCar);
        var game = h.Game;
        BreakFolder(h.Folder);
        // A room opens even when its settings cannot be stored.
        game.CreateRoom();
        Assert.Equal(GarageGame.Phase.Lobby, game.State);

        var edited = OneSeat();
        game.Builder.UseDesign(edited);
        // Longer than the two seconds between stores, so an attempt fails while the folder is
        // broken.
        h.Host.RunFor(2.5f);
        MendFolder(h.Folder);
        Assert.Equal("", StoredCar(h.Folder));

        // No game time passes on the quit path, so only the quit itself can have stored the car.
        if (atQuit) game.OnApplicationQuit();
        else h.Host.RunFor(2.5f);
        Assert.Equal(edited.ToJson(), StoredCar(h.Folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_says_so_once_until_a_store_works_again()
    {
        using var h = new GameHarness(GameHarness.StarterCar);
        var game = h.Game;
        game.CreateRoom();
        var warnings = new List<string>();
        using var _ = OwnLog.Listen((level, line) =>
        {
            if (line.StartsWith("Couldn't save the car", StringComparison.Ordinal)) warnings.Add(line);
        });
        BreakFolder(h.Folder);
        game.Builder.UseDesign(OneSeat());
        // Ten seconds leave room for several failed attempts, yet one warning is expected.
        h.Host.RunFor(10f);
        Assert.Single(warnings);

        MendFolder(h.Folder);
        h.Host.RunFor(2.5f);
        Assert.Equal(OneSeat().ToJson(), StoredCar(h.Folder));
        // The successful store above ends the silence, so this second failure adds one warning,
        // making 2.
        BreakFolder(h.Folder);
        game.Builder.UseDesign(VehicleDesign.Starter());
        h.Host.RunFor(10f);
        Assert.Equal(2, warnings.Count);
        MendFolder(h.Folder);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_workbench_builder_leaves_an_unreadable_stored_car_alone_until_a_car_is_built(bool edit)
    {
        const string unreadable = "{\"blocks\": [oops";
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var before = new Settings(folder);
            before.SetString(BlockBuilder.SaveKey, unreadable);
            before.Flush();
            var scene = new Scene { RethrowComponentExceptions = true, Settings = new Settings(folder) };
            var saver = Tarnwick.Workbench.BuilderShot.OpenBuilder(scene);
            var host = new HeadlessHost(scene, GameHarness.FrameSeconds);
            host.Step(5);
            if (edit) saver.GetComponent<BlockBuilder>()!.UseDesign(OneSeat());
            host.RunFor(3f);
            // The window closes.
            saver.SaveIfChanged();
            // SaveIfChanged must not write when nothing was built: the broken text stays under the
            // car's key until an edit replaces it.
            Assert.Equal(edit ? OneSeat().ToJson() : unreadable, StoredCar(folder));
            // A copy is kept under its own key in both cases, so even an edit does not lose the
            // old text.
            Assert.Equal(unreadable, new Settings(folder).GetString(BlockBuilder.UnreadableKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_edited_car_is_stored_at_most_every_two_seconds_and_at_once_at_quit()
    {
        using var h = new GameHarness(GameHarness.StarterCar);
        var game = h.Game;
        game.CreateRoom();
        var first = OneSeat();
        game.Builder.UseDesign(first);
        // The first edit is stored within one frame.
        h.Host.Step(1);
        Assert.Equal(first.ToJson(), StoredCar(h.Folder));

        var second = VehicleDesign.Starter();
        // The extra box makes this car differ from the plain starter car as well as from the first
        // edit.
        second.Add(BlockBuilder.NewBrush(BlockType.Box) with { Min = new Int3(0, 12, 0) });
        game.Builder.UseDesign(second);
        // One second is inside the two-second gap, so the disk still has the first car until
        // quitting stores the second without waiting.
        h.Host.RunFor(1f);
        Assert.Equal(first.ToJson(), StoredCar(h.Folder));
        game.OnApplicationQuit();
        Assert.Equal(second.ToJson(), StoredCar(h.Folder));
    }
}
