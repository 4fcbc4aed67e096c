/*
 * Checks the connect payload, version|color|device|name in UTF-8, from both ends: ReadPayload must
 * supply defaults for what is missing, and ConnectPayload must write the same layout. The device
 * field comes from DeviceId, a digest of an identifier kept in the Settings store, so that test
 * works on a store in its own temporary directory. The default master address is checked as well.
 */
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class PayloadTests
{
    /// <summary>
    /// The fields after the version count only when all four are there: 12|5|dev loses even its 5.
    /// A color that is no number reads as 0, an absent one as -1, and a separator inside the name
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12, -1, "", "Player")]
    [InlineData("12|x|dev|Ann", true, 12, 0, "dev", "Ann")]
    [InlineData("12|3|dev|A|B", true, 12, 3, "dev", "AB")]
    [InlineData("11|-1|d|  Bo  ", true, 11, -1, "d", "Bo")]
    [InlineData("12|5|dev", true, 12, -1, "", "Player")]
    [InlineData("abc|1|d|n", false, -1, -1, "", "Player")]
    [InlineData("", false, -1, -1, "", "Player")]
    public void A_connect_payload_reads_as_its_four_fields(string text, bool ok, int version, int color, string device, string name)
    {
        Assert.Equal(ok, NetProtocol.ReadPayload(Encoding.UTF8.GetBytes(text), out int v, out string n, out int c, out string d));
        Assert.Equal((version, color, device, name), (v, c, d, n));
    }

    [Fact]
    public void A_payload_over_512_bytes_fails_and_a_long_device_is_cut_to_64_characters()
    {
        // The prefix takes 7 bytes, so 506 more make 513, one over the limit.
        Assert.False(NetProtocol.ReadPayload(Encoding.UTF8.GetBytes("12|1|d|" + new string('n', 506)), out _, out _, out _, out _));
        Assert.True(NetProtocol.ReadPayload(Encoding.UTF8.GetBytes("12|1|" + new string('d', 100) + "|Ann"), out _, out _, out _, out string device));
        Assert.Equal(new string('d', 64), device);
    }

    [Fact]
    public void The_device_id_is_24_upper_case_hex_digits_of_the_prefixed_digest_of_the_stored_identifier()
    {
        var store = new Settings(Directory.CreateTempSubdirectory("tarnwick-home").FullName);
        string first = NetProtocol.DeviceId(store);
        Assert.Matches("^[0-9A-F]{24}$", first);
        Assert.Equal(first, NetProtocol.DeviceId(store));
        string stored = store.GetString(NetProtocol.DeviceIdKey);
        Assert.Matches("^[0-9a-f]{32}$", stored);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("mistravelon:" + stored));
        // Twelve digest bytes at two digits each give the 24.
        Assert.Equal(string.Concat(digest.Take(12).Select(b => b.ToString("X2"))), first);

        store.SetString(NetProtocol.DeviceIdKey, "fixed");
        Assert.Equal("12|-1|" + NetProtocol.DeviceId(store) + "|Ann", Encoding.UTF8.GetString(NetProtocol.ConnectPayload(" <Ann> ", -1, store)));
    }

    [Fact]
    public void The_default_master_address_is_the_build_setting_which_defaults_to_loopback()
    {
        Assert.Equal("127.0.0.1", NetProtocol.DefaultAddress);
    }
}
