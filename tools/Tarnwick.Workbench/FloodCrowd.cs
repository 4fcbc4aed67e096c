namespace Tarnwick.Workbench;

internal static partial class Flood
{
    /// <summary>The flooding clients: each floods at the full rate on its own thread, and all leave together.</summary>
    private sealed class Crowd(int port, int count) : IDisposable
    {
        private readonly List<Player> players = [.. Enumerable.Range(1, Math.Max(1, count)).Select(i => new Player(port, count > 1 ? "Flood" + i : "Flood"))];

        public Player First => players[0];

        /// <summary>Room states, their bytes and notices that came to all of them.</summary>
        public (long Rooms, long Bytes, long Notices) Received =>
            (players.Sum(p => p.RoomStates), players.Sum(p => p.RoomBytes), players.Sum(p => p.Notices));

        public bool WaitWelcome(TimeSpan patience) => players.All(p => p.WaitWelcome(patience));

        public long Flood(string kind, int rate, double seconds, Player victim, int port) =>
            players.Select(p => Task.Run(() => p.Flood(kind, rate, seconds, victim, port))).ToArray().Sum(t => t.Result);

        /// <summary>Every flooder disconnects; the room hears of it at once.</summary>
        public void Leave()
        {
            foreach (var p in players) p.Dispose();
            players.Clear();
        }

        public void Dispose() => Leave();
    }
}
