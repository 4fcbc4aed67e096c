using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

internal static partial class Flood
{
    /// <summary>A room client on its own thread: the honest player who drives, or the flooder.</summary>
    private sealed class Player : IDisposable
    {
        private readonly RoomNetwork network = new();
        private readonly ConcurrentQueue<Action> work = new();
        private readonly Thread thread;
        private readonly List<double> ownPoseTimes = [];
        private volatile bool stop, driving;
        private volatile int garage = -1;
        private volatile RoomMessages.RoomState? lastRoom;
        private double nextPose;

        public Player(int port, string name)
        {
            network.Register(NetProtocol.Welcome, (_, r) => garage = RoomMessages.Welcome.Read(r).Garage);
            network.Register(NetProtocol.Room, (_, r) =>
            {
                RoomStates++;
                RoomBytes += r.Remaining;
                lastRoom = RoomMessages.RoomState.Read(r);
            });
            network.Register(NetProtocol.Notice, (_, _) => Notices++);
            network.Register(NetProtocol.Design, (_, _) => Designs++);
            network.Register(NetProtocol.Cars, (_, r) =>
            {
                var poses = new List<CarState>();
                RoomMessages.ReadCars(r, poses);
                if (!poses.Any(p => p.Slot == garage)) return;
                OwnPoses++;
                lock (ownPoseTimes) ownPoseTimes.Add(Since.Elapsed.TotalSeconds);
            });
            network.ClientDisconnected += _ => Ended = true;
            var store = new Settings(Directory.CreateTempSubdirectory("tarnwick-flood-player").FullName);
            if (!network.StartClient("127.0.0.1", port, NetProtocol.ConnectPayload(name, -1, store))) throw new InvalidOperationException("no client");
            thread = new Thread(Loop) { IsBackground = true, Name = name };
            thread.Start();
        }

        public long OwnPoses { get; private set; }
        public long RoomStates { get; private set; }
        public long RoomBytes { get; private set; }
        public long Notices { get; private set; }
        public long Designs { get; private set; }
        public bool Ended { get; private set; }
        public string Reason => network.DisconnectReason;
        public int ClockAnswers => network.ClockAnswersTaken;
        public int Garage => garage;
        public int Color => lastRoom?.Slots[garage] is { } s ? s.Color : -1;

        public bool WaitWelcome(TimeSpan patience)
        {
            var end = DateTime.UtcNow + patience;
            // A room state can come before the welcome: the room sends to every approved client.
            while (DateTime.UtcNow < end && (lastRoom == null || garage < 0)) Thread.Sleep(20);
            return lastRoom != null && garage >= 0;
        }

        /// <summary>Out for a test drive with the starter car, a pose every 0.05 s from then on.</summary>
        public void StartDriving() => work.Enqueue(() =>
        {
            Send(NetProtocol.Testing, new RoomMessages.Testing(true, NetProtocol.Pack(VehicleDesign.Starter())).Write, NetDelivery.ReliableFragmented);
            driving = true;
        });

        /// <summary>The longest time between two of the own poses coming back after a moment, ms.</summary>
        public long LongestGapMs(double since)
        {
            lock (ownPoseTimes)
            {
                var times = ownPoseTimes.Where(t => t >= since).ToList();
                if (times.Count < 2) return -1;
                return (long)Math.Round(times.Zip(times.Skip(1), (a, b) => b - a).Max() * 1000);
            }
        }

        /// <summary>Sends the kind of message at the rate for the time, on this player's thread; the messages sent.</summary>
        public long Flood(string kind, int rate, double seconds, Player victim, int port)
        {
            long sent = 0;
            using var done = new ManualResetEventSlim();
            work.Enqueue(() =>
            {
                try { sent = FloodHere(kind, rate, seconds, victim, port); }
                finally { done.Set(); }
            });
            done.Wait();
            return sent;
        }

        private long FloodHere(string kind, int rate, double seconds, Player victim, int port)
        {
            var random = new Random(17);
            using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var room = new IPEndPoint(IPAddress.Loopback, port);
            byte[] starter = NetProtocol.Pack(VehicleDesign.Starter());
            byte[] bomb = kind == "bigdesign" ? DesignBomb() : [];
            byte[] bigCar = kind == "bigcar" ? NetProtocol.Pack(Bench.ThreeHundredBlocks()) : [];
            var noise = new byte[kind == "bigtesting" ? 4 : 0][];
            for (int i = 0; i < noise.Length; i++) random.NextBytes(noise[i] = new byte[BigMessage]);
            var watch = Stopwatch.StartNew();
            long sent = 0;
            while (watch.Elapsed.TotalSeconds < seconds && !Ended)
            {
                long due = (long)(watch.Elapsed.TotalSeconds * rate);
                for (; sent < due; sent++)
                {
                    switch (kind)
                    {
                        case "testing":
                            Send(NetProtocol.Testing, new RoomMessages.Testing(sent % 2 == 0, starter).Write, NetDelivery.ReliableFragmented);
                            break;
                        case "color":
                            // The bots' colours: each one taken swaps with a bot.
                            Send(NetProtocol.PickColor, w => w.WriteByte((byte)(sent % 3)), NetDelivery.ReliableSequenced);
                            break;
                        case "vote":
                            int module = lastRoom is { Plan.Count: > 0 } r ? r.Plan[0] : 0;
                            Send(NetProtocol.Vote, new RoomMessages.Vote(0, (byte)module).Write, NetDelivery.ReliableSequenced);
                            break;
                        case "colorask":
                            Send(NetProtocol.PickColor, w => w.WriteByte((byte)Math.Max(0, victim.Color)), NetDelivery.ReliableSequenced);
                            break;
                        case "mycar":
                            Send(NetProtocol.MyCar, new CarState((byte)garage, 0, network.Time, default, Quaternion.Identity, default, 0).Write, NetDelivery.Unreliable);
                            break;
                        case "clock":
                            using (var w = new MessageWriter(16))
                            {
                                w.WriteDouble(network.Time);
                                network.Send("~clock?", RoomNetwork.ServerId, w, NetDelivery.Unreliable);
                            }
                            break;
                        case "bigdesign":
                            Send(NetProtocol.MyDesign, w => w.WriteBytes(bomb), NetDelivery.ReliableFragmented);
                            break;
                        case "bigcar":
                            // Out and in again: every drive out builds the car of 300 blocks anew.
                            Send(NetProtocol.Testing, new RoomMessages.Testing(sent % 2 == 0, bigCar).Write, NetDelivery.ReliableFragmented);
                            break;
                        case "bigtesting":
                            Send(NetProtocol.Testing, w => w.WriteBytes(noise[sent % noise.Length].AsSpan()), NetDelivery.ReliableFragmented);
                            break;
                        case "junk":
                            var junk = new byte[random.Next(1, 200)];
                            random.NextBytes(junk);
                            stranger.SendTo(junk, room);
                            break;
                    }
                }
                network.Poll();
                Thread.Sleep(1);
            }
            return sent;
        }

        /// <summary>Random bytes of a message just inside the largest a writer may grow to.</summary>
        private const int BigMessage = 130_000;

        /// <summary>A few kilobytes of gzip that inflate to a block list of empty objects just inside a mebibyte.</summary>
        private static byte[] DesignBomb()
        {
            var text = new System.Text.StringBuilder("{\"blocks\":[{}");
            while (text.Length + 5 <= 1_048_566) text.Append(",{}");
            text.Append("]}");
            using var buffer = new MemoryStream();
            using (var zip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
                zip.Write(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
            return buffer.ToArray();
        }

        private void Send(string name, Action<MessageWriter> write, NetDelivery delivery)
        {
            using var w = NetProtocol.Writer(64);
            write(w);
            network.Send(name, RoomNetwork.ServerId, w, delivery);
        }

        private void Loop()
        {
            while (!stop)
            {
                network.Poll();
                while (work.TryDequeue(out var job)) job();
                double now = Since.Elapsed.TotalSeconds;
                if (driving && garage >= 0 && now >= nextPose)
                {
                    nextPose = now + NetProtocol.SendInterval;
                    Send(NetProtocol.MyCar, new CarState((byte)garage, 0, network.Time, new Vector3(0, 1, 0), Quaternion.Identity, default, 0).Write, NetDelivery.Unreliable);
                }
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            stop = true;
            thread.Join(5000);
            network.Dispose();
        }
    }
}
