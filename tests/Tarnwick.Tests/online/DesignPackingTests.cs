/*
 * Checks the packed form in which car designs travel, gzip over JSON, and how unpacking treats bad
 * input. Gzip builds packets by hand that Pack wouldn't produce, and Warnings records what is
 * logged while they are unpacked. Unreadable, unusable or overlong input must give null with a
 * warning, while a design with too many parts still comes back so that the caller can judge its
 * count.
 */
using System.IO.Compression;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class DesignPackingTests
{
    private static List<string> Warnings(Action run)
    {
        // Log sinks are shared by the process and other test classes may run at the same time, so
        // only lines from the calling thread are kept. The action therefore has to log on this
        // thread to be seen.
        int thread = Environment.CurrentManagedThreadId;
        var lines = new List<string>();
        using (Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == thread) lines.Add(line);
        }))
            run();
        return lines;
    }

    private static byte[] Gzip(byte[] text)
    {
        using var buffer = new MemoryStream();
        // The zip stream must be closed before the buffer is read, because closing writes the last
        // block and the gzip trailer.
        using (var zip = new GZipStream(buffer, CompressionLevel.Fastest)) zip.Write(text);
        return buffer.ToArray();
    }

    /// <summary>The gzip of a block list of empty objects, just inside a mebibyte of text: a few kilobytes on the wire.</summary>
    internal static byte[] DesignBomb()
    {
        // The frame takes 13 bytes and each "{}" with its comma 3, less one for the last comma: 13
        // + 3 · 349,518 - 1 = 1,048,566, ten short of a mebibyte.
        string text = "{\"blocks\":[" + string.Join(",", Enumerable.Repeat("{}", 349_518)) + "]}";
        using var buffer = new MemoryStream();
        using (var zip = new GZipStream(buffer, CompressionLevel.SmallestSize))
            zip.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    [Fact]
    public void A_packed_design_is_the_gzip_of_its_json_and_unpacks_to_the_same_text()
    {
        var design = VehicleDesign.Starter();
        var packed = NetProtocol.Pack(design);
        // Unzipped without Unpack, so that a matching change in both Pack and Unpack can't hide a
        // change of the wire format.
        using (var zip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress))
        using (var text = new StreamReader(zip, Encoding.UTF8))
            Assert.Equal(design.ToJson(), text.ReadToEnd());
        Assert.Equal(design.ToJson(), NetProtocol.Unpack(packed)!.ToJson());
    }

    [Fact]
    public void Random_bytes_unpack_to_none_with_one_warning()
    {
        var random = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            var data = new byte[random.Next(0, 200)];
            random.NextBytes(data);
            // Starts as a design so that the null below must come from Unpack. The fixed seed
            // gives the same inputs on each run.
            VehicleDesign? design = new();
            var warnings = Warnings(() => design = NetProtocol.Unpack(data));
            Assert.Null(design);
            Assert.StartsWith("Couldn't read a car design: ", Assert.Single(warnings));
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"blocks\":[{\"type\":0,\"min\":{\"x\":0,\"y\":0,\"z\":0},\"size\":{\"x\":1,\"y\":1,\"z\":1},\"orientation\":24}]}")]
    [InlineData("{\"blocks\":[{\"type\":0,\"min\":{\"x\":0,\"y\":0,\"z\":0},\"size\":{\"x\":0,\"y\":1,\"z\":1},\"orientation\":0}]}")]
    [InlineData("{\"blocks\":[{\"type\":0,\"min\":{\"x\":90,\"y\":0,\"z\":0},\"size\":{\"x\":1,\"y\":1,\"z\":1},\"orientation\":0}]}")]
    public void Text_that_is_not_a_usable_design_unpacks_to_none(string json)
    {
        // The cases are text that isn't JSON, orientation 24, a size of zero and a corner at x =
        // 90. Each must be refused with exactly one warning.
        Assert.Single(Warnings(() => Assert.Null(NetProtocol.Unpack(Gzip(Encoding.UTF8.GetBytes(json))))));
    }

    [Fact]
    public void Invalid_utf8_and_a_stream_that_inflates_past_the_longest_design_text_unpack_to_none()
    {
        Assert.Null(NetProtocol.Unpack(Gzip([0x7B, 0xFF, 0xFE, 0x7D])));
        // Blanks between brackets are valid JSON, so only the length can be at fault: the frame
        // puts it 13 characters over the limit.
        var bomb = Gzip(Encoding.UTF8.GetBytes("{\"blocks\":[" + new string(' ', NetProtocol.MaxDesignText) + "]}"));
        var warning = Assert.Single(Warnings(() => Assert.Null(NetProtocol.Unpack(bomb))));
        Assert.Contains("64 KiB", warning);
    }

    // Every number at its widest: the last type, the far corner, the largest size, the last orientation, and a
    // colour channel whose shortest text has nine digits and an exponent.
    private static VehicleDesign Widest(int blocks)
    {
        var design = new VehicleDesign();
        var color = new Color(1.36144035E-05f, 1.36144035E-05f, 1.36144035E-05f, 1.36144035E-05f);
        for (int i = 0; i < blocks; i++)
            design.Add(new BlockData(BlockType.LicensePlate, new Int3(-12, 4, -12), new Int3(12, 12, 12), GridOrientation.Count - 1, color));
        return design;
    }

    [Fact]
    public void The_widest_design_of_three_hundred_blocks_unpacks_whole_also_with_a_double_s_digits_in_every_colour()
    {
        var widest = Widest(BlockCatalog.PartCap);
        Assert.True(widest.Usable(out string reason), reason);
        string json = widest.ToJson();
        Assert.Equal(json, NetProtocol.Unpack(NetProtocol.Pack(widest))!.ToJson());
        // Another peer may print a channel with all the digits of the double it widened it to.
        string channel = 1.36144035E-05f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        string wide = json.Replace(channel, ((double)1.36144035E-05f).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        // There are 300 · 4 = 1200 channels, and the text must grow by more than 6 characters for
        // each on average. Without this check a Replace that found nothing would let the test
        // pass.
        Assert.True(wide.Length > json.Length + 300 * 4 * 6, "the channels were not widened");
        Assert.True(wide.Length <= NetProtocol.MaxDesignText, wide.Length + " bytes");
        // The longer digits must round back to the same single-precision value, so the design
        // prints the same JSON again.
        Assert.Equal(json, NetProtocol.Unpack(Gzip(Encoding.UTF8.GetBytes(wide)))!.ToJson());
    }

    [Fact]
    public void A_flood_of_empty_blocks_is_built_one_block_past_the_part_cap_and_a_mebibyte_of_them_not_at_all()
    {
        string Empty(int count) => "{\"blocks\":[" + string.Join(",", Enumerable.Repeat("{}", count)) + "]}";
        // 13 bytes of frame and 3 for each block with its comma give the largest count that stays
        // within the text limit. Reading stops one past the part cap, which is enough to show the
        // design is too big.
        int fits = (NetProtocol.MaxDesignText - 13) / 3;
        Assert.Equal(BlockCatalog.PartCap + 1, NetProtocol.Unpack(Gzip(Encoding.UTF8.GetBytes(Empty(fits))))!.Count);
        var warning = Assert.Single(Warnings(() => Assert.Null(NetProtocol.Unpack(DesignBomb()))));
        Assert.Contains("64 KiB", warning);
    }

    [Fact]
    public void A_design_over_the_part_cap_is_left_for_the_caller_to_refuse_by_its_count()
    {
        var design = new VehicleDesign();
        // Runs to the cap inclusive, so one block too many. The index is spread over 24 columns,
        // 16 rows and then depth, which gives each block its own cell: block 300 lands at (0, 12,
        // 0).
        for (int i = 0; i <= BlockCatalog.PartCap; i++)
            design.Add(BlockData.Create(BlockType.Box, new Int3(i % 24 - 12, i / 24 % 16, i / 384), Int3.One, 0));
        var back = NetProtocol.Unpack(NetProtocol.Pack(design));
        Assert.Equal(BlockCatalog.PartCap + 1, back!.Count);
    }
}
