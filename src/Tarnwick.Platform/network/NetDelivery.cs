namespace Tarnwick.Platform;

/// <summary>How a room message travels.</summary>
public enum NetDelivery
{
    /// <summary>May be lost or come out of order; for poses that the next one replaces.</summary>
    Unreliable,

    /// <summary>Arrives once, in order, within one packet.</summary>
    ReliableSequenced,

    /// <summary>Arrives once, in order, split over packets when it is large.</summary>
    ReliableFragmented,
}
