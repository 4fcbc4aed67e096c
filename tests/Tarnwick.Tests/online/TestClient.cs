using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>A room client reduced to what it receives, with a device id of its own.</summary>
internal sealed class TestClient : IDisposable
{
    public readonly RoomNetwork Network = new();
    public RoomMessages.Welcome? Welcome;
    public RoomMessages.RoomState? Room;
    public readonly List<string> Notices = [];
    public readonly List<RoomMessages.ColorAsk> Asks = [];
    public readonly List<RoomMessages.DesignOf> Designs = [];
    public bool Ended;

    public TestClient(int port, string name, int color = -1, string? payload = null, Settings? store = null)
    {
        store ??= new Settings(Directory.CreateTempSubdirectory("tarnwick-home").FullName);
        Store = store;
        Network.Register(NetProtocol.Welcome, (_, r) => Welcome = RoomMessages.Welcome.Read(r));
        Network.Register(NetProtocol.Room, (_, r) => Room = RoomMessages.RoomState.Read(r));
        Network.Register(NetProtocol.Notice, (_, r) => Notices.Add(r.ReadText()));
        Network.Register(NetProtocol.ColorAsk, (_, r) => Asks.Add(RoomMessages.ColorAsk.Read(r)));
        Network.Register(NetProtocol.Design, (_, r) => Designs.Add(RoomMessages.DesignOf.Read(r)));
        Network.ClientDisconnected += _ => Ended = true;
        var bytes = payload != null ? System.Text.Encoding.UTF8.GetBytes(payload) : NetProtocol.ConnectPayload(name, color, store);
        Assert.True(Network.StartClient("127.0.0.1", port, bytes));
    }

    public Settings Store { get; }

    public void Send(string name, Action<MessageWriter> write, NetDelivery delivery = NetDelivery.ReliableSequenced)
    {
        using var w = NetProtocol.Writer(64);
        write(w);
        Network.Send(name, RoomNetwork.ServerId, w, delivery);
    }

    public void Dispose() => Network.Dispose();
}
