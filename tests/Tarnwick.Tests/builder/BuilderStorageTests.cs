/*
 * Checks how the builder's car and the player's name are stored in Settings and read back. Most
 * tests pass no folder; one uses a real temporary folder and two Settings objects. The stored text
 * for broken cars is written by hand with BlockText, Cell and DesignText. A stored car that cannot
 * be used loads as null, and its text is kept under a second key before anything overwrites it.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Builder.BuilderHarness;

namespace Tarnwick.Tests.Builder;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderStorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder name.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-builder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write to the folder leave nothing to delete, and Directory.Delete would
        // throw on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Does no checking, so it can write blocks with a size of 13 or an orientation of 24.
    /// </summary>
    private static string BlockText(int type, int x, int y, int z, int sx, int sy, int sz, int orientation) =>
        "{\"type\":" + type + ",\"min\":" + Cell(x, y, z) + ",\"size\":" + Cell(sx, sy, sz) + ",\"orientation\":" + orientation
        + ",\"color\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1}}";

    private static string Cell(int x, int y, int z) => "{\"x\":" + x + ",\"y\":" + y + ",\"z\":" + z + "}";

    private static string DesignText(params string[] blocks) => "{\"blocks\":[" + string.Join(",", blocks) + "]}";

    [Fact]
    public void A_saved_car_reads_back_from_the_file_the_same()
    {
        var builder = Create(new Settings(folder));
        builder.UseDesign(VehicleDesign.Starter());
        builder.SaveCar();
        // A second Settings object on the same folder can only know the car from the file.
        var loaded = BlockBuilder.LoadSaved(new Settings(folder));
        Assert.NotNull(loaded);
        Assert.Equal(VehicleDesign.Starter().ToJson(), loaded.ToJson());
    }

    /// <summary>
    /// An empty car and a missing one both load as null, but neither is unreadable, so no copy is
    /// made under the second key.
    /// </summary>
    [Fact]
    public void New_stores_an_empty_car_which_loads_as_none()
    {
        var settings = new Settings(null);
        var builder = Create(settings);
        Assert.Null(BlockBuilder.LoadSaved(settings));
        builder.UseDesign(VehicleDesign.Starter());
        builder.NewDesign();
        builder.SaveCar();
        Assert.Equal(0, VehicleDesign.FromJson(settings.GetString(BlockBuilder.SaveKey)).Count);
        Assert.Null(BlockBuilder.LoadSaved(settings));
        Assert.False(settings.HasKey(BlockBuilder.UnreadableKey));
    }

    public static TheoryData<string, string> Unreadable()
    {
        var blocks = new List<string>();
        // Fills rows of 24 along x and then goes up in y. Block 300 lands at x = 0, y = 12, z = 0,
        // and no two blocks share a cell, so only their number is wrong.
        for (int i = 0; i < 301; i++) blocks.Add(BlockText(0, i % 24 - 12, i / 24 % 16, i / 384, 1, 1, 1, 0));
        return new()
        {
            { DesignText(BlockText(0, 0, 0, 0, 1, 1, 1, 24)), "orientation 24" },
            { DesignText(BlockText(0, 0, 0, 0, 13, 1, 1, 0)), "size" },
            { DesignText(BlockText(0, 0, 0, 0, 1, 1, 0, 0)), "size" },
            { DesignText(BlockText(0, 11, 0, 0, 2, 1, 1, 0)), "outside the build area" },
            { DesignText(BlockText(0, 0, -1, 0, 1, 1, 1, 0)), "outside the build area" },
            { DesignText([.. blocks]), "301 blocks" },
            { "{\"blocks\":[", "" },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unusable_stored_car_is_unreadable_and_kept_under_a_second_key(string stored, string reason)
    {
        var settings = new Settings(null);
        settings.SetString(BlockBuilder.SaveKey, stored);
        var warnings = new List<string>();
        // The sink is removed when the using block ends, so only warnings logged during the load
        // are collected. The lock is there because tests on other threads may log into it.
        using (Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Warning && line.StartsWith("Couldn't read the saved car: ", StringComparison.Ordinal))
                lock (warnings) warnings.Add(line);
        }))
        {
            Assert.Null(BlockBuilder.LoadSaved(settings));
        }
        // Other tests may log at the same time, so the line is found among the ones of the same text.
        Assert.Contains(warnings, line => line.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(stored, settings.GetString(BlockBuilder.UnreadableKey));

        // The first lobby stores an empty car over it; the copy stays.
        var builder = Create(settings);
        builder.ClearForNewRound();
        builder.SaveCar();
        Assert.Equal(stored, settings.GetString(BlockBuilder.UnreadableKey));
        Assert.Equal(0, VehicleDesign.FromJson(settings.GetString(BlockBuilder.SaveKey)).Count);
    }

    /// <summary>
    /// SaveCar has to make the copy itself here, since LoadSaved never ran to do it.
    /// </summary>
    [Fact]
    public void Saving_over_an_unreadable_car_that_was_never_loaded_keeps_it_first()
    {
        var settings = new Settings(null);
        string stored = DesignText(BlockText(0, 0, 0, 0, 1, 1, 1, 30));
        settings.SetString(BlockBuilder.SaveKey, stored);
        Create(settings).SaveCar();
        Assert.Equal(stored, settings.GetString(BlockBuilder.UnreadableKey));
    }

    [Fact]
    public void Usable_does_not_apply_the_power_core_limit()
    {
        var design = new VehicleDesign();
        // The cores stand in separate cells along x, so only their number goes past a limit.
        for (int i = 0; i < BlockCatalog.MaxPowerCores + 3; i++) design.Add(Block(BlockType.PowerCore, i, 0, 0));
        Assert.True(design.Usable(out _));
        Assert.True(VehicleDesign.Starter().Usable(out _));
    }

    [Theory]
    [InlineData(null, "Player")]
    [InlineData("  <Ann|e>  ", "Anne")]
    [InlineData("", "Player")]
    public void The_plate_name_is_the_cleaned_stored_player_name(string? stored, string expected)
    {
        var settings = new Settings(null);
        // Null leaves the key unset, which tests a missing name apart from a stored empty one. In
        // the second case the outer spaces and the characters <, | and > are dropped, which leaves
        // Anne.
        if (stored != null) settings.SetString(BlockBuilder.PlayerNameKey, stored);
        Assert.Equal(expected, BlockBuilder.LocalPlayerName(settings));
    }
}
