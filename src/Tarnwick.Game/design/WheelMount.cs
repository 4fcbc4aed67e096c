namespace Tarnwick.Game;

/// <summary>How a wheel block hangs on its car.</summary>
/// <param name="BlockIndex">The wheel block's index.</param>
/// <param name="Steers">The chosen chain passes through a steering hinge.</param>
/// <param name="Suspended">The chosen chain ends in a suspension.</param>
/// <param name="Attached">The wheel is joined to some block along its axle.</param>
/// <param name="Chain">Joint blocks from the wheel outward, hinges first, then the suspension; null when not attached.</param>
public readonly record struct WheelMount(int BlockIndex, bool Steers, bool Suspended, bool Attached, IReadOnlyList<int>? Chain);
