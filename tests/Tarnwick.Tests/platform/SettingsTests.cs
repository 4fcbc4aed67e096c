/*
 * Tests the settings store: typed values kept in memory and written to a JSON file by Flush. Tests
 * usually write through one instance and read through a new one on the same folder, so the answer
 * comes from disk and not from memory. Beyond round trips they cover merging between several
 * writers, damaged or half-written files, and folders that cannot be used. Each test case gets its
 * own folder and its own warnings list, because xUnit creates a new instance of the class per
 * case.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel tests and earlier runs from seeing each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];
    private readonly IDisposable sink;

    public SettingsTests()
    {
        Directory.CreateDirectory(folder);
        // The log is process-wide, so only warnings that name this test's folder are counted.
        // Without that filter, the single-warning checks could pick up lines from other tests. The
        // lock is needed because flushes also run on several threads.
        sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Warning && line.Contains(folder, StringComparison.Ordinal))
                lock (warnings) warnings.Add(line);
        });
    }

    public void Dispose()
    {
        sink.Dispose();
        // Recursive, since tests leave the settings file, set-aside copies and other files behind.
        Directory.Delete(folder, recursive: true);
    }

    private string StoredFile => Path.Combine(folder, "settings.json");

    /// <summary>
    /// These cover the empty string, characters JSON must escape, text outside ASCII, and a string
    /// that looks like JSON but must stay a string.
    /// </summary>
    public static TheoryData<string> Texts => ["", "plain", "quote \" and backslash \\", "line\nbreak", "■ · … ü 車", "{\"not\": \"json\"}"];
    public static TheoryData<int> Ints => [0, -1, 1280, int.MaxValue, int.MinValue];
    /// <summary>
    /// Includes negative zero, both ends of the range, the smallest subnormal and the smallest
    /// normal float. 3f matters because it has no fraction and could be mistaken for an int.
    /// </summary>
    public static TheoryData<float> Floats => [0f, -0f, 3f, 0.1f, -2.5e-8f, 123456.79f, float.MaxValue, float.MinValue, float.Epsilon, 1.17549435e-38f];

    [Theory]
    [MemberData(nameof(Texts))]
    public void Strings_read_back_identically_from_the_file(string text)
    {
        var settings = new Settings(folder);
        settings.SetString("name", text);
        settings.Flush();
        Assert.Equal(text, new Settings(folder).GetString("name", "fallback"));
    }

    [Theory]
    [MemberData(nameof(Ints))]
    public void Ints_read_back_identically_from_the_file(int value)
    {
        var settings = new Settings(folder);
        settings.SetInt("width", value);
        settings.Flush();
        var reread = new Settings(folder);
        Assert.Equal(value, reread.GetInt("width", 42));
        // A key holding an int does not answer as a string; the caller's default is returned.
        Assert.Equal("none", reread.GetString("width", "none"));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_read_back_to_the_same_bits_and_stay_floats(float value)
    {
        var settings = new Settings(folder);
        settings.SetFloat("volume", value);
        settings.Flush();
        var reread = new Settings(folder);
        // Compares bits because 0f equals -0f in an ordinary comparison, which would hide a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reread.GetFloat("volume", 42f)));
        // For 3f this means that the file must keep the float distinct from the int 3.
        Assert.Equal(42, reread.GetInt("volume", 42));
    }

    [Fact]
    public void Settings_without_a_folder_live_in_memory()
    {
        var settings = new Settings(null);
        Assert.False(settings.HasKey("speed"));
        Assert.Equal(7, settings.GetInt("speed", 7));
        settings.SetInt("speed", 3);
        settings.SetFloat("gain", 0.25f);
        // Without a folder there is nowhere to write, yet Flush must neither throw nor drop the
        // values.
        settings.Flush();
        Assert.True(settings.HasKey("speed"));
        Assert.Equal(3, settings.GetInt("speed"));
        Assert.Equal(0.25f, settings.GetFloat("gain"));
        settings.DeleteKey("speed");
        Assert.False(settings.HasKey("speed"));
        Assert.Equal(7, settings.GetInt("speed", 7));
    }

    [Fact]
    public void A_float_that_the_file_cannot_hold_is_refused()
    {
        var settings = new Settings(null);
        // JSON numbers have no form for NaN or infinity, so the value is refused when set, and the
        // key must not appear afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SetFloat("gain", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SetFloat("gain", float.PositiveInfinity));
        Assert.False(settings.HasKey("gain"));
    }

    [Fact]
    public void Two_processes_flushing_different_keys_keep_each_others_changes()
    {
        var seed = new Settings(folder);
        seed.SetFloat("volume", 1f);
        seed.SetString("old", "gone soon");
        seed.Flush();

        var first = new Settings(folder);
        // Both instances load before either one changes anything, so each starts with volume 1 and
        // the key old.
        var second = new Settings(folder);
        first.SetFloat("volume", 0.5f);
        first.DeleteKey("old");
        first.Flush();
        // The second still holds the stale volume and the deleted key in memory; neither may come back.
        second.SetString("name", "Ann");
        // The flush must apply only this instance's own change to what the file holds now. The
        // file goes from volume 0.5 to volume 0.5 plus name; writing the whole memory would bring
        // back volume 1 and old.
        second.Flush();

        var reread = new Settings(folder);
        Assert.Equal(0.5f, reread.GetFloat("volume"));
        Assert.Equal("Ann", reread.GetString("name"));
        Assert.False(reread.HasKey("old"));
        // Flushing also refreshes memory, so the second instance now sees the first one's changes.
        Assert.Equal(0.5f, second.GetFloat("volume"));
        Assert.False(second.HasKey("old"));
    }

    [Fact]
    public void Concurrent_flushes_from_many_instances_lose_no_key()
    {
        // All eight load an empty folder, so none knows the others' keys, and a key survives only
        // if every flush merges with the current file.
        var instances = Enumerable.Range(0, 8).Select(_ => new Settings(folder)).ToArray();
        Parallel.For(0, instances.Length, new ParallelOptions { MaxDegreeOfParallelism = instances.Length }, i =>
        {
            for (int round = 0; round < 5; round++)
            {
                instances[i].SetInt("player" + i + "." + round, i * 10 + round);
                instances[i].Flush();
            }
        });
        var reread = new Settings(folder);
        for (int i = 0; i < instances.Length; i++)
            for (int round = 0; round < 5; round++)
                Assert.Equal(i * 10 + round, reread.GetInt("player" + i + "." + round, -1));
        // Waiting for one another is normal and must not be reported as a failure.
        Assert.Empty(warnings);
    }

    [Fact]
    public void Entries_of_other_kinds_survive_a_flush_unchanged()
    {
        // None of these entries can be read through the typed getters used here: 3000000000 is
        // beyond int.MaxValue, so GetInt returns the default 5. They still have to be written
        // back.
        File.WriteAllText(StoredFile, "{\"layout\": [1, 2, {\"x\": true}], \"big\": 3000000000, \"on\": false}");
        var settings = new Settings(folder);
        Assert.True(settings.HasKey("layout"));
        Assert.Equal(5, settings.GetInt("big", 5));
        settings.SetInt("width", 800);
        settings.Flush();
        string text = File.ReadAllText(StoredFile);
        using var document = System.Text.Json.JsonDocument.Parse(text);
        var root = document.RootElement;
        // Compares the raw text, so even the spacing inside the nested value must be kept.
        Assert.Equal("[1, 2, {\"x\": true}]", root.GetProperty("layout").GetRawText());
        Assert.Equal(3000000000L, root.GetProperty("big").GetInt64());
        Assert.False(root.GetProperty("on").GetBoolean());
        Assert.Equal(800, root.GetProperty("width").GetInt32());
    }

    /// <summary>
    /// In order: an object cut short, two valid JSON texts that are not objects, an empty file,
    /// bytes that are not JSON, and an object whose string is not valid UTF-8.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles =>
    [
        "{\"width\": 12"u8.ToArray(),
        "[1, 2]"u8.ToArray(),
        "\"just text\""u8.ToArray(),
        [],
        [0, 1, (byte)'x'],
        [(byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)'}'],
    ];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_defaults_are_used(byte[] contents)
    {
        File.WriteAllBytes(StoredFile, contents);
        var settings = new Settings(folder);
        Assert.Equal(-1, settings.GetInt("width", -1));
        Assert.Single(warnings);
        Assert.Equal(contents, File.ReadAllBytes(StoredFile + ".damaged"));
        // The file is moved, not copied, so the next load starts clean and does not warn again.
        Assert.False(File.Exists(StoredFile));

        settings.SetInt("width", 640);
        settings.Flush();
        Assert.Equal(640, new Settings(folder).GetInt("width"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept()
    {
        File.WriteAllText(StoredFile, "first {");
        // Constructing the instance is enough to load the file and set it aside.
        _ = new Settings(folder);
        File.WriteAllText(StoredFile, "second {");
        _ = new Settings(folder);
        Assert.Equal("first {", File.ReadAllText(StoredFile + ".damaged"));
        Assert.Equal("second {", File.ReadAllText(StoredFile + ".damaged.1"));
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void A_byte_order_mark_from_a_hand_edit_is_not_damage()
    {
        // These three bytes are the UTF-8 byte order mark, which some editors add. JSON itself
        // does not allow it, so the loader has to step over it.
        File.WriteAllBytes(StoredFile, [0xEF, 0xBB, 0xBF, .. "{\"width\": 1024}"u8]);
        Assert.Equal(1024, new Settings(folder).GetInt("width"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_warns_once_and_keeps_settings_in_memory()
    {
        // A file stands where a parent folder would be needed, so creating the folder fails
        // without relying on permissions.
        string blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "in the way");
        var settings = new Settings(Path.Combine(blocker, "sub"));
        settings.SetInt("width", 1920);
        settings.Flush();
        settings.SetString("name", "Bo");
        settings.Flush();
        Assert.Equal(1920, settings.GetInt("width"));
        Assert.Equal("Bo", settings.GetString("name"));
        // Two flushes had no place to write, but only one warning is expected for them.
        Assert.Single(warnings);
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_file_whole_and_the_change_waits()
    {
        var settings = new Settings(folder);
        settings.SetInt("width", 1);
        settings.SetString("name", new string('x', 4000));
        settings.Flush();
        byte[] before = File.ReadAllBytes(StoredFile);

        settings.SetInt("width", 2);
        // The message names the folder because the sink counts only warnings that contain it.
        // Flush must catch the exception and log it.
        settings.InterruptWrite = () => throw new IOException("power cut in " + folder);
        settings.Flush();
        Assert.Equal(before, File.ReadAllBytes(StoredFile));
        Assert.Equal(1, new Settings(folder).GetInt("width"));
        Assert.Single(warnings);

        settings.InterruptWrite = null;
        // No value is set again before this flush, so width 2 reaches the file only if the failed
        // flush kept the change pending.
        settings.Flush();
        Assert.Equal(2, new Settings(folder).GetInt("width"));
    }

    [Fact]
    public void A_half_written_file_left_by_a_killed_writer_is_ignored_and_cleared()
    {
        var settings = new Settings(folder);
        settings.SetInt("width", 1);
        settings.Flush();
        // Named after the settings file with a .tmp ending, so that a later flush recognises it as
        // a leftover and deletes it.
        string leftover = StoredFile + ".4242.0123456789abcdef.tmp";
        File.WriteAllText(leftover, "{\"width\": 9");

        var reread = new Settings(folder);
        Assert.Equal(1, reread.GetInt("width"));
        reread.SetInt("height", 2);
        reread.Flush();
        Assert.False(File.Exists(leftover));
        Assert.Equal(1, new Settings(folder).GetInt("width"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void The_default_folder_follows_the_home_variable()
    {
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when an assertion fails.
        string? previous = Environment.GetEnvironmentVariable(Settings.HomeVariable);
        try
        {
            Environment.SetEnvironmentVariable(Settings.HomeVariable, folder);
            Assert.Equal(folder, Settings.DefaultFolder());
            // Setting null removes the variable, which leads to the fallback under the local
            // application data folder.
            Environment.SetEnvironmentVariable(Settings.HomeVariable, null);
            string expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tarnwick");
            Assert.Equal(expected, Settings.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Settings.HomeVariable, previous);
        }
    }

    [Fact]
    public void A_scene_starts_with_settings_in_memory()
    {
        var scene = new Scene();
        Assert.Null(scene.Settings.Folder);
        scene.Settings.SetInt("laps", 3);
        Assert.Equal(3, scene.Settings.GetInt("laps"));
    }
}
