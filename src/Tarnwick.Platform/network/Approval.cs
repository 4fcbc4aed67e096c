namespace Tarnwick.Platform;

/// <summary>A room server's answer to a joining client: let in, or refused with a reason the client is shown.</summary>
public readonly record struct Approval(bool Approved, string Reason)
{
    public static Approval Accept() => new(true, "");

    public static Approval Refuse(string reason) => new(false, reason);
}
