using System.Globalization;

namespace Tarnwick.Game;

/// <summary>One room of the master's LIST answer.</summary>
public sealed record RoomListing(string Code, string Host, int Humans, int Bots, int Phase, int Dirt, int Cores, int Build, int Laps)
{
    /// <summary>"racing", "results" or "building".</summary>
    public string PhaseName => Phase switch { 2 => "racing", 3 => "results", _ => "building" };

    /// <summary>A line "code|host|humans|bots|phase|dirt|cores|build|laps"; none when it has fewer fields.</summary>
    public static RoomListing? Parse(string line)
    {
        var f = line.Split('|');
        if (f.Length < 9) return null;
        return new RoomListing(f[0], f[1], N(f[2]), N(f[3]), N(f[4]), N(f[5]), N(f[6]), N(f[7]), N(f[8]));

        static int N(string text) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }
}
