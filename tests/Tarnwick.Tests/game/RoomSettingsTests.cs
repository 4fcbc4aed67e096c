/*
 * Checks how room settings are read, clamped, saved, copied and compared. Tests feed raw text or a
 * temporary folder through a Settings store into RoomSettings.Load, then compare single members or
 * the whole object through its JSON form. Log warnings are captured around a call, since both Load
 * and Save report failure that way and do not throw. The tests that write to disk make their own
 * folder and delete it afterwards.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Game;

public class RoomSettingsTests
{
    /// <summary>
    /// Puts text straight under the key that Load reads, bypassing Save and its clamping, so a test
    /// can present values out of range or text that doesn't parse.
    /// </summary>
    private static Settings Stored(string text)
    {
        var store = new Settings(null);
        store.SetString(RoomSettings.Key, text);
        return store;
    }

    /// <summary>
    /// Runs the action with a log sink attached and returns the warnings that mention the room
    /// settings. The text filter keeps unrelated warnings out of the result, and the lock guards
    /// the list if lines arrive from several threads.
    /// </summary>
    private static List<string> Warnings(Action act)
    {
        var lines = new List<string>();
        using (Log.AddSink((level, line) => { if (level == LogLevel.Warning && line.Contains("room settings")) lock (lines) lines.Add(line); }))
            act();
        return lines;
    }

    [Fact]
    public void The_stored_form_is_compact_json_in_field_order_and_reads_back()
    {
        // These values are in range and differ from the defaults, so clamping leaves them alone
        // and a member lost in reading would show up. The mask 0b1011 is written as 8 + 2 + 1 =
        // 11.
        var s = new RoomSettings { Bots = 3, DirtLevel = 2, PowerCores = 6, BuildMinutes = 7, Laps = 4, Modules = 0b1011, ModuleCount = 9 };
        const string Expected = "{\"Bots\":3,\"DirtLevel\":2,\"PowerCores\":6,\"BuildMinutes\":7,\"Laps\":4,\"Modules\":11,\"ModuleCount\":9}";
        Assert.Equal(Expected, s.ToJson());

        var back = RoomSettings.Load(Stored(Expected));
        Assert.Equal(Expected, back.ToJson());
    }

    /// <summary>
    /// Values go to the nearest bound, except that a ModuleCount of zero or less becomes the
    /// default 4, while 1 is raised to the minimum of 2.
    /// </summary>
    [Theory]
    [InlineData("Laps", 9, 5)]
    [InlineData("Bots", -2, 0)]
    [InlineData("Bots", 8, 7)]
    [InlineData("ModuleCount", 1, 2)]
    [InlineData("ModuleCount", 0, 4)]
    [InlineData("ModuleCount", -5, 4)]
    [InlineData("ModuleCount", 13, 12)]
    [InlineData("PowerCores", 0, 1)]
    [InlineData("PowerCores", 9, 8)]
    [InlineData("BuildMinutes", 11, 10)]
    [InlineData("BuildMinutes", 0, 1)]
    [InlineData("DirtLevel", 4, 3)]
    [InlineData("DirtLevel", -1, 0)]
    [InlineData("Laps", 0, 1)]
    public void Stored_values_out_of_range_load_clamped(string member, int stored, int expected)
    {
        var s = RoomSettings.Load(Stored("{\"" + member + "\":" + stored + "}"));
        // An unknown name throws, so a mistyped data row fails with that name.
        int actual = member switch
        {
            "Laps" => s.Laps,
            "Bots" => s.Bots,
            "ModuleCount" => s.ModuleCount,
            "PowerCores" => s.PowerCores,
            "BuildMinutes" => s.BuildMinutes,
            "DirtLevel" => s.DirtLevel,
            _ => throw new ArgumentException(member),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        // The unknown members include a nested object holding an array, so the reader has to pass
        // over a whole value and not just a single token.
        var s = RoomSettings.Load(Stored("{\"Laps\":2,\"Colour\":\"red\",\"Extra\":{\"a\":[1,2]}}"));
        Assert.Equal(2, s.Laps);
        Assert.Equal(7, s.Bots);
        Assert.Equal(1, s.DirtLevel);
        Assert.Equal(4, s.PowerCores);
        Assert.Equal(5, s.BuildMinutes);
        Assert.Equal(4, s.ModuleCount);
        // The default mask is -1, with all 32 bits set; loading stored text trims it to the 30
        // module bits.
        Assert.Equal((1 << 30) - 1, s.Modules);
    }

    /// <summary>
    /// The cases are text that isn't JSON, an array where an object belongs, a string and a
    /// fraction for a whole number, and a number beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Laps\":\"three\"}")]
    [InlineData("{\"Laps\":2.5}")]
    [InlineData("{\"Bots\":99999999999}")]
    public void Unreadable_stored_text_gives_the_defaults_with_a_warning(string text)
    {
        RoomSettings? s = null;
        var warnings = Warnings(() => s = RoomSettings.Load(Stored(text)));
        // Comparing the whole JSON shows that a failed read leaves no half-filled settings behind.
        Assert.Equal(new RoomSettings().ToJson(), s!.ToJson());
        Assert.Contains(warnings, w => w.StartsWith("Couldn't read the room settings: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_stored_gives_the_defaults_silently()
    {
        RoomSettings? s = null;
        var warnings = Warnings(() => s = RoomSettings.Load(new Settings(null)));
        Assert.Empty(warnings);
        // With nothing stored the mask stays at the raw default of -1, unlike after a read, which
        // trims it to 30 bits.
        Assert.Equal("{\"Bots\":7,\"DirtLevel\":1,\"PowerCores\":4,\"BuildMinutes\":5,\"Laps\":3,\"Modules\":-1,\"ModuleCount\":4}", s!.ToJson());
    }

    [Fact]
    public void Saving_clamps_stores_and_flushes_to_the_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-room-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = new RoomSettings { Laps = 12, Modules = 0 };
            // Save clamps the object it is called on, so the caller's Laps drops from 12 to 5 as
            // well as the stored value.
            Assert.True(s.Save(new Settings(folder)));
            Assert.Equal(5, s.Laps);
            // A second store over the same folder has to get its values from the file, which
            // proves that Save flushed them.
            var reread = RoomSettings.Load(new Settings(folder));
            Assert.Equal(5, reread.Laps);
            Assert.Equal((1 << 30) - 1, reread.Modules);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_failed_save_is_a_warning_and_keeps_the_settings()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-room-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The hook throws during the write to imitate a disk error; its message must come back
            // at the end of the warning.
            var store = new Settings(folder) { InterruptWrite = () => throw new InvalidOperationException("disk gone") };
            var s = new RoomSettings { Laps = 2 };
            // Starts as true so that the check below can pass only if Save ran and returned false.
            bool saved = true;
            var warnings = Warnings(() => saved = s.Save(store));
            Assert.False(saved);
            Assert.Contains("Couldn't save the room settings: disk gone", warnings);
            Assert.Equal(2, s.Laps);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Clean_modules_falls_back_to_the_whole_catalogue()
    {
        // Modules use bits 0 to 29. Bits 30 and 31 are dropped first, and if nothing is left the
        // whole catalogue is allowed: 1 << 30 | 1 << 31 becomes empty and so gives all, while
        // 0b101 | 1 << 31 keeps 0b101.
        int all = (1 << 30) - 1;
        Assert.Equal(all, RoomSettings.CleanModules(0));
        Assert.Equal(all, RoomSettings.CleanModules(1 << 30 | 1 << 31));
        Assert.Equal(0b101, RoomSettings.CleanModules(0b101 | 1 << 31));
        Assert.Equal(all, RoomSettings.CleanModules(-1));
    }

    [Fact]
    public void The_last_allowed_module_cannot_be_switched_off()
    {
        var s = new RoomSettings { Modules = 1 << 4 };
        // Refused, because clearing bit 4 would empty the mask. Once module 7 is on as well, the
        // same call succeeds.
        s.SetModule(4, false);
        Assert.Equal(1 << 4, s.Modules);
        s.SetModule(7, true);
        Assert.Equal(1 << 4 | 1 << 7, s.Modules);
        Assert.True(s.HasModule(7));
        s.SetModule(4, false);
        Assert.Equal(1 << 7, s.Modules);
        Assert.False(s.HasModule(4));
        // Index 31 lies outside the 30 modules, so the call changes nothing.
        s.SetModule(31, true);
        Assert.Equal(1 << 7, s.Modules);
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        // No member has its default value, so one that Copy missed would differ in the JSON.
        var s = new RoomSettings { Bots = 2, Laps = 4, Modules = 6, ModuleCount = 3, DirtLevel = 0, PowerCores = 2, BuildMinutes = 9 };
        var copy = s.Copy();
        Assert.Equal(s.ToJson(), copy.ToJson());
        copy.Laps = 1;
        Assert.Equal(4, s.Laps);
    }

    [Fact]
    public void Only_a_new_build_length_restarts_the_timer_and_only_mask_or_count_refit_the_plan()
    {
        // Each variant below changes a single member of the defaults, so an answer can be traced
        // to that member.
        var old = new RoomSettings();
        var minutes = old.Copy();
        minutes.BuildMinutes = 8;
        var laps = old.Copy();
        laps.Laps = 5;
        var count = old.Copy();
        count.ModuleCount = 6;
        var mask = old.Copy();
        mask.Modules = 3;

        Assert.True(minutes.RestartsBuildTimerFrom(old));
        // Eight minutes are 8 * 60 = 480 seconds.
        Assert.Equal(480f, minutes.BuildTime);
        Assert.False(laps.RestartsBuildTimerFrom(old));
        Assert.False(laps.RefitsPlanFrom(old));
        Assert.True(count.RefitsPlanFrom(old));
        Assert.True(mask.RefitsPlanFrom(old));
    }
}
