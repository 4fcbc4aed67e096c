/*
 * Builds the body mesh of a block, and the hub mesh of a wheel, from boxes, wedges and cylinders
 * centred on the block's origin. BuildBody picks the shape by kind and passes one Builder through
 * the helpers, which append faces until ToMesh turns them into a mesh. The Builder's Plain flag is
 * shared state: faces added while it is clear carry the cell grid, the rest one plain coordinate,
 * so the order of flag changes and shape calls matters. The helpers leave the flag clear when they
 * return.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    /// <summary>
    /// A kind without a case adds no faces, so the result is then an empty mesh and not null.
    /// </summary>
    private static Mesh BuildBody(BlockType type, Int3 size)
    {
        Vector3 ext = ExtentOf(size);
        var b = new Builder(ext);
        float x = ext.X, y = ext.Y, z = ext.Z;
        switch (type)
        {
            case BlockType.Box or BlockType.PowerCore or BlockType.ElectricMotor:
                b.Box(Vector3.Zero, ext);
                break;
            case BlockType.Wedge:
                b.Wedge(ext);
                break;
            case BlockType.Seat:
                AddSeat(b, ext);
                break;
            case BlockType.Suspension:
                AddSuspensionFrame(b, ext);
                break;
            case BlockType.SteeringHinge or BlockType.WideSteeringHinge:
                AddHinge(b, ext);
                break;
            case BlockType.RoadWheel:
                Plainly(b, () => b.CylinderX(Vector3.Zero, y / 2, 0.96f * x, 28, 0));
                break;
            // The tread alternates between full radius and 9 % less, and an even count of 20
            // segments lets that pattern close on itself.
            case BlockType.OffroadWheel:
                Plainly(b, () => b.CylinderX(Vector3.Zero, y / 2, 0.96f * x, 20, 0.09f));
                break;
            case BlockType.SmallEngine:
                // The lower 65 % of the block; the head sits on it as a detail.
                b.Box(new(0, y * 0.65f * 0.5f - y * 0.5f, 0), new(x, 0.65f * y, z));
                break;
            case BlockType.V8Engine:
                AddV8(b, ext);
                break;
            case BlockType.Headlight or BlockType.Taillight:
                Plainly(b, () => b.Box(Vector3.Zero, ext));
                break;
            case BlockType.Spoiler:
                Plainly(b, () =>
                {
                    b.Box(new(-0.28f * x, -0.08f * y, 0), new(0.08f * x, 0.72f * y, 0.18f * z));
                    b.Box(new(0.28f * x, -0.08f * y, 0), new(0.08f * x, 0.72f * y, 0.18f * z));
                    b.Box(new(0, 0.28f * y, 0), new(0.96f * x, 0.2f * y, 0.72f * z));
                });
                break;
            // The backing fills only the rearmost PlateBack of the block's depth; AddPlateFace
            // starts its face where this one ends.
            case BlockType.LicensePlate:
                Plainly(b, () => b.Box(new(0, 0, z * -0.5f + PlateBack / 2), new(x, y, PlateBack)));
                break;
        }
        return b.ToMesh(type + "_" + SizeName(size));
    }

    private static Mesh BuildHub(BlockType type, Int3 size)
    {
        Vector3 ext = ExtentOf(size);
        float k = type == BlockType.OffroadWheel ? 0.48f : 0.55f;
        float radius = k * ext.Y / 2;
        var b = new Builder(ext) { Plain = true };
        b.CylinderX(Vector3.Zero, radius, ext.X, 8, 0);
        // The bar is 0.02 longer than the hub, so it sticks out 0.01 at each end and its ends
        // don't coincide with the hub's caps.
        b.Box(Vector3.Zero, new(ext.X + 0.02f, radius / 2, radius / 2));
        return b.ToMesh(FormattableString.Invariant($"Hub_{type}_{size.X}"));
    }

    /// <summary>
    /// Plain ends up false whatever it was before, so calls must not be nested inside another plain
    /// stretch.
    /// </summary>
    private static void Plainly(Builder b, Action add)
    {
        b.Plain = true;
        add();
        b.Plain = false;
    }

    private static void AddSeat(Builder b, Vector3 ext)
    {
        float x = ext.X, y = ext.Y, z = ext.Z;
        float floorTop = FloorTop(ext), width = SeatWidth(ext), dashTop = DashTop(ext), dashBack = DashBack(ext);
        float legRoom = 0.1f * z;

        b.Box(new(0, SeatFloor / 2 - y / 2, 0), new(x, SeatFloor, z));
        b.Plain = true;
        // Centre and depth are chosen so that the cushion runs from the back face at -z/2 to
        // legRoom; with z = 0.5 that is -0.25 to 0.05.
        b.Box(new(0, floorTop + 0.035f, (legRoom - z / 2) / 2), new(width, 0.07f, z / 2 + legRoom));
        b.Box(new(0, (y / 2 + floorTop) / 2, 0.035f - z / 2), new(width, y / 2 - floorTop, 0.07f));
        // The side bolsters start at the backrest's front, 0.07 from the back face, and end level
        // with the cushion.
        for (int side = -1; side <= 1; side += 2)
            b.Box(new(side * (width / 2 - 0.015f), floorTop + 0.1f, (legRoom + 0.07f - z / 2) / 2), new(0.03f, 0.06f, z / 2 + legRoom - 0.07f));
        b.Box(new(0, (floorTop + dashTop) / 2, (z / 2 + dashBack) / 2), new(x, dashTop - floorTop, DashDepth));
        b.Box(new(0, dashTop + VisorThick / 2, z / 2 - VisorDepth / 2), new(x / 2, VisorThick, VisorDepth));

        // The column runs from the wheel's hub forward and down into the dashboard.
        Vector3 wheel = SteeringWheelPosition(ext);
        Vector3 along = SteeringWheelTilt * Vector3.Forward;
        // Dividing the z gap by along.Z gives the length along the tilted column: a gap of 0.1
        // with along.Z = 0.8 needs 0.125. The extra 0.02 buries the end in the dashboard.
        float length = (dashBack - wheel.Z) / along.Z + 0.02f;
        b.Box(wheel + along * (length / 2), new(0.035f, 0.035f, length), SteeringWheelTilt, Builder.AllFaces);
        b.Plain = false;
    }

    private static void AddSuspensionFrame(Builder b, Vector3 ext)
    {
        float x = ext.X, y = ext.Y, z = ext.Z;
        // Only the top face keeps the cell grid. The plate covers the first 0.25 along x, the cell
        // whose upper face is a connection in BlockCatalog.
        b.Box(new(0.125f - x / 2, y / 2 - SuspPlate / 2, 0), new(0.25f, SuspPlate, z), Quaternion.Identity, Builder.Top);
        b.Plain = true;
        float bracketLow = 0.25f - x / 2, bracketHigh = 0.3625f - x / 2 + 0.04f;
        float bracketHeight = 0.7f * SuspPlate;
        b.Box(new((bracketLow + bracketHigh) / 2, y / 2 - bracketHeight / 2, 0), new(bracketHigh - bracketLow, bracketHeight, 0.8f * z));
        b.Box(new(0.125f - x / 2, y / 2 - SuspPlate - 0.05f + 0.025f, 0), new(0.1f, 0.1f, 0.8f * z));
        b.Plain = false;
    }

    private static void AddHinge(Builder b, Vector3 ext)
    {
        float x = ext.X, y = ext.Y, z = ext.Z;
        float plate = 0.32f * y;
        b.Box(new(0, y / 2 - plate / 2, 0), new(x, plate, z));
        b.Box(new(0, plate / 2 - y / 2, 0), new(x, plate, z));
        b.Plain = true;
        // The plates leave a gap of 0.36 y; the added 0.01 sinks the pin 0.005 into each of them.
        b.Box(Vector3.Zero, new(0.45f * x, y - 2 * plate + 0.01f, 0.45f * z), Turn(Vector3.Up, 45f * Maths.Deg2Rad), Builder.AllFaces);
        b.Plain = false;
    }

    private static void AddV8(Builder b, Vector3 ext)
    {
        float x = ext.X, y = ext.Y, z = ext.Z;
        b.Box(new(0, y * 0.25f - y * 0.5f, 0), new(x, y / 2, z));
        b.Plain = true;
        // The side sign mirrors both offset and tilt. Height also derives from x, which keeps each
        // bank square in section.
        for (int side = -1; side <= 1; side += 2)
            b.Box(new(0.22f * side * x, 0.14f * y, 0), new(0.32f * x, 0.32f * x, 0.86f * z), Turn(Vector3.Forward, -35f * side * Maths.Deg2Rad), Builder.AllFaces);
        b.Plain = false;
    }
}
