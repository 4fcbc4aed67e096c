using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The pose of one car on the wire: 54 bytes, no padding.</summary>
public readonly record struct CarState(byte Slot, byte DesignVersion, double Time, Vector3 Position, Quaternion Rotation,
    Vector3 Velocity, float Steer)
{
    /// <summary>Bytes of one pose on the wire.</summary>
    public const int Size = 54;

    // A unit rotation has squared length 1; below this it cannot be turned into one.
    private const float LeastRotation = 1e-6f;

    /// <summary>The pose of a car now: its chassis body's place and turn, its velocity and its steering.</summary>
    public static CarState Of(VehicleBody car, int slot, int designVersion, double time)
    {
        var body = car.Body;
        return new CarState((byte)slot, (byte)designVersion, time,
            body?.Position ?? car.Transform.Position, body?.Rotation ?? car.Transform.Rotation, car.Velocity, car.SteerInput);
    }

    /// <summary>
    /// Whether the pose can be shown: every number finite and a rotation that is not zero. Anything else would put
    /// NaN into the car's bodies, which passes every later comparison.
    /// </summary>
    public bool IsSound =>
        double.IsFinite(Time) && Position.IsFinite && Rotation.IsFinite && Velocity.IsFinite && float.IsFinite(Steer)
        && Quaternion.Dot(Rotation, Rotation) >= LeastRotation;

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
