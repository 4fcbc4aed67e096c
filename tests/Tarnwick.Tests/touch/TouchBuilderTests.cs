/*
 * Plays the garage's touch editing through a PhoneRig and reads the result back from the builder,
 * the button bar and the orbit camera. Lobby gives most tests an offline room with an empty pad,
 * after which each Down, Move or Up runs a whole frame, so a gesture must be fed in the order a
 * hand would make it. Touch points are pixels counted from the bottom left; TilePoint and ScreenOf
 * turn palette tiles and world points into them. Click sends mouse events instead, because the
 * bar's buttons answer to the GUI and not to the touch calls.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Touch;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class TouchBuilderTests
{
    /// <summary>
    /// Bar rectangles count from the bottom left as touches do, so their middle needs no flip; a
    /// palette tile's does, see TilePoint.
    /// </summary>
    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>A phone in an offline lobby with an empty pad.</summary>
    private static PhoneRig Lobby()
    {
        var rig = new PhoneRig(2400, 1080);
        rig.Game.CreateRoom();
        // A phone starts with a bot design, so the pad has to be emptied here. The replaced design
        // stays on the undo history, which the bar button test relies on.
        rig.Game.Builder.NewDesign();
        for (int i = 0; i < 20; i++) rig.Frame();
        return rig;
    }

    [Fact]
    public void Without_a_stored_car_a_phone_starts_with_a_bot_design_and_a_desktop_with_an_empty_pad()
    {
        // The block disposes the phone's game before the desktop one is created, so the two do not
        // run side by side.
        using (var rig = new PhoneRig(2400, 1080))
        {
            Assert.True(rig.Game.TouchUi);
            Assert.True(rig.Game.Builder.TouchScreen);
            Assert.NotEqual(0, rig.Game.Builder.Design.Count);
            Assert.Equal(ScreenOrientations.Landscape, rig.Phone.AllowedOrientations);
        }
        using var desktop = new Tarnwick.Tests.Game.GameHarness();
        Assert.False(desktop.Game.TouchUi);
        Assert.Null(desktop.Game.TouchBuilder);
        Assert.Equal(0, desktop.Game.Builder.Design.Count);
    }

    /// <summary>Where a world point shows on a camera's screen (pixels, origin bottom left), by the pinhole model.</summary>
    private static Vector2 ScreenOf(Camera camera, Vector3 world, Vector2 screen)
    {
        // In camera space Z is the depth, so the point must lie in front of the camera. The field
        // of view is vertical, hence only x is also divided by the aspect ratio. A point on the
        // camera's axis gives x = y = 0 and lands mid-screen, at (1200, 540) on 2400 × 1080.
        var local = camera.Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float x = local.X / (local.Z * tan * screen.X / screen.Y), y = local.Y / (local.Z * tan);
        return new Vector2((x * 0.5f + 0.5f) * screen.X, (y * 0.5f + 0.5f) * screen.Y);
    }

    /// <summary>A palette tile's middle as a touch point.</summary>
    private static Vector2 TilePoint(PhoneRig rig, BlockType type)
    {
        // The tile index is the type's place in the catalog. TileRect counts y from the top, so it
        // is flipped: a middle at 300 on a 1080-pixel screen becomes touch y 780.
        var r = rig.Game.Builder.TileRect(BlockCatalog.All.ToList().IndexOf(type));
        return new Vector2(r.X + r.Width / 2, rig.Input.ScreenSize.Y - (r.Y + r.Height / 2));
    }

    [Theory]
    // A 1080-pixel-high screen with a safe area as wide as a 2400-pixel screen: 560 × 104, centred, 60 above the bottom.
    [InlineData(0, 0, 2400, 1080, 920, 60)]
    // The bar stays centred in a safe area that leaves out a notch strip and a home bar.
    [InlineData(96, 20, 2304, 1060, 968, 80)]
    public void The_bar_is_centred_in_the_safe_area_with_two_rows_of_four_buttons(float x, float y, float w, float h, float barX, float barY)
    {
        using var rig = new PhoneRig(2400, 1080, safe: new Rect(x, y, w, h));
        rig.Frame();
        var tb = rig.TouchBuilder;
        // Second case: x = 96 + (2304 − 560) / 2 = 968 and y = 20 + 60 = 80.
        Assert.Equal(new Rect(barX, barY, 560, 104), tb.Bar);
        var first = tb.ButtonRect(0);
        // Four buttons share the width left by two margins and three gaps of 6: (560 − 30) / 4 =
        // 132.5. Two rows share the height in the same way: (104 − 18) / 2 = 43.
        Assert.Equal(new Rect(barX + 6, barY + 6, 132.5f, 43), first);
        // The next button of the row 6 further on, the upper row 6 above the lower.
        Assert.Equal(barX + 6 + 132.5f + 6, tb.ButtonRect(1).X, 3);
        Assert.Equal(barY + 6 + 43 + 6, tb.ButtonRect(4).Y, 3);
        Assert.Equal(barX + 560 - 6, tb.ButtonRect(3).XMax, 3);
    }

    /// <summary>
    /// The scale is height / 1080 held between 0.9 and 2.2: 720 would give 0.67 and 3000 would give
    /// 2.78, while 1620 gives 1.5 unclamped.
    /// </summary>
    [Theory]
    [InlineData(720, 0.9f)]
    [InlineData(1620, 1.5f)]
    [InlineData(3000, 2.2f)]
    public void The_bar_scales_with_the_screen_height_within_its_limits(float height, float scale)
    {
        using var rig = new PhoneRig(height * 2.2f, height);
        rig.Frame();
        Assert.Equal(104 * scale, rig.TouchBuilder.Bar.Height, 3);
    }

    [Fact]
    public void A_finger_drags_a_seat_from_the_palette_onto_the_pad_and_a_second_finger_leaves_the_drag_alone()
    {
        using var rig = Lobby();
        var builder = rig.Game.Builder;
        Assert.Equal(0, builder.Design.Count);
        rig.Down(1, TilePoint(rig, BlockType.Seat));
        Assert.True(builder.Dragging);
        // The drop point is found by projecting the builder's own position, so it follows the
        // camera instead of relying on a fixed pixel.
        var pad = ScreenOf(builder.DesktopCamera!, builder.Transform.Position, rig.Input.ScreenSize);
        rig.Move(1, pad);
        // Two fingers on the screen would otherwise start a pinch; a block in hand has to rule
        // that out, or the seat would be lost halfway.
        rig.Down(2, pad + new Vector2(300, 0));
        Assert.True(builder.Dragging);
        Assert.False(rig.TouchBuilder.TwoFingers);
        rig.Up(2);
        // Moving the first finger again after the second has lifted checks that the drag still
        // belongs to it.
        rig.Move(1, pad + new Vector2(1, 0));
        rig.Up(1);
        rig.Frame();
        Assert.Single(builder.Design.Blocks, b => b.Type == BlockType.Seat);
        Assert.False(builder.Dragging);
    }

    [Fact]
    public void A_tap_on_the_bar_never_reaches_the_builder()
    {
        using var rig = Lobby();
        var builder = rig.Game.Builder;
        rig.Down(1, Centre(rig.TouchBuilder.ButtonRect(0)));
        // -1 means that no finger is followed as the builder's pointer.
        Assert.Equal(-1, rig.TouchBuilder.Finger);
        Assert.False(builder.fingerPointer);
        // Two fingers resting on the bar must not count as a pinch either.
        rig.Down(2, Centre(rig.TouchBuilder.ButtonRect(7)));
        Assert.False(rig.TouchBuilder.TwoFingers);
        rig.Up(1);
        rig.Up(2);
        Assert.False(builder.fingerPointer);
    }

    [Fact]
    public void Two_fingers_pinch_to_zoom_and_drag_to_pan_until_the_last_finger_lifts()
    {
        using var rig = Lobby();
        var cam = rig.Game.DesktopCamera!;
        float distance = cam.OrbitDistance;
        var a = new Vector2(1100, 600);
        var b = new Vector2(1300, 600);
        rig.Down(1, a);
        rig.Down(2, b);
        Assert.True(rig.TouchBuilder.TwoFingers);
        // Spread to twice the distance in steps: the factors' product is 1/2.
        for (int step = 1; step <= 4; step++)
            rig.Frame(i =>
            {
                i.TouchMoved(1, a - new Vector2(25 * step, 0));
                i.TouchMoved(2, b + new Vector2(25 * step, 0));
            });
        Assert.Equal(distance / 2, cam.OrbitDistance, 3);

        var panBefore = cam.PanOffset;
        // Both fingers go 100 px right from where the pinch ended. Their distance stays 400, so
        // the zoom factor is 1 and only the pan changes.
        rig.Frame(i =>
        {
            i.TouchMoved(1, a + new Vector2(-100 + 100, 0));
            i.TouchMoved(2, b + new Vector2(100 + 100, 0));
        });
        // 100 px sideways on a 1080-pixel-high screen: 100 × distance × 0.0018 m.
        Assert.Equal(100 * cam.OrbitDistance * 0.0018f, (cam.PanOffset - panBefore).Length, 3);

        rig.Up(2);
        var pan = cam.PanOffset;
        // The finger left over from a pinch must not become a pointer, or its 400 px move would
        // turn the view or edit the car. The gesture therefore lasts until no finger is down.
        rig.Move(1, a + new Vector2(-400, 100));
        Assert.True(rig.TouchBuilder.TwoFingers);
        Assert.Equal(-1, rig.TouchBuilder.Finger);
        Assert.Equal(pan, cam.PanOffset);
        rig.Up(1);
        Assert.False(rig.TouchBuilder.TwoFingers);
        Assert.Equal(0, rig.Game.Builder.Design.Count);
    }

    [Fact]
    public void A_finger_dragged_over_the_empty_pad_turns_the_view_and_edits_nothing()
    {
        using var rig = Lobby();
        var builder = rig.Game.Builder;
        var camera = builder.DesktopCamera!.Transform;
        var start = new Vector2(1200, 500);
        rig.Down(1, start);
        rig.Move(1, start + new Vector2(60, 0));
        Assert.True(builder.Looking);
        // The rotation is taken once looking has begun, so the difference found later comes from
        // the drag itself.
        var before = camera.Rotation;
        rig.Move(1, start + new Vector2(300, 0));
        for (int i = 0; i < 10; i++) rig.Frame(input => input.TouchMoved(1, start + new Vector2(300, 0)));
        Assert.NotEqual(before, camera.Rotation);
        rig.Up(1);
        rig.Frame();
        Assert.False(builder.Looking);
        Assert.Equal(0, builder.Design.Count);
        Assert.Equal(-1, rig.TouchBuilder.Finger);
    }

    /// <summary>A GUI click, as a phone's first finger gives the GUI, at a bottom-left point.</summary>
    private static void Click(PhoneRig rig, Vector2 at)
    {
        // The pointer is moved in a frame of its own, so the GUI knows its place before the press.
        // Touches are not affected: a finger that is already down stays down through a click.
        rig.Frame(i => i.MouseMoved(at, Vector2.Zero));
        rig.Frame(i =>
        {
            i.ButtonDown(MouseButton.Left);
            i.ButtonUp(MouseButton.Left);
        });
    }

    [Fact]
    public void The_bar_buttons_act_on_the_builder_but_wait_while_a_drag_carries_a_block()
    {
        using var rig = Lobby();
        var builder = rig.Game.Builder;
        var tb = rig.TouchBuilder;
        rig.Down(1, TilePoint(rig, BlockType.Seat));
        Assert.True(builder.Dragging);
        // Button 0 is undo and button 2 is mirror. A working undo would bring the former blocks
        // back, so a count still at zero shows that the click was ignored.
        Click(rig, Centre(tb.ButtonRect(0)));
        Click(rig, Centre(tb.ButtonRect(2)));
        Assert.True(builder.Dragging);
        Assert.Equal(0, builder.Design.Count);
        Assert.False(builder.Mirror);
        // Let go over the palette: nothing is placed.
        rig.Up(1);
        rig.Frame();
        Assert.False(builder.Dragging);

        Click(rig, Centre(tb.ButtonRect(2)));
        Assert.True(builder.Mirror);
        Assert.Equal("Mirror on", TouchBuilder.Caption(2, builder));
        // Undo brings back the design the empty pad replaced.
        Click(rig, Centre(tb.ButtonRect(0)));
        Assert.NotEqual(0, builder.Design.Count);
    }
}
