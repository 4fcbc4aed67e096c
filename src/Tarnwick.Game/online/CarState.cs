using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The pose of one car on the wire: 54 bytes, no padding.</summary>
public readonly record struct CarState(byte Slot, byte DesignVersion, double Time, Vector3 Position, Quaternion Rotation,
    Vector3 Velocity, float Steer)
{
    /// <summary>Bytes of one pose on the wire.</summary>
    public const int Size = 54;

    /// <summary>
    /// Farthest a car may be from the world's origin along any axis, m: the longest course has about 12 km of road
    /// and the lobby lies beside it, so a pose past this is no car's.
    /// </summary>
    public const float MaxReach = 100_000f;

    // A body's rotation has squared length 1 to rounding; past these it is no body's. With components past about
    // 1e19 the squared length overflows, and such a rotation normalises to zero.
    private const float LeastRotation = 0.25f, MostRotation = 4f;

    /// <summary>The pose of a car now: its chassis body's place and turn, its velocity and its steering.</summary>
    public static CarState Of(VehicleBody car, int slot, int designVersion, double time)
    {
        var body = car.Body;
        return new CarState((byte)slot, (byte)designVersion, time,
            body?.Position ?? car.Transform.Position, body?.Rotation ?? car.Transform.Rotation, car.Velocity, car.SteerInput);
    }

    /// <summary>
    /// Whether the pose can be shown: every number finite, the car within <see cref="MaxReach"/> of the origin and a
    /// rotation of about unit length. Anything else would put NaN, a zero rotation or a point beyond float precision
    /// into the car's bodies, which passes every later comparison.
    /// </summary>
    public bool IsSound =>
        double.IsFinite(Time) && Position.IsFinite && Rotation.IsFinite && Velocity.IsFinite && float.IsFinite(Steer)
        && Within(Position.X) && Within(Position.Y) && Within(Position.Z)
        && Quaternion.Dot(Rotation, Rotation) is >= LeastRotation and <= MostRotation;

    private static bool Within(float metres) => Maths.Abs(metres) <= MaxReach;

    public void Write(MessageWriter writer)
    {
        writer.WriteByte(Slot);
        writer.WriteByte(DesignVersion);
        writer.WriteDouble(Time);
        WriteVector(writer, Position);
        writer.WriteFloat(Rotation.X);
        writer.WriteFloat(Rotation.Y);
        writer.WriteFloat(Rotation.Z);
        writer.WriteFloat(Rotation.W);
        WriteVector(writer, Velocity);
        writer.WriteFloat(Steer);
    }

    public static CarState Read(MessageReader reader)
    {
        byte slot = reader.ReadByte();
        byte version = reader.ReadByte();
        double time = reader.ReadDouble();
        var position = ReadVector(reader);
        var rotation = new Quaternion(reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat());
        var velocity = ReadVector(reader);
        float steer = reader.ReadFloat();
        return new CarState(slot, version, time, position, rotation, velocity, steer);
    }

    private static void WriteVector(MessageWriter writer, Vector3 v)
    {
        writer.WriteFloat(v.X);
        writer.WriteFloat(v.Y);
        writer.WriteFloat(v.Z);
    }

    private static Vector3 ReadVector(MessageReader reader) => new(reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat());
}
