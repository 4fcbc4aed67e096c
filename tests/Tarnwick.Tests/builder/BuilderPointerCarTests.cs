using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Builder;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderPointerCarTests
{
    // The camera stands off the car's right side, above it, so it sees the pad, the chassis top and its right face.
    private static PointerRig Rig() => new(new Vector3(4f, 3.5f, 0f), Vector3.Zero);

    private static void DropFromPalette(PointerRig rig, BlockType type, Vector3 local, Action? whileHeld = null) =>
        rig.Drag(PointerRig.TilePoint(type), rig.ScreenOfLocal(local), whileHeld);

    private static BlockData Cells(BlockType type, int x, int y, int z, int sx, int sy, int sz) =>
        BlockData.Create(type, new Int3(x, y, z), new Int3(sx, sy, sz), 0);

    [Fact]
    public void A_car_built_with_the_mouse_in_mirror_mode_drives_away()
    {
        var rig = Rig();
        var builder = rig.Builder;

        // The mirror toggle in the palette's bottom band (box 10, 10, 222 × 608 at scale 1).
        rig.Click(new Vector2(116, PointerRig.Height - 575));
        Assert.True(builder.Mirror);

        // A chassis 2 × 1 × 8 cells, sized with the arrow keys while it is carried, dropped centred on the pad.
        DropFromPalette(rig, BlockType.Box, new Vector3(-0.125f, 0f, -0.125f), () =>
        {
            rig.Keys(Key.Right);
            for (int i = 0; i < 7; i++) rig.Keys(Key.Up);
        });
        Assert.Equal(Cells(BlockType.Box, -1, 0, -4, 2, 1, 8), Assert.Single(builder.Design.Blocks));
        Assert.Equal(0, builder.Selected);

        // A click on the selected block's up arrow lifts it one cell: its up arrow stands 0.194 m above the top.
        rig.Click(rig.ScreenOfLocal(new Vector3(0f, 0.25f + 0.194f + 0.2f, 0f)));
        Assert.Equal(new Int3(-1, 1, -4), builder.Design.Blocks[0].Min);
        Assert.Equal("Moved 1 cell", builder.Status);

        DropFromPalette(rig, BlockType.Seat, new Vector3(-0.125f, 0.5f, -0.125f));
        DropFromPalette(rig, BlockType.SmallEngine, new Vector3(-0.125f, 0.5f, -0.875f));
        DropFromPalette(rig, BlockType.PowerCore, new Vector3(-0.125f, 0.5f, -0.4375f));
        // Road wheels against the chassis's right face; mirror mode adds the left ones.
        DropFromPalette(rig, BlockType.RoadWheel, new Vector3(0.25f, 0.375f, 0.625f));
        DropFromPalette(rig, BlockType.RoadWheel, new Vector3(0.25f, 0.375f, -0.625f));

        var design = builder.Design;
        BlockData[] expected =
        [
            Cells(BlockType.Box, -1, 1, -4, 2, 1, 8),
            Cells(BlockType.Seat, -1, 2, -1, 2, 2, 2),
            Cells(BlockType.SmallEngine, -1, 2, -4, 1, 1, 2), Cells(BlockType.SmallEngine, 0, 2, -4, 1, 1, 2),
            Cells(BlockType.PowerCore, -1, 2, -2, 1, 1, 1), Cells(BlockType.PowerCore, 0, 2, -2, 1, 1, 1),
            Cells(BlockType.RoadWheel, 1, 0, 1, 1, 3, 3), Cells(BlockType.RoadWheel, -2, 0, 1, 1, 3, 3),
            Cells(BlockType.RoadWheel, 1, 0, -4, 1, 3, 3), Cells(BlockType.RoadWheel, -2, 0, -4, 1, 3, 3),
        ];
        Assert.Equal(expected.Select(b => (b.Type, b.Min, b.RotatedSize)), design.Blocks.Select(b => (b.Type, b.Min, b.RotatedSize)));
        Assert.True(builder.CanDrive, string.Join("; ", builder.Issues));
        BuilderHarness.AssertSound(design);

        var scene = new Scene { RethrowComponentExceptions = true };
        new GameObject(scene, "Ground").AddComponent<MeshCollider>().Mesh = HandlingBench.FlatMesh(200f, 10);
        var car = VehicleBody.Spawn(scene, builder.CommittedDesign, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        HandlingBench.Steps(scene, HandlingBench.StepsFor(1f));
        var start = car.Transform.Position;
        car.Pedal = 1f;
        HandlingBench.Steps(scene, HandlingBench.StepsFor(4f));
        float forward = Vector3.Dot(car.Transform.Position - start, Vector3.Forward);
        Assert.True(forward > 3f, $"drove {forward} m forward");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.Up) > 0.9f, "the car tipped over");
    }
}
