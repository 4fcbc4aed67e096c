using System.Globalization;
using System.Net;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// One datagram: the tag check, then LIST, FIND and REG on the listener thread and CREATE on a worker.
public sealed partial class MasterServer
{
    internal void Handle(ReadOnlySpan<byte> data, IPEndPoint from)
    {
        string text = Encoding.UTF8.GetString(data);
        if (text.Length > MaxRequestLength) return;
        var fields = text.Split('|');
        if (fields.Length < 2 || !fields[0].StartsWith("TW", StringComparison.Ordinal)) return;
        int age = CompareTags(fields[0], MasterClient.Tag);
        if (age != 0)
        {
            Send("ERR|" + (age < 0 ? "Your game is out of date: update it to play online." : "This server is out of date."), from);
            return;
        }
        switch (fields[1])
        {
            case "REG":
                if (IPAddress.IsLoopback(from.Address)) Register(fields);
                break;
            case "LIST": Send(ListText(), from); break;
            case "FIND": Find(fields, from); break;
            case "CREATE": ThreadPool.QueueUserWorkItem(_ => Create(fields, from)); break;
        }
    }

    /// <summary>
    /// Orders two tags by their protocol numbers where both are numbers ("TW9" before "TW12"), else by their
    /// character codes.
    /// </summary>
    public static int CompareTags(string theirs, string ours)
    {
        if (theirs == ours) return 0;
        if (long.TryParse(theirs.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out long a)
            && long.TryParse(ours.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out long b) && a != b)
            return a < b ? -1 : 1;
        return Math.Sign(string.CompareOrdinal(theirs, ours));
    }

    private void Register(string[] f)
    {
        if (f.Length < 12) return;
        lock (gate)
        {
            if (!rooms.TryGetValue(f[2], out var room)) return;
            // One line, so that no host name adds a room of its own to LIST.
            room.Host = VisibleText.Of(f[3], EchoedNameLength);
            room.Humans = IntOrZero(f[4]);
            room.Bots = IntOrZero(f[5]);
            room.Phase = IntOrZero(f[6]);
            room.Dirt = IntOrZero(f[7]);
            room.Cores = IntOrZero(f[8]);
            room.Build = IntOrZero(f[9]);
            room.Laps = IntOrZero(f[10]);
            room.Private = f[11] == "1";
            room.Registered = true;
            room.Seen = UtcNow();
        }
    }

    private string ListText()
    {
        var list = new StringBuilder("LIST");
        lock (gate)
        {
            foreach (var r in rooms.Values)
            {
                if (!r.Registered || r.Private) continue;
                list.Append('\n').Append(r.Code).Append('|').Append(r.Host);
                foreach (int value in (ReadOnlySpan<int>)[r.Humans, r.Bots, r.Phase, r.Dirt, r.Cores, r.Build, r.Laps])
                    list.Append('|').Append(N(value));
            }
        }
        return list.ToString();
    }

    private void Find(string[] f, IPEndPoint from)
    {
        string code = (f.Length > 2 ? f[2] : "").Trim().ToUpperInvariant();
        lock (gate)
        {
            if (!TakeFind(from, UtcNow()))
            {
                Send("ERR|You tried too many room codes: wait a few seconds and try again.", from);
                return;
            }
            if (rooms.TryGetValue(code, out var room) && room.Registered)
            {
                Send(room.Humans > 7 ? "ERR|That room is full." : "OK|" + room.Code + "|" + N(room.Port), from);
                return;
            }
        }
        // The code came from anyone: echoed raw, it put escapes and line breaks on the asker's screen and log.
        Send("ERR|No room with the code " + VisibleText.Of(code, EchoedCodeLength) + ".", from);
    }

    // A room code has four letters and a name sixteen characters; an echo longer than that is cut.
    private const int EchoedCodeLength = 8, EchoedNameLength = 16;

    private static int IntOrZero(string field) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>A CREATE field: the fallback when missing or not a decimal integer, else clamped.</summary>
    internal static int Number(string[] f, int index, int min, int max, int fallback)
    {
        if (index >= f.Length || !int.TryParse(f[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            return fallback;
        return Math.Clamp(value, min, max);
    }
}
