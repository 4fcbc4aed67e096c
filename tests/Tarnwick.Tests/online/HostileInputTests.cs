/*
 * Hands malformed and extreme input to the code that reads it: NetProtocol.Unpack for designs from
 * the wire, BlockBuilder.LoadSaved for the stored car and CarState.IsSound for poses. The JSON is
 * put together as text, so it can hold block types and colours as a peer might write them, and
 * Gzip wraps it the way the wire does. A refused design comes back as null, while colours out of
 * range are clamped and the design is kept.
 */
using System.IO.Compression;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>Designs and poses as a hostile peer or a tampered settings file would hand them in.</summary>
public class HostileInputTests
{
    /// <summary>
    /// An unfinished piece of JSON: it ends after a comma, and Coloured has to add the colour and
    /// close the braces.
    /// </summary>
    private const string Wheel = "{\"type\":5,\"min\":{\"x\":0,\"y\":0,\"z\":0},\"size\":{\"x\":1,\"y\":3,\"z\":3},\"orientation\":0,";

    /// <summary>
    /// The colour is a plain red within range, so only the type can get the design refused.
    /// </summary>
    private static string OneBlock(int type) =>
        "{\"blocks\":[{\"type\":" + type + ",\"min\":{\"x\":0,\"y\":0,\"z\":0},\"size\":{\"x\":1,\"y\":1,\"z\":1},\"orientation\":0,"
        + "\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}]}";

    /// <summary>
    /// The channels are strings so that a number such as 1e30 reaches the parser exactly as
    /// written.
    /// </summary>
    private static string Coloured(string r, string g, string b, string a) =>
        "{\"blocks\":[" + Wheel + "\"color\":{\"r\":" + r + ",\"g\":" + g + ",\"b\":" + b + ",\"a\":" + a + "}}]}";

    private static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        // The zip stream must be closed before ToArray, as closing it writes the last block and
        // the trailer; ToArray still works on the buffer that this closes.
        using (var zip = new GZipStream(buffer, CompressionLevel.Optimal)) zip.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    /// <summary>Name, the design's text, and the colour its one block should come back with; none when refused.</summary>
    public static TheoryData<string, string, Color?> Designs() => new()
    {
        { "type 99", OneBlock(99), null },
        { "type -1", OneBlock(-1), null },
        { "type 1,000,000", OneBlock(1_000_000), null },
        { "type 16, just past the catalog", OneBlock(16), null },
        { "type 15, the last known", OneBlock(15), new Color(1, 0, 0, 1) },
        { "a wheel coloured 1e30, -1e30, -1e30", Coloured("1e30", "-1e30", "-1e30", "1"), new Color(1, 0, 0, 1) },
        { "channels above one and below zero", Coloured("0.5", "2", "-0.25", "7"), new Color(0.5f, 1, 0, 1) },
        { "a colour in range", Coloured("0.25", "0.5", "0.75", "1"), new Color(0.25f, 0.5f, 0.75f, 1) },
    };

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_design_from_the_wire_or_the_stored_car_with_an_unknown_type_is_refused_and_its_colours_are_clamped(string name, string json, Color? color)
    {
        var unpacked = NetProtocol.Unpack(Gzip(json));
        // A fresh directory for each case, so no case can load the car that another one stored.
        var settings = new Settings(Directory.CreateTempSubdirectory("tarnwick-home").FullName);
        settings.SetString(BlockBuilder.SaveKey, json);
        var stored = BlockBuilder.LoadSaved(settings);
        foreach (var design in new[] { unpacked, stored })
        {
            // No expected colour means that the design must be refused, by both ways in.
            if (color is not { } expected)
            {
                Assert.True(design == null, name + " was taken");
                continue;
            }
            Assert.True(design != null, name + " was refused");
            // Channels are clamped one by one: 0.5, 2, -0.25, 7 comes back as 0.5, 1, 0, 1.
            Assert.Equal(expected, Assert.Single(design.Blocks).Color);
        }
    }

    [Fact]
    public void A_well_formed_design_keeps_every_byte_through_the_wire_and_the_stored_car()
    {
        var starter = VehicleDesign.Starter();
        // The green of 1 and the blue of 0.123456 are in range, so neither clamping nor rounding
        // may change them; the comparisons of JSON text below would show it.
        starter.Add(BlockData.Create(BlockType.Box, new Int3(9, 0, 9), Int3.One, 0) with { Color = new Color(0, 1, 0.123456f, 1) });
        string json = starter.ToJson();
        Assert.Equal(json, NetProtocol.Unpack(NetProtocol.Pack(starter))!.ToJson());
        var settings = new Settings(Directory.CreateTempSubdirectory("tarnwick-home").FullName);
        settings.SetString(BlockBuilder.SaveKey, json);
        Assert.Equal(json, BlockBuilder.LoadSaved(settings)!.ToJson());
    }

    [Theory]
    [InlineData("no bytes", "")]
    [InlineData("a bare gzip header", "1F8B0800000000000003")]
    [InlineData("a gzip header and an empty last block", "1F8B08000000000000030300")]
    public void Bytes_that_unpack_to_no_text_are_unreadable_not_an_empty_design(string name, string hex)
    {
        Assert.True(NetProtocol.Unpack(Convert.FromHexString(hex)) == null, name + " unpacked to a design");
        Assert.Null(NetProtocol.Unpack(Gzip("")));
        Assert.Null(NetProtocol.Unpack(Gzip("  \n")));
        // The counterpart to the nulls above: readable text with an empty block list is a design,
        // only one without blocks.
        Assert.Empty(NetProtocol.Unpack(Gzip("{\"blocks\":[]}"))!.Blocks);
    }

    [Theory]
    [InlineData("3e38 m away", 3e38f, 0f, 0f, 1f, false)]
    [InlineData("just past the reach", -100_001f, 0f, 0f, 1f, false)]
    [InlineData("a rotation of 1e20", 0f, 1e20f, 0f, 0f, false)]
    [InlineData("a rotation of 3", 0f, 0f, 3f, 0f, false)]
    [InlineData("a rotation of 0.3", 0f, 0f, 0f, 0.3f, false)]
    [InlineData("a far lap of a long course", 6000f, 0f, 0f, 1f, true)]
    [InlineData("a rotation a little off unit length", -99_000f, 0.5f, 0.5f, 0.5001f, true)]
    public void A_pose_far_beyond_any_course_or_with_a_rotation_far_from_unit_length_is_not_sound(string name, float x, float qx, float qy, float qw, bool sound)
    {
        // The distance is used on x and, negated, on z; qw also feeds the third component at half
        // size. A qw of 1 thus gives a length of about 1.12, which passes, and 0.3 gives about
        // 0.34, which doesn't. The last case comes to about 0.9 and passes.
        var pose = new CarState(0, 0, 1, new Vector3(x, 2, -x), new Quaternion(qx, qy, 0.5f * qw, qw), new Vector3(0, 0, 30), 0.5f);
        Assert.True(sound == pose.IsSound, name);
    }
}
