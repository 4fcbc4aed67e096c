/*
 * Checks the way from raw asset bytes to a finished layout. ReadCoasterJson picks the JSON text
 * out of plain bytes or a zip archive, ParseSave and Build turn such text into a layout, and Load
 * runs the whole way and keeps its first outcome for an asset. Tests of warnings and caching use
 * names with a fresh Guid, so that warnings gathered by name belong to one test alone. The other
 * tests go straight to Build, Paint or ReadCredits and leave Load's kept results out of play.
 */
using System.IO.Compression;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Coaster;

public class CoasterLayoutLoadingTests
{
    private const string Json = "{\"name\":\"Zipped\",\"coasterType\":\"Wooden\"}";

    /// <summary>
    /// Packs the entries in the given order, which matters to the test where the first match wins.
    /// Each text starts with a UTF-8 byte order mark, so a reader that left the mark in would fail
    /// the comparison with Json.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var memory = new MemoryStream();
        // Disposing the archive writes its central directory, so this block must end before
        // ToArray; otherwise the bytes are no complete zip.
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                // The writer is disposed at the end of each pass, because an archive in Create
                // mode allows only one open entry at a time.
                using var writer = new StreamWriter(archive.CreateEntry(name).Open(), new UTF8Encoding(true));
                writer.Write(text);
            }
        return memory.ToArray();
    }

    [Fact]
    public void Bytes_that_start_with_a_brace_are_the_json_itself()
    {
        Assert.Equal(Json, CoasterLayout.ReadCoasterJson(Encoding.UTF8.GetBytes(Json)));
    }

    [Fact]
    public void In_an_archive_the_first_entry_ending_in_tkw_in_any_case_wins_even_inside_a_folder()
    {
        var bytes = Zip(("readme.txt", "no"), ("rides/First.TKW", Json), ("Second.tkw", "{}"));
        Assert.Equal(Json, CoasterLayout.ReadCoasterJson(bytes));
    }

    /// <summary>
    /// The entry holds valid JSON, but its name doesn't end in .tkw, so it isn't considered. That
    /// counts as an absent layout and not as a damaged one, hence null with no warning.
    /// </summary>
    [Fact]
    public void An_archive_without_a_layout_entry_loads_as_nothing_without_a_warning()
    {
        string name = "no-entry-" + Guid.NewGuid();
        var warnings = Layouts.WarningsDuring(name, () => Assert.Null(CoasterLayout.Load(new CoasterAsset(name, Zip(("a.json", Json))), 1f)));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The last case starts with a brace, so it is taken for JSON and breaks off while being
    /// parsed; the other two have no brace to start with. Loading twice with different steps must
    /// still give a single warning, so a failure is kept just as a success is.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'n' })]
    public void Unreadable_bytes_warn_once_and_stay_null_for_the_process(byte[] bytes)
    {
        string name = "broken-" + Guid.NewGuid();
        var asset = new CoasterAsset(name, bytes);
        var warnings = Layouts.WarningsDuring(name, () =>
        {
            Assert.Null(CoasterLayout.Load(asset, 1f));
            Assert.Null(CoasterLayout.Load(asset, 2f));
        });
        Assert.StartsWith("Coaster " + name + " couldn't be read: ", Assert.Single(warnings));
    }

    [Fact]
    public void A_second_load_with_another_step_returns_the_first_result()
    {
        var asset = new CoasterAsset("cached-" + Guid.NewGuid(), Zip(("x.tkw", Json)));
        var first = CoasterLayout.Load(asset, 1f)!;
        Assert.Equal("Zipped", first.Name);
        Assert.True(first.Wooden);
        Assert.Same(first, CoasterLayout.Load(asset, 4f));
    }

    /// <summary>
    /// The default of four is applied before the limit of the type: Water with 0 requested becomes
    /// 4 and is then cut to 1, while Hanging with 12 is cut to 8.
    /// </summary>
    [Theory]
    [InlineData("Steel", 0, 4)]
    [InlineData("Steel", -3, 4)]
    [InlineData("Water", 0, 1)]
    [InlineData("Water", 6, 1)]
    [InlineData("Hanging", 12, 8)]
    [InlineData("Steel", 3, 3)]
    public void The_car_count_falls_back_to_four_and_is_cut_to_the_type(string type, int requested, int cars)
    {
        var save = Layouts.Save(type, false, []);
        save.Station!.Cars = requested;
        Assert.Equal(cars, Layouts.Build(save).Cars);
    }

    /// <summary>
    /// Index 8 is still a palette colour in the next test, so 9 lies just past the end, and 0 means
    /// no choice. An unknown type shares the colour of Steel.
    /// </summary>
    [Theory]
    [InlineData(0, 192, 57, 43)]
    [InlineData(9, 192, 57, 43)]
    [InlineData(-1, 192, 57, 43)]
    public void A_colour_index_out_of_range_gives_the_type_colour(int index, int r, int g, int b)
    {
        var c = CoasterLayout.Paint(index, "Steel", null);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), c);
        Assert.Equal(CoasterLayout.Paint(index, "Unknown", null), c);
    }

    [Fact]
    public void Palette_colours_are_converted_to_gamma_and_the_fallback_wins_over_the_type_colour()
    {
        // sRGB of linear 0.08 is 1.055 · 0.08^(1/2.4) − 0.055 ≈ 0.3130.
        var dark = CoasterLayout.Paint(8, "Steel", null);
        Assert.InRange(dark.R, 0.312f, 0.314f);
        Assert.Equal(1f, dark.A);
        var fallback = new Color(0.1f, 0.2f, 0.3f, 1f);
        Assert.Equal(fallback, CoasterLayout.Paint(0, "Steel", fallback));
    }

    /// <summary>
    /// The unknown type falls back to Steel and the unknown field "extra" is skipped. Supports have
    /// a default colour of their own, apart from the type colour.
    /// </summary>
    [Fact]
    public void Descriptive_fields_fill_in_for_an_empty_name_and_an_unknown_type()
    {
        var save = CoasterLayout.ParseSave("{\"name\":\"\",\"coasterType\":\"Rocket\",\"steelLift\":true,\"extra\":[1,2],\"supportsColor\":0}");
        var layout = CoasterLayout.Build(save, "asset-name", 1f);
        Assert.Equal("asset-name", layout.Name);
        Assert.Equal("Steel", layout.Type);
        Assert.Equal(CoasterTrackMesh.Style.BM, layout.Style);
        Assert.True(layout.SteelLift);
        // Linear 0.55 in sRGB: 1.055 · 0.55^(1/2.4) − 0.055 ≈ 0.7681.
        Assert.InRange(layout.SupportsColor.R, 0.767f, 0.769f);
        // Steel cars are 0.17 layout units apart, and a unit is 16 m: 0.17 · 16 = 2.72.
        Assert.Equal(2.72f, layout.CarSpacing, 4);
    }

    [Theory]
    [InlineData("Steel", CoasterTrackMesh.Style.BM, false)]
    [InlineData("Wooden", CoasterTrackMesh.Style.Wooden, false)]
    [InlineData("Hanging", CoasterTrackMesh.Style.InvertedBM, true)]
    [InlineData("Flying", CoasterTrackMesh.Style.InvertedBM, true)]
    [InlineData("Hybrid", CoasterTrackMesh.Style.IBox, false)]
    [InlineData("Water", CoasterTrackMesh.Style.MackTruss, false)]
    public void Each_type_chooses_its_track_style(string type, CoasterTrackMesh.Style style, bool inverted)
    {
        var layout = Layouts.Build(Layouts.Save(type, false, []));
        Assert.Equal(style, layout.Style);
        Assert.Equal(inverted, layout.Inverted);
    }

    /// <summary>
    /// Fields are split at tabs and trimmed, so " two" and "two" are one key and Cy replaces Bo.
    /// The third field is ignored, and a line without a tab gives no entry.
    /// </summary>
    [Fact]
    public void Credits_map_the_first_field_to_the_second_and_a_later_line_wins()
    {
        var credits = CoasterLayout.ReadCredits("  one\tAda\textra  \r\nlonely\n two\tBo\ntwo\tCy\n");
        Assert.Equal("Ada", credits["one"]);
        Assert.Equal("Cy", credits["two"]);
        Assert.False(credits.ContainsKey("lonely"));
    }
}
