namespace Tarnwick.Platform;

/// <summary>
/// A control named by path: "&lt;Device&gt;" with an optional "{Usage}" of the device, then the control's segments,
/// as in "&lt;Gamepad&gt;/leftStick/x" or "&lt;XRController&gt;{LeftHand}/{Trigger}". <see cref="Control"/> keeps the
/// segments joined by '/'.
/// </summary>
public readonly record struct ControlPath(string Device, string? DeviceUsage, string Control)
{
    /// <summary>Reads a path; throws <see cref="FormatException"/> when it is not of the form above.</summary>
    public static ControlPath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith('<')) throw Bad(path, "it must start with <Device>");
        int close = path.IndexOf('>');
        if (close < 2) throw Bad(path, "the device name is missing");
        string device = path[1..close];
        int at = close + 1;
        string? usage = null;
        if (at < path.Length && path[at] == '{')
        {
            int end = path.IndexOf('}', at);
            if (end < 0) throw Bad(path, "a { is not closed");
            usage = path[(at + 1)..end];
            if (usage.Length == 0) throw Bad(path, "the device usage is empty");
            at = end + 1;
        }
        if (at >= path.Length || path[at] != '/') throw Bad(path, "a control must follow the device");
        string control = path[(at + 1)..];
        foreach (var segment in control.Split('/'))
            if (!IsSegment(segment)) throw Bad(path, "the control segment \"" + segment + "\" is not a name or {Usage}");
        return new ControlPath(device, usage, control);
    }

    public string[] Segments => Control.Split('/');

    public override string ToString() => "<" + Device + ">" + (DeviceUsage != null ? "{" + DeviceUsage + "}" : "") + "/" + Control;

    private static bool IsSegment(string s)
    {
        if (s.Length >= 2 && s[0] == '{' && s[^1] == '}') s = s[1..^1];
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    private static FormatException Bad(string path, string why) => new("Control path \"" + path + "\": " + why + ".");
}
