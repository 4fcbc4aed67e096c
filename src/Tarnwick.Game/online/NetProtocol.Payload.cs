using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The connect payload and the device id that the room's ban list names.
public static partial class NetProtocol
{
    /// <summary>The stored key of this device's own identifier.</summary>
    public const string DeviceIdKey = "Tarnwick.DeviceId";

    private const string DevicePrefix = "mistravelon:";
    private const int DeviceIdBytes = 12;
    private const int MaxDeviceLength = 64;

    /// <summary>
    /// This device's id: 24 upper-case hex digits of a digest of an identifier stored in the settings (made on
    /// first use). Desktop platforms give no identifier of their own, so the stored one always serves.
    /// </summary>
    public static string DeviceId(Platform.Settings store)
    {
        string identifier = store.GetString(DeviceIdKey);
        if (string.IsNullOrEmpty(identifier))
        {
            identifier = Guid.NewGuid().ToString("N");
            store.SetString(DeviceIdKey, identifier);
            try { store.Flush(); }
            catch (Exception e) { Log.Warning("Couldn't store the device id: " + e.Message); }
        }
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(DevicePrefix + identifier));
        return Convert.ToHexString(digest, 0, DeviceIdBytes);
    }

    /// <summary>The connect payload: version, preferred colour, device id and cleaned name, separated by '|'.</summary>
    public static byte[] ConnectPayload(string? name, int color, Platform.Settings store) =>
        Encoding.UTF8.GetBytes(Version.ToString(CultureInfo.InvariantCulture) + "|" + color.ToString(CultureInfo.InvariantCulture)
            + "|" + DeviceId(store) + "|" + Clean(name));

    /// <summary>Reads a connect payload; false when it is missing, too long or does not start with a number.</summary>
    public static bool ReadPayload(byte[]? data, out int version, out string name, out int color, out string device)
    {
        version = -1;
        name = "Player";
        color = -1;
        device = "";
        if (data == null || data.Length == 0 || data.Length > MaxPayload) return false;
        var parts = Encoding.UTF8.GetString(data).Split('|', 4);
        if (!int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out version))
        {
            version = -1;
            return false;
        }
        if (parts.Length < 4) return true;
        color = int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c) ? c : 0;
        device = parts[2].Length > MaxDeviceLength ? parts[2][..MaxDeviceLength] : parts[2];
        name = Clean(parts[3]);
        return true;
    }
}
