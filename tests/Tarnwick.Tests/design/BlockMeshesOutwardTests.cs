/*
 * Checks that block meshes, wheel hubs, details, seat fittings and suspension parts have their
 * faces turned outward, over default and unusual sizes. Meshes come from the shared block mesh
 * cache, which is why the class joins the collection that runs without parallel tests. Solid
 * shapes go through the full outward check, while flattened ones get only the weaker check that
 * normals agree with winding.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

[Collection(BlockMeshCollection.Name)]
public class BlockMeshesOutwardTests
{
    /// <summary>
    /// Must hold an entry for each enum value: the theory takes its kinds from the enum and indexes
    /// this table, so a new kind without an entry fails with a missing key.
    /// </summary>
    private static readonly Dictionary<BlockType, Int3> DefaultSizes = new()
    {
        [BlockType.Box] = new(1, 1, 1),
        [BlockType.Wedge] = new(1, 1, 1),
        [BlockType.Seat] = new(2, 2, 2),
        [BlockType.Suspension] = new(3, 2, 1),
        [BlockType.SteeringHinge] = new(1, 1, 1),
        [BlockType.RoadWheel] = new(1, 3, 3),
        [BlockType.OffroadWheel] = new(2, 3, 3),
        [BlockType.PowerCore] = new(1, 1, 1),
        [BlockType.SmallEngine] = new(1, 1, 2),
        [BlockType.ElectricMotor] = new(1, 1, 1),
        [BlockType.V8Engine] = new(2, 2, 2),
        [BlockType.WideSteeringHinge] = new(2, 1, 1),
        [BlockType.Headlight] = new(2, 1, 1),
        [BlockType.Taillight] = new(2, 1, 1),
        [BlockType.Spoiler] = new(4, 1, 1),
        [BlockType.LicensePlate] = new(2, 1, 1),
    };

    /// <summary>
    /// These sizes are tried on each kind, even where they don't suit it, so mesh building has to
    /// cope with a suspension of one cell or a wheel of 12 x 12 x 12.
    /// </summary>
    private static readonly Int3[] OtherSizes = [new(1, 1, 1), new(3, 2, 4), new(1, 5, 2), new(12, 12, 12)];

    public static TheoryData<BlockType> AllTypes() => [.. Enum.GetValues<BlockType>()];

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_body_hub_and_detail_faces_outward(BlockType type)
    {
        foreach (var size in OtherSizes.Prepend(DefaultSizes[type]))
        {
            var body = BlockMeshes.Get(type, size);
            Assert.NotEmpty(body.Triangles);
            SolidCheck.AssertOutward(body);
            AssertUvsCountCells(body, size);
            if (type is BlockType.RoadWheel or BlockType.OffroadWheel) SolidCheck.AssertOutward(BlockMeshes.WheelHub(type, size));
            // Kinds without details return an empty array, so the loop simply does nothing for
            // them.
            foreach (var detail in BlockMeshes.Details(type, size)) SolidCheck.AssertOutward(detail.Mesh);
        }
    }

    [Fact]
    public void Seat_fittings_and_suspension_parts_face_outward()
    {
        SolidCheck.AssertOutward(BlockMeshes.SteeringWheel());
        foreach (var lever in new[] { BlockMeshes.ThrottleLever(), BlockMeshes.HandbrakeLever() })
        {
            SolidCheck.AssertOutward(lever.Stick);
            SolidCheck.AssertOutward(lever.Grip);
        }
        foreach (var size in new Int3[] { new(3, 2, 1), new(3, 2, 4), new(1, 1, 1), new(5, 3, 2) })
            foreach (var part in Enum.GetValues<BlockMeshes.SuspPart>())
                SolidCheck.AssertOutward(BlockMeshes.SuspensionPart(part, size));
    }

    [Theory]
    [InlineData(BlockType.Box, 0, 1, 1)]
    [InlineData(BlockType.Box, 0, 0, 0)]
    [InlineData(BlockType.Wedge, 1, 0, 1)]
    [InlineData(BlockType.RoadWheel, 0, 3, 3)]
    [InlineData(BlockType.Headlight, 2, 1, 0)]
    public void Zero_sized_faces_get_zero_normals(BlockType type, int x, int y, int z)
    {
        var mesh = BlockMeshes.Get(type, new Int3(x, y, z));
        // A flat block encloses nothing, but winding and normals still agree wherever a face has area.
        SolidCheck.AssertNormalsMatchWinding(mesh);
        // A face squeezed to no area has no direction, so its normal must be the zero vector;
        // dividing by its zero length would give NaN instead.
        Assert.Contains(mesh.Normals, n => n == Vector3.Zero);
    }

    /// <summary>
    /// Texture coordinates count cells, so they may not exceed the longest side or, on a wedge, the
    /// slope length rounded to whole cells. For 12 x 12 x 12 the slope is about 16.97 cells, which
    /// rounds to 17 and becomes the limit instead of 12. The small margin absorbs float error at
    /// both ends.
    /// </summary>
    private static void AssertUvsCountCells(Mesh mesh, Int3 size)
    {
        int most = Math.Max(size.X, Math.Max(size.Y, size.Z));
        float slope = 4 * MathF.Sqrt(size.Y * size.Y + size.Z * size.Z) * BlockMeshes.Cell;
        float limit = Math.Max(most, MathF.Round(slope, MidpointRounding.ToEven)) + 1e-4f;
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        foreach (var uv in mesh.Uvs)
            Assert.True(uv is { X: >= -1e-4f, Y: >= -1e-4f } && uv.X <= limit && uv.Y <= limit, $"{mesh.Name}: uv {uv} outside 0..{limit}");
    }
}
