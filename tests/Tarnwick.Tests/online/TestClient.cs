using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>A room client reduced to what it receives, with a device id of its own.</summary>
internal sealed class TestClient : IDisposable
{
    public RoomNetwork Network { get; }
    public RoomMessages.Welcome? Welcome;
    public RoomMessages.RoomState? Room;
    public readonly List<string> Notices = [];
    public readonly List<RoomMessages.ColorAsk> Asks = [];
    public readonly List<RoomMessages.DesignOf> Designs = [];
    public bool Ended;
    private bool roomSinceWelcome;
    private readonly int port;

    public TestClient(int port, string name, int color = -1, string? payload = null, Settings? store = null)
    {
        store ??= new Settings(Directory.CreateTempSubdirectory("tarnwick-home").FullName);
        Store = store;
        this.port = port;
        byte[] data = payload != null ? System.Text.Encoding.UTF8.GetBytes(payload) : NetProtocol.ConnectPayload(name, color, store);
        var network = new RoomNetwork();
        network.Register(NetProtocol.Welcome, (_, r) => Welcome = RoomMessages.Welcome.Read(r));
        network.Register(NetProtocol.Room, (_, r) =>
        {
            Room = RoomMessages.RoomState.Read(r);
            roomSinceWelcome = Welcome != null;
        });
        network.Register(NetProtocol.Notice, (_, r) => Notices.Add(r.ReadText()));
        network.Register(NetProtocol.ColorAsk, (_, r) => Asks.Add(RoomMessages.ColorAsk.Read(r)));
        network.Register(NetProtocol.Design, (_, r) => Designs.Add(RoomMessages.DesignOf.Read(r)));
        network.ClientDisconnected += _ => Ended = true;
        Assert.True(network.StartClient("127.0.0.1", port, data));
        Network = network;
    }

    public Settings Store { get; }

    /// <summary>Whether a room state has come after the welcome: only such a state shows this client seated.</summary>
    public bool Seated => roomSinceWelcome;

    public void Send(string name, Action<MessageWriter> write, NetDelivery delivery = NetDelivery.ReliableSequenced)
    {
        using var w = NetProtocol.Writer(64);
        write(w);
        Network.Send(name, RoomNetwork.ServerId, w, delivery);
    }

    /// <summary>
    /// Polls until the welcome and a room state after it have come, and says why not: a room state alone can come
    /// first, to a client let in but not yet joined, and does not yet show it seated.
    /// </summary>
    public void AwaitWelcome(TimeSpan patience, Func<string> context)
    {
        var deadline = DateTime.UtcNow + patience;
        while (!roomSinceWelcome && !Ended && DateTime.UtcNow < deadline)
        {
            Network.Poll();
            Thread.Sleep(5);
        }
        Assert.True(roomSinceWelcome, "no welcome from port " + port
            + (Ended ? "; the connection ended: \"" + Network.DisconnectReason + "\"" : "") + "; " + context());
    }

    public void Dispose() => Network.Dispose();
}
