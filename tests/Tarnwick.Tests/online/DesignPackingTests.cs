using System.IO.Compression;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class DesignPackingTests
{
    private static List<string> Warnings(Action run)
    {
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
        using (var zip = new GZipStream(buffer, CompressionLevel.Fastest)) zip.Write(text);
        return buffer.ToArray();
    }

    [Fact]
    public void A_packed_design_is_the_gzip_of_its_json_and_unpacks_to_the_same_text()
    {
        var design = VehicleDesign.Starter();
        var packed = NetProtocol.Pack(design);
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
        Assert.Single(Warnings(() => Assert.Null(NetProtocol.Unpack(Gzip(Encoding.UTF8.GetBytes(json))))));
    }

    [Fact]
    public void Invalid_utf8_and_a_stream_that_inflates_past_one_mebibyte_unpack_to_none()
    {
        Assert.Null(NetProtocol.Unpack(Gzip([0x7B, 0xFF, 0xFE, 0x7D])));
        var bomb = Gzip(Encoding.UTF8.GetBytes("{\"blocks\":[" + new string(' ', NetProtocol.MaxDesignText) + "]}"));
        var warning = Assert.Single(Warnings(() => Assert.Null(NetProtocol.Unpack(bomb))));
        Assert.Contains("1 MiB", warning);
    }

    [Fact]
    public void A_design_over_the_part_cap_is_left_for_the_caller_to_refuse_by_its_count()
    {
        var design = new VehicleDesign();
        for (int i = 0; i <= BlockCatalog.PartCap; i++)
            design.Add(BlockData.Create(BlockType.Box, new Int3(i % 24 - 12, i / 24 % 16, i / 384), Int3.One, 0));
        var back = NetProtocol.Unpack(NetProtocol.Pack(design));
        Assert.Equal(BlockCatalog.PartCap + 1, back!.Count);
    }
}
