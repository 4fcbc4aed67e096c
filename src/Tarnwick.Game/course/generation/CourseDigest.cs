using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Game;

/// <summary>
/// A SHA-256 fingerprint of a generated course in a fixed little-endian layout, so two peers (or two runs) can
/// tell at a glance whether they made the same course bit for bit.
/// </summary>
public static class CourseDigest
{
    /// <summary>The digest as 64 lower-case hex digits.</summary>
    public static string Of(CourseData course) => Convert.ToHexStringLower(SHA256.HashData(Layout(course)));

    /// <summary>
    /// Seed and count; then per point its position, tangent, width, distance, dirt, dirt bump, owner, bank, lift,
    /// width change, racing line and flags; then the loop figures, gates, jumps and placements.
    /// </summary>
    public static byte[] Layout(CourseData course)
    {
        var bytes = new List<byte>();
        Int(bytes, course.Seed);
        Int(bytes, course.Count);
        for (int i = 0; i < course.Count; i++)
        {
            Float(bytes, course.Points[i].X);
            Float(bytes, course.Points[i].Y);
            Float(bytes, course.Points[i].Z);
            Float(bytes, course.Tangents[i].X);
            Float(bytes, course.Tangents[i].Y);
            Float(bytes, course.Tangents[i].Z);
            Float(bytes, course.Widths[i]);
            Float(bytes, course.Distance[i]);
            bytes.Add(course.Dirt[i] ? (byte)1 : (byte)0);
            Float(bytes, course.DirtBump[i]);
            Int(bytes, course.ModuleAt[i]);
            Float(bytes, course.Bank[i]);
            Float(bytes, course.Lift[i]);
            Float(bytes, course.WidthDelta[i]);
            Float(bytes, course.Line[i]);
            bytes.Add((byte)course.Flags[i]);
        }
        Float(bytes, course.Length);
        Float(bytes, course.MinRadius);
        Float(bytes, course.MaxGrade);
        Int(bytes, course.Attempts);
        bytes.Add(course.Fallback ? (byte)1 : (byte)0);
        Int(bytes, course.Checkpoints.Length);
        foreach (int gate in course.Checkpoints) Int(bytes, gate);
        Int(bytes, course.Jumps.Count);
        foreach (var jump in course.Jumps)
        {
            Int(bytes, jump.Index);
            Float(bytes, jump.Length);
            Float(bytes, jump.Height);
        }
        Int(bytes, course.Modules.Count);
        foreach (var placement in course.Modules)
        {
            var name = Encoding.UTF8.GetBytes(placement.Module.Name);
            Int(bytes, name.Length);
            bytes.AddRange(name);
            Int(bytes, placement.From);
            Int(bytes, placement.To);
            Int(bytes, placement.Index);
        }
        return [.. bytes];
    }

    private static void Int(List<byte> bytes, int value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        bytes.AddRange(buffer);
    }

    private static void Float(List<byte> bytes, float value) => Int(bytes, BitConverter.SingleToInt32Bits(value));
}
