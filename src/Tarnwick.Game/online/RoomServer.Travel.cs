using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Poses that carry a remote car further than a car drives in the time the room saw between them.
public sealed partial class RoomServer
{
    private readonly Dictionary<int, PoseTravel> travel = [];

    // Clients already told of in the log for a jump: a hostile one jumps with every pose.
    private readonly HashSet<ulong> jumpLogged = [];

    /// <summary>A new car is measured from where the room put it, from now.</summary>
    private void StartTravel(IRoomSlot slot)
    {
        if (slot.Car?.Body is { } body) travel[slot.Index] = new PoseTravel(body.Position, unscaledTime);
        else travel.Remove(slot.Index);
    }

    /// <summary>
    /// Hands a pose to the car's playback. One that carries the car further than it can have driven since the last,
    /// by the room's own arrival times, counts as a reset: the car is put there at once and its race gains nothing
    /// from the move.
    /// </summary>
    private void Replay(IRoomSlot slot, CarProxy proxy, CarState pose)
    {
        if (!proxy.Takes(pose))
        {
            proxy.Push(pose);
            return;
        }
        if (!travel.TryGetValue(slot.Index, out var moved))
        {
            travel[slot.Index] = new PoseTravel(pose.Position, unscaledTime);
            proxy.Push(pose);
            return;
        }
        if (moved.Fits(pose.Position, unscaledTime, held: slot.Run is { Started: false }))
        {
            proxy.Push(pose);
            return;
        }
        proxy.Restart(pose);
        slot.Run?.Carried(moved.From, pose.Position);
        if (jumpLogged.Add(slot.ClientId))
            Log.Info("[room] " + slot.Name + "'s car moved " + moved.Distance.ToString("0", CultureInfo.InvariantCulture) + " m in "
                + moved.Elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " s, further than a car drives: such moves count as resets and gain no progress");
    }
}
