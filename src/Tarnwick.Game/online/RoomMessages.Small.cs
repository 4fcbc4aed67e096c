using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class RoomMessages
{
    /// <summary>"tw.design": the design a garage's car is built from, with its version.</summary>
    public readonly record struct DesignOf(byte Garage, byte Version, byte[] Packed)
    {
        public void Write(MessageWriter w)
        {
            w.WriteByte(Garage);
            w.WriteByte(Version);
            w.WriteBytes(Packed);
        }

        public static DesignOf Read(MessageReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadBytes());
    }

    /// <summary>"tw.cars": the count, then the poses.</summary>
    public static void WriteCars(MessageWriter w, IReadOnlyList<CarState> poses)
    {
        w.WriteByte((byte)poses.Count);
        foreach (var pose in poses) pose.Write(w);
    }

    /// <summary>Reads "tw.cars" into a list; a message shorter than its count throws before anything is added.</summary>
    public static void ReadCars(MessageReader r, List<CarState> into)
    {
        int n = r.ReadByte();
        if (n * CarState.Size > r.Remaining) throw new MessageReadException(n + " poses do not fit the " + r.Remaining + " bytes left");
        for (int i = 0; i < n; i++) into.Add(CarState.Read(r));
    }

    /// <summary>"tw.colorask": who asks, the colour they want (the receiver's) and the one they offer.</summary>
    public readonly record struct ColorAsk(byte From, byte Color, byte Offer)
    {
        public void Write(MessageWriter w)
        {
            w.WriteByte(From);
            w.WriteByte(Color);
            w.WriteByte(Offer);
        }

        public static ColorAsk Read(MessageReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte());
    }

    /// <summary>"tw.testing": the car came out (with its packed design) or went back in.</summary>
    public readonly record struct Testing(bool On, byte[]? Packed)
    {
        public void Write(MessageWriter w)
        {
            w.WriteBool(On);
            if (On) w.WriteBytes(Packed ?? []);
        }

        public static Testing Read(MessageReader r)
        {
            bool on = r.ReadBool();
            return new Testing(on, on ? r.ReadBytes() : null);
        }
    }

    /// <summary>"tw.colorreply": the asker's garage and the answer.</summary>
    public readonly record struct ColorReply(byte Asker, byte Answer)
    {
        public void Write(MessageWriter w)
        {
            w.WriteByte(Asker);
            w.WriteByte(Answer);
        }

        public static ColorReply Read(MessageReader r) => new(r.ReadByte(), r.ReadByte());
    }

    /// <summary>"tw.admin": kick or ban, and the target's garage.</summary>
    public readonly record struct Admin(byte Action, byte Garage)
    {
        public void Write(MessageWriter w)
        {
            w.WriteByte(Action);
            w.WriteByte(Garage);
        }

        public static Admin Read(MessageReader r) => new(r.ReadByte(), r.ReadByte());
    }

    /// <summary>"tw.vote": the plan position and the module the voter sees there.</summary>
    public readonly record struct Vote(byte Position, byte Module)
    {
        public void Write(MessageWriter w)
        {
            w.WriteByte(Position);
            w.WriteByte(Module);
        }

        public static Vote Read(MessageReader r) => new(r.ReadByte(), r.ReadByte());
    }
}
