using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// What the server sends: the room state, designs, notices and poses, and its reports to the master.
public sealed partial class RoomServer
{
    private const float ReportInterval = 2f;
    private const float EmptyRoomLife = 30f;

    private readonly List<CarState> poses = new(8);
    private UdpClient? registrar;
    private float registerTimer, emptyFor;
    private bool closing;

    private bool roomChanged;

    /// <summary>
    /// The room state goes to every client at the end of this frame (<see cref="Update"/>), once however many
    /// changes the frame made: each request broadcasting the whole room let one client multiply the traffic to all.
    /// </summary>
    public void SendRoomNow() => roomChanged = true;

    /// <summary>Sends the room state to every client now and restarts its 0.2 s timer.</summary>
    private void SendRoom()
    {
        roomTimer = NetProtocol.RoomInterval;
        roomChanged = false;
        if (Network is not { IsListening: true } network || network.ConnectedClients.Count == 0) return;
        var room = game.DescribeRoom();
        room.Host = HostSlotOf() is { } host ? (byte)host.Index : RoomMessages.RoomState.NoHost;
        room.Code = RoomCode;
        using var w = NetProtocol.Writer(1024);
        room.Write(w);
        network.SendToAll(NetProtocol.Room, w, NetDelivery.ReliableFragmented);
    }

    /// <summary>The design a slot drives, to one client.</summary>
    public void SendDesign(IRoomSlot slot, ulong clientId)
    {
        if (game.DesignOf(slot) is not { } design) return;
        var packed = NetProtocol.Pack(design);
        using var w = NetProtocol.Writer(packed.Length + 16);
        new RoomMessages.DesignOf((byte)slot.Index, (byte)slot.DesignVersion, packed).Write(w);
        Network?.Send(NetProtocol.Design, clientId, w, NetDelivery.ReliableFragmented);
    }

    public void SendNotice(ulong clientId, string text)
    {
        using var w = NetProtocol.Writer(256);
        w.WriteText(text);
        Network?.Send(NetProtocol.Notice, clientId, w, NetDelivery.ReliableSequenced);
    }

    /// <summary>Every car's pose: the last one received for remote cars, the car itself for the server's own.</summary>
    public void SendCars()
    {
        if (Network is not { IsListening: true } network || network.ConnectedClients.Count == 0) return;
        double now = network.Time;
        poses.Clear();
        foreach (var slot in game.Slots)
        {
            if (slot.Car is not { } car) continue;
            if (slot.Proxy != null)
            {
                if (lastStates.TryGetValue(slot.Index, out var last)) poses.Add(last);
            }
            else poses.Add(CarState.Of(car, slot.Index, slot.DesignVersion, now));
        }
        using var w = NetProtocol.Writer(512);
        RoomMessages.WriteCars(w, poses);
        network.SendToAll(NetProtocol.Cars, w, NetDelivery.Unreliable);
    }

    private void ReportWhenDue(float deltaSeconds)
    {
        registerTimer -= deltaSeconds;
        if (registerTimer <= 0)
        {
            registerTimer = ReportInterval;
            ReportToMaster();
        }
        if (HumanCount() > 0)
        {
            emptyFor = 0;
            return;
        }
        emptyFor += deltaSeconds;
        if (emptyFor > EmptyRoomLife && !closing)
        {
            closing = true;
            Log.Info("[server] room " + RoomCode + " is empty: closing");
            game.Quit();
        }
    }

    /// <summary>One REG datagram about this room to the master on this machine.</summary>
    public void ReportToMaster()
    {
        try
        {
            registrar ??= new UdpClient(AddressFamily.InterNetwork);
            var s = game.Settings;
            string text = string.Join('|', MasterClient.Tag, "REG", RoomCode, HostSlotOf()?.Name ?? "-", N(HumanCount()),
                N(game.Slots.Count(x => x.IsBot)), N(game.Phase), N(s.DirtLevel), N(s.PowerCores), N(s.BuildMinutes), N(s.Laps),
                PrivateRoom ? "1" : "0");
            var bytes = Encoding.UTF8.GetBytes(text);
            registrar.Send(bytes, bytes.Length, new IPEndPoint(IPAddress.Loopback, MasterPort));
        }
        catch (Exception e)
        {
            Log.Warning("[server] couldn't report to the master: " + e.Message);
        }
    }
}
