using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class RoomMessages
{
    /// <summary>A garage as "tw.room" shows it; the result's lap count is the room's laps.</summary>
    public sealed record SlotState(string Name, byte Color, bool Bot, bool Ready, bool Out, byte DesignVersion, byte Grid,
        bool Racing, byte Place, byte Lap, bool Finished, float Time, float BestLap)
    {
        /// <summary>Grid position of a slot without a course run.</summary>
        public const byte NoGrid = 255;

        public void Write(MessageWriter w)
        {
            w.WriteText(Name);
            w.WriteByte(Color);
            w.WriteBool(Bot);
            w.WriteBool(Ready);
            w.WriteBool(Out);
            w.WriteByte(DesignVersion);
            w.WriteByte(Grid);
            w.WriteBool(Racing);
            w.WriteByte(Place);
            w.WriteByte(Lap);
            w.WriteBool(Finished);
            w.WriteFloat(Time);
            w.WriteFloat(BestLap);
        }

        public static SlotState Read(MessageReader r) => new(r.ReadText(), r.ReadByte(), r.ReadBool(), r.ReadBool(), r.ReadBool(),
            r.ReadByte(), r.ReadByte(), r.ReadBool(), r.ReadByte(), r.ReadByte(), r.ReadBool(), r.ReadFloat(), r.ReadFloat());
    }

    /// <summary>"tw.room": the whole room as the server has it, sent every 0.2 s and after every change.</summary>
    public sealed class RoomState
    {
        /// <summary>Host garage of a room without a host.</summary>
        public const byte NoHost = 255;

        /// <summary>Garages a client reads, whatever count the message gives.</summary>
        public const int MaxSlots = 8;

        public byte Phase;
        public float TimeLeft;
        public double RaceStart;
        public float EndsIn = -1;
        public int Seed;
        public byte Dirt, Laps, Cores, Build, Bots;
        public int Modules;
        public byte ModuleCount;
        public List<int> Plan = [];
        public List<int> Votes = [];
        public byte Host = NoHost;
        public string Code = "";

        /// <summary>The garages in index order; none for an empty garage. Its length is the slot count sent.</summary>
        public SlotState?[] Slots = new SlotState?[MaxSlots];

        public void Write(MessageWriter w)
        {
            w.WriteByte(Phase);
            w.WriteFloat(TimeLeft);
            w.WriteDouble(RaceStart);
            w.WriteFloat(EndsIn);
            w.WriteInt(Seed);
            w.WriteByte(Dirt);
            w.WriteByte(Laps);
            w.WriteByte(Cores);
            w.WriteByte(Build);
            w.WriteByte(Bots);
            w.WriteInt(Modules);
            w.WriteByte(ModuleCount);
            WritePlan(w, Plan, Votes);
            w.WriteByte(Host);
            w.WriteText(Code);
            w.WriteByte((byte)Slots.Length);
            foreach (var slot in Slots)
            {
                w.WriteBool(slot != null);
                slot?.Write(w);
            }
        }

        /// <summary>Reads a room state; garages past the eighth are left unread, as a client does.</summary>
        public static RoomState Read(MessageReader r)
        {
            var s = new RoomState
            {
                Phase = r.ReadByte(),
                TimeLeft = r.ReadFloat(),
                RaceStart = r.ReadDouble(),
                EndsIn = r.ReadFloat(),
                Seed = r.ReadInt(),
                Dirt = r.ReadByte(),
                Laps = r.ReadByte(),
                Cores = r.ReadByte(),
                Build = r.ReadByte(),
                Bots = r.ReadByte(),
                Modules = r.ReadInt(),
                ModuleCount = r.ReadByte(),
            };
            ReadPlan(r, s.Plan, s.Votes);
            s.Host = r.ReadByte();
            s.Code = r.ReadText();
            int count = r.ReadByte();
            s.Slots = new SlotState?[Math.Min(count, MaxSlots)];
            for (int i = 0; i < s.Slots.Length; i++)
                s.Slots[i] = r.ReadBool() ? SlotState.Read(r) : null;
            return s;
        }
    }
}
