namespace Tarnwick.Game;

/// <summary>
/// What a room server needs of the game flow: the room's settings, phase and slots, and the slot, colour,
/// test-drive, vote and lobby operations with their own rules. The game's controller provides it.
/// </summary>
public interface IRoomGame
{
    RoomSettings Settings { get; }

    /// <summary>The phase: Menu 0, Lobby 1, Race 2, Results 3.</summary>
    int Phase { get; }

    /// <summary>The race waits for its course to be generated.</summary>
    bool WaitingForRaceCourse { get; }

    /// <summary>Garages of the lobby (8).</summary>
    int GarageCount { get; }

    /// <summary>Entries of the player colour table (16).</summary>
    int ColorCount { get; }

    /// <summary>The room's slots, sorted by garage.</summary>
    IReadOnlyList<IRoomSlot> Slots { get; }

    IRoomSlot? SlotAt(int garage);
    IRoomSlot? SlotWithColor(int color);

    /// <summary>A new remote player's slot in a garage, not yet added, without a colour.</summary>
    IRoomSlot NewRemoteSlot(int garage, string name, ulong clientId);

    /// <summary>A new bot slot in a garage, not yet added.</summary>
    IRoomSlot NewBot(int garage);

    void AddSlot(IRoomSlot slot);
    void RemoveSlot(IRoomSlot slot);
    void ClearSlots();

    int FreeColor(int preferred);
    void SetSlotColor(IRoomSlot slot, int color);

    /// <summary>The colour rule of the authority: free colours are taken, bots swap, humans keep theirs.</summary>
    bool RequestColor(IRoomSlot slot, int color);

    void ApplySettings();
    void ChangeSettings(RoomSettings settings);
    void EnterLobby();

    bool StartTesting(IRoomSlot slot);
    void StopTesting(IRoomSlot slot);

    void ApplyVote(IRoomSlot slot, int position, int module);

    /// <summary>Forgets a garage's votes on the course plan, so the next player there does not inherit them.</summary>
    void ClearVotes(int garage);

    /// <summary>The design the slot drives, or none.</summary>
    VehicleDesign? DesignOf(IRoomSlot slot);

    /// <summary>Shows a short message; a dedicated server logs it.</summary>
    void Say(string text);

    /// <summary>
    /// The room state as the game holds it: phase, timers, seed, settings, plan and every garage. The server adds
    /// the host and the room code.
    /// </summary>
    RoomMessages.RoomState DescribeRoom();

    /// <summary>Ends the program: an empty room that a master started closes.</summary>
    void Quit();
}
