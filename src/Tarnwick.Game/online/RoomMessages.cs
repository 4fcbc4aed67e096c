using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The room messages' fields in wire order. Each record writes and reads exactly the bytes of its message; the
/// settings travel in a different order in each of "tw.welcome", "tw.room" and "tw.settings", and each keeps its own.
/// </summary>
public static partial class RoomMessages
{
    /// <summary>"tw.welcome": the joining client's garage and colour and the room's settings but its bots.</summary>
    public readonly record struct Welcome(byte Garage, byte Color, byte Dirt, byte Cores, byte Build, byte Laps, int Modules, byte ModuleCount)
    {
        public const int Size = 11;

        public static Welcome For(int garage, int color, RoomSettings s) =>
            new((byte)garage, (byte)color, (byte)s.DirtLevel, (byte)s.PowerCores, (byte)s.BuildMinutes, (byte)s.Laps, s.Modules, (byte)s.ModuleCount);

        public void Write(MessageWriter w)
        {
            w.WriteByte(Garage);
            w.WriteByte(Color);
            w.WriteByte(Dirt);
            w.WriteByte(Cores);
            w.WriteByte(Build);
            w.WriteByte(Laps);
            w.WriteInt(Modules);
            w.WriteByte(ModuleCount);
        }

        public static Welcome Read(MessageReader r) =>
            new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadInt(), r.ReadByte());

        /// <summary>The room's settings as the welcome gives them: no bots until the first room state.</summary>
        public RoomSettings Settings() => new()
        {
            Bots = 0,
            DirtLevel = Dirt,
            PowerCores = Cores,
            BuildMinutes = Build,
            Laps = Laps,
            Modules = Modules,
            ModuleCount = ModuleCount,
        };
    }

    /// <summary>"tw.settings", from the host's client: bots, dirt, cores, build, laps, mask, count, unclamped.</summary>
    public static void WriteSettings(MessageWriter w, RoomSettings s)
    {
        w.WriteByte((byte)s.Bots);
        w.WriteByte((byte)s.DirtLevel);
        w.WriteByte((byte)s.PowerCores);
        w.WriteByte((byte)s.BuildMinutes);
        w.WriteByte((byte)s.Laps);
        w.WriteInt(s.Modules);
        w.WriteByte((byte)s.ModuleCount);
    }

    public static RoomSettings ReadSettings(MessageReader r) => new()
    {
        Bots = r.ReadByte(),
        DirtLevel = r.ReadByte(),
        PowerCores = r.ReadByte(),
        BuildMinutes = r.ReadByte(),
        Laps = r.ReadByte(),
        Modules = r.ReadInt(),
        ModuleCount = r.ReadByte(),
    };

    /// <summary>
    /// The course plan: a count, then per position the module index and the mask of garages that voted it out
    /// (0 past the end of the votes). Reading replaces both lists whole.
    /// </summary>
    public static void WritePlan(MessageWriter w, IReadOnlyList<int> plan, IReadOnlyList<int> votes)
    {
        w.WriteByte((byte)plan.Count);
        for (int i = 0; i < plan.Count; i++)
        {
            w.WriteByte((byte)plan[i]);
            w.WriteByte(i < votes.Count ? (byte)votes[i] : (byte)0);
        }
    }

    public static void ReadPlan(MessageReader r, List<int> plan, List<int> votes)
    {
        int n = r.ReadByte();
        var modules = new List<int>(n);
        var masks = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            modules.Add(r.ReadByte());
            masks.Add(r.ReadByte());
        }
        plan.Clear();
        plan.AddRange(modules);
        votes.Clear();
        votes.AddRange(masks);
    }
}
