/*
 * Checks how BlockVisuals turns a BlockData into scene objects: a body with a mesh and material,
 * plus child parts such as lenses, levers, hubs, plate text and suspension links. Most tests build
 * a fresh scene with NewScene, call BlockVisuals.Create under its root, then find a part with
 * Child and read it through MaterialOf or BaseColorOf. The material tests call ForColor and
 * SeeThrough directly. Those two hand out shared materials that outlive a single test, so a test
 * that depends on who asks first for a colour must destroy the old material beforehand. The last
 * tests move a SuspensionRig and compare its parts with anchors worked out by hand.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

/// <summary>
/// xUnit runs the tests of one collection one after another. The tests here destroy and recreate
/// shared materials, so running them beside others that use the same materials could change which
/// instance or colour they get back.
/// </summary>
[Collection(BlockMeshCollection.Name)]
public class BlockVisualsTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    /// <summary>
    /// Differs from Red and from the fixed detail colours asserted below, so a wrong choice between
    /// block colour, paint and part colour shows up as a failed comparison.
    /// </summary>
    private static readonly Color OwnColor = new(0.1f, 0.6f, 0.3f, 1);

    /// <summary>
    /// Gives each caller its own scene, so parts built by one test are not found by another.
    /// Component exceptions are set to be rethrown so that a failing component fails the test.
    /// </summary>
    private static (Scene Scene, Transform Root) NewScene()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        return (scene, new GameObject(scene, "Car").Transform);
    }

    /// <summary>
    /// Places the block at the origin with orientation 0, for tests in which position does not
    /// matter. A null colour becomes OwnColor.
    /// </summary>
    private static BlockData Block(BlockType type, Int3 size, Color? color = null) =>
        new(type, new Int3(0, 0, 0), size, 0, color ?? OwnColor);

    /// <summary>
    /// IsType also rejects null, so a missing renderer or a missing material ends as a failed
    /// assertion and not as a null reference further on.
    /// </summary>
    private static Material MaterialOf(Transform t) => Assert.IsType<Material>(t.GameObject.GetComponent<MeshRenderer>()?.Material);

    private static Color BaseColorOf(Transform t) => MaterialOf(t).GetColor("_BaseColor");

    /// <summary>
    /// Throws with the part's name, so a renamed or missing part can be read straight from the test
    /// output.
    /// </summary>
    private static Transform Child(Transform parent, string name) => parent.Find(name) ?? throw new Xunit.Sdk.XunitException("no child " + name);

    [Fact]
    public void Colours_with_the_same_bytes_share_one_material_that_keeps_the_first_colour()
    {
        var first = new Color(0.5f, 0.2f, 0.3f, 1f);
        // Scaled by 255 this gives about 127.8, 51.2 and 76.3, which round to 128, 51 and 76, the
        // same bytes as the first colour.
        var close = new Color(0.5012f, 0.2009f, 0.2991f, 1f);
        var material = BlockVisuals.ForColor(first);
        Assert.Same(material, BlockVisuals.ForColor(close));
        // 127.5 and 76.5 go to the even neighbours, 128 and 76.
        Assert.Equal("Block 80334C", material.Name);
        // The shared material holds the exact floats of the first request, not the rounded bytes
        // and not the later close colour.
        Assert.Equal(first, material.GetColor("_BaseColor"));
        Assert.True(material.EnableInstancing);
        Assert.Same(BlockVisuals.Base.Shader, material.Shader);
        Assert.NotSame(BlockVisuals.Base, material);
        // Blue 0.31 gives 79.05, so byte 79 instead of 76: one differing byte is enough for a
        // separate material.
        Assert.NotSame(material, BlockVisuals.ForColor(new Color(0.5f, 0.2f, 0.31f, 1f)));

        // A destroyed material must not be handed out again. The next request for the same bytes
        // builds a new one, which now takes its colour from that request, here the close one.
        material.Destroy();
        var again = BlockVisuals.ForColor(close);
        Assert.NotSame(material, again);
        Assert.Equal(close, again.GetColor("_BaseColor"));
    }

    [Fact]
    public void A_colour_far_out_of_range_that_comes_first_leaves_its_bytes_a_material_in_range()
    {
        // Bytes FF0012FF, which no other test asks for; whatever made them before is dropped first.
        var later = new Color(1, 0, 18 / 255f, 1);
        // The call before Destroy makes sure there is a material to drop. Without this step an
        // earlier one with the right colour could be returned and the out-of-range request would
        // never create anything.
        BlockVisuals.ForColor(later).Destroy();
        // Each channel is limited to 0..1 before use: 1e30 becomes 1, -1e30 becomes 0 and 18/255
        // stays, giving bytes FF, 00 and 12.
        var hostile = new Color(1e30f, -1e30f, 18 / 255f, 1e30f);
        var wheel = BlockVisuals.ForColor(hostile);
        Assert.Same(wheel, BlockVisuals.ForColor(later));
        Assert.Equal("Block FF0012", wheel.Name);
        // The stored colour must be the limited one. If the raw floats were kept, later callers
        // with the ordinary colour would share a material holding 1e30.
        Assert.Equal(later, wheel.GetColor("_BaseColor"));

        var clear = new Color(0, 1, 0.3f, 1);
        BlockVisuals.SeeThrough(clear).Destroy();
        // The same rule for see-through materials, alpha included: (-5, 7, 0.3, 3) is stored as
        // (0, 1, 0.3, 1).
        Assert.Equal(clear, BlockVisuals.SeeThrough(new Color(-5, 7, 0.3f, 3)).GetColor("_BaseColor"));
    }

    [Fact]
    public void See_through_materials_copy_the_ghost_resource_and_key_on_alpha_too()
    {
        var glass = BlockVisuals.SeeThrough(new Color(0.2f, 0.4f, 0.6f, 0.5f));
        // The name carries four bytes: 0.2, 0.4 and 0.6 give 33, 66 and 99, and alpha 0.5 gives
        // 127.5, which rounds to the even 128, or 80.
        Assert.Equal("See-through 33669980", glass.Name);
        Assert.Same(Shader.LitTranslucent, glass.Shader);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), glass.GetColor("_BaseColor"));
        Assert.Same(glass, BlockVisuals.SeeThrough(new Color(0.2f, 0.4f, 0.6f, 0.5f)));
        Assert.NotSame(glass, BlockVisuals.SeeThrough(new Color(0.2f, 0.4f, 0.6f, 0.6f)));
        Assert.NotSame(glass, BlockVisuals.Ghost);
        Assert.Same(BlockVisuals.Ghost, BlockVisuals.Ghost);
        Assert.Same(Shader.LitTranslucent, BlockVisuals.Ghost.Shader);
        // Ghost is one lasting copy, not the loaded resource itself, so changing its properties
        // leaves the resource as it was.
        Assert.NotSame(Resources.LoadMaterial("Tarnwick/BlockGhost"), BlockVisuals.Ghost);
    }

    /// <summary>
    /// The last row is a value outside the named types: it still gets a body and takes paint, so
    /// paint is the default and the exempt types are the exceptions.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Box, true)]
    [InlineData(BlockType.Wedge, true)]
    [InlineData(BlockType.Seat, true)]
    [InlineData(BlockType.Suspension, true)]
    [InlineData(BlockType.SmallEngine, true)]
    [InlineData(BlockType.Spoiler, true)]
    [InlineData(BlockType.RoadWheel, false)]
    [InlineData(BlockType.OffroadWheel, false)]
    [InlineData(BlockType.Headlight, false)]
    [InlineData(BlockType.Taillight, false)]
    [InlineData(BlockType.LicensePlate, false)]
    [InlineData((BlockType)42, true)]
    public void Paint_recolours_all_but_wheels_lights_and_plates(BlockType type, bool takesPaint)
    {
        var (_, root) = NewScene();
        var body = BlockVisuals.Create(Block(type, new Int3(2, 3, 3)), root, null, Red, "Ada");
        Assert.Equal(takesPaint ? Red : OwnColor, BaseColorOf(body));
        // On a suspension the paint must reach the wheel mount as well as the body. A wheel's hub,
        // by contrast, keeps its fixed colour even when paint is given.
        if (type == BlockType.Suspension) Assert.Equal(Red, BaseColorOf(Child(body, "Wheel mount")));
        if (type is BlockType.RoadWheel or BlockType.OffroadWheel) Assert.Equal(BlockVisuals.HubColor, BaseColorOf(Child(body, "Hub")));

        // With null paint each type falls back to the block's own colour, including those that
        // would take paint.
        var unpainted = BlockVisuals.Create(Block(type, new Int3(2, 3, 3)), root, null, null, "Ada");
        Assert.Equal(OwnColor, BaseColorOf(unpainted));
    }

    [Fact]
    public void The_body_is_named_for_its_type_and_placed_at_the_block_centre()
    {
        var (_, root) = NewScene();
        // An off-origin corner and a non-zero orientation are used so that a body left at the
        // default position or rotation would fail.
        var block = new BlockData(BlockType.Seat, new Int3(-1, 2, 3), new Int3(2, 2, 2), 5, OwnColor);
        var body = BlockVisuals.Create(block, root, null, null, null);
        Assert.Equal("Seat", body.GameObject.Name);
        Assert.Same(root, body.Parent);
        Assert.Equal(block.Center, body.LocalPosition);
        Assert.Equal(block.Rotation, body.LocalRotation);
        Assert.Same(BlockMeshes.Get(BlockType.Seat, new Int3(2, 2, 2)), body.GameObject.GetComponent<MeshRenderer>()!.Mesh);
    }

    /// <summary>
    /// The sums count the body first, then its parts. A seat has a steering wheel and two levers of
    /// a stick and a grip each, so 1 + 1 + 2 * 2 = 6; a suspension has mount, arm, spring and
    /// damper, so 1 + 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Seat, 2, 2, 2, 1 + 1 + 2 * 2)]
    [InlineData(BlockType.Suspension, 3, 2, 1, 1 + 4)]
    [InlineData(BlockType.OffroadWheel, 2, 3, 3, 1 + 1)]
    [InlineData(BlockType.Headlight, 2, 1, 1, 1 + 1)]
    [InlineData(BlockType.V8Engine, 2, 2, 2, 1 + 1)]
    [InlineData(BlockType.PowerCore, 1, 1, 1, 1 + 1)]
    public void An_override_material_reaches_every_part(BlockType type, int x, int y, int z, int parts)
    {
        var (_, root) = NewScene();
        // A separate copy, so Assert.Same can tell it from the shared ghost. Paint is passed too,
        // which shows that the override wins over it.
        var ghost = new Material(BlockVisuals.Ghost);
        var body = BlockVisuals.Create(Block(type, new Int3(x, y, z)), root, ghost, Red, "Ada");
        var renderers = body.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(parts, renderers.Count);
        Assert.All(renderers, r => Assert.Same(ghost, r.Material));
    }

    [Fact]
    public void A_destroyed_override_material_is_ignored()
    {
        var (_, root) = NewScene();
        var gone = new Material(BlockVisuals.Ghost);
        // A destroyed material is still a non-null reference, so a plain null check would not
        // catch it. Create must treat it as absent and use the normal colours for body and hub.
        gone.Destroy();
        var body = BlockVisuals.Create(Block(BlockType.RoadWheel, new Int3(1, 3, 3)), root, gone, null, null);
        Assert.Equal(OwnColor, BaseColorOf(body));
        Assert.Equal(BlockVisuals.HubColor, BaseColorOf(Child(body, "Hub")));
    }

    [Theory]
    [InlineData(BlockType.Headlight, 1f, 0.91f, 0.66f)]
    [InlineData(BlockType.Taillight, 1f, 0.08f, 0.035f)]
    public void Light_lenses_glow(BlockType type, float r, float g, float b)
    {
        var (_, root) = NewScene();
        var lenses = MaterialOf(Child(BlockVisuals.Create(Block(type, new Int3(2, 1, 1)), root, null, null, null), "Lenses"));
        var colour = new Color(r, g, b, 1f);
        Assert.True(lenses.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(colour, lenses.GetColor("_BaseColor"));
        // The emission is the base colour times 1.8 in all four channels, so alpha becomes 1.8 too
        // and red 1 becomes 1.8.
        Assert.Equal(new Color(r * 1.8f, g * 1.8f, b * 1.8f, 1.8f), lenses.GetColor("_EmissionColor"));
        Assert.StartsWith("Glow ", lenses.Name);
        Assert.True(lenses.EnableInstancing);

        // The same colour elsewhere is a plain block material.
        var plain = BlockVisuals.ForColor(colour);
        // Glowing and plain materials of one colour must stay apart. If they were shared, a box
        // painted in the lens colour would light up.
        Assert.NotSame(lenses, plain);
        Assert.False(plain.IsKeywordEnabled("_EMISSION"));
        var box = BlockVisuals.Create(Block(BlockType.Box, new Int3(1, 1, 1), colour), root, null, null, null);
        Assert.Same(plain, MaterialOf(box));
    }

    [Fact]
    public void Other_details_are_plain()
    {
        var (_, root) = NewScene();
        var plate = MaterialOf(Child(BlockVisuals.Create(Block(BlockType.LicensePlate, new Int3(2, 1, 1)), root, null, null, null), "Plate"));
        // Despite its name this part has no emission: it is a plain material in the
        // BlockMeshes.Glow colour.
        var glow = MaterialOf(Child(BlockVisuals.Create(Block(BlockType.PowerCore, new Int3(1, 1, 1)), root, null, null, null), "Glow"));
        Assert.False(plate.IsKeywordEnabled("_EMISSION"));
        Assert.False(glow.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(BlockMeshes.Glow, glow.GetColor("_BaseColor"));
    }

    [Fact]
    public void A_seat_carries_its_steering_wheel_and_levers()
    {
        var (_, root) = NewScene();
        var seat = BlockVisuals.Create(Block(BlockType.Seat, new Int3(2, 2, 2)), root, null, Red, null);
        var wheel = Child(seat, "Steering wheel");
        // Positions are compared by distance, since float sums may differ in the last digits from
        // the literals.
        Assert.True((wheel.LocalPosition - new Vector3(0, 0.15f, 0.11f)).Length < 1e-6f);
        Assert.Equal(BlockMeshes.SteeringWheelTilt, wheel.LocalRotation);
        Assert.Same(BlockMeshes.SteeringWheel(), wheel.GameObject.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(BlockVisuals.SteeringWheelColor, BaseColorOf(wheel));

        var throttle = Child(seat, BlockVisuals.ThrottleLeverName);
        Assert.True((throttle.LocalPosition - new Vector3(0.19f, -0.17f, -0.02f)).Length < 1e-6f);
        // An angle of zero to identity means the throttle stands upright, unlike the tilted
        // handbrake below.
        Assert.Equal(0, Quaternion.Angle(Quaternion.Identity, throttle.LocalRotation), 3);
        Assert.Equal(BlockVisuals.SteeringWheelColor, BaseColorOf(Child(throttle, "Stick")));
        Assert.Equal(new Color(0.08f, 0.08f, 0.09f, 1f), BaseColorOf(Child(throttle, "Grip")));

        var handbrake = Child(seat, BlockVisuals.HandbrakeLeverName);
        Assert.True((handbrake.LocalPosition - new Vector3(-0.19f, -0.17f, -0.06f)).Length < 1e-6f);
        // Tilted 62° about x: the stick's top leans toward +z.
        var up = handbrake.LocalRotation * Vector3.Up;
        // Turning the up vector by 62° about x gives y = cos 62° ≈ 0.469 and z = sin 62° ≈ 0.883;
        // a tilt the other way would make z negative.
        Assert.Equal(Math.Cos(62 * Math.PI / 180), up.Y, 5);
        Assert.Equal(Math.Sin(62 * Math.PI / 180), up.Z, 5);
        Assert.Equal(new Color(0.85f, 0.15f, 0.12f, 1f), BaseColorOf(Child(handbrake, "Grip")));
    }

    /// <summary>
    /// Cleaning trims spaces, drops &lt;, &gt;, | and the tab, but keeps the slash, so
    /// "&lt;b&gt;Bo|b&lt;/b&gt;" becomes "bBob/b". The last row is cut to its first 16 characters,
    /// A to P, and a null or empty name shows as "Player".
    /// </summary>
    [Theory]
    [InlineData(null, "Player")]
    [InlineData("", "Player")]
    [InlineData("  Ada  ", "Ada")]
    [InlineData("<b>Bo|b</b>\t", "bBob/b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmn", "ABCDEFGHIJKLMNOP")]
    public void The_plate_shows_the_cleaned_player_name(string? name, string shown)
    {
        var (_, root) = NewScene();
        var plate = BlockVisuals.Create(Block(BlockType.LicensePlate, new Int3(2, 1, 1)), root, null, null, name);
        var label = Child(plate, "Player name");
        var text = Assert.IsType<TextMesh>(label.GameObject.GetComponent<TextMesh>());
        Assert.Equal(shown, text.Text);
        Assert.Equal(64, text.FontSize);
        Assert.True(text.Bold);
        Assert.Equal(TextAnchor.MiddleCenter, text.Anchor);
        Assert.Equal(TextAlignment.Center, text.Alignment);
        Assert.Equal(new Color(0.08f, 0.09f, 0.1f, 1f), text.Color);
        // The label sits at z = -0.104, and the next check has its forward axis point along Back,
        // a half turn from the default.
        Assert.True((label.LocalPosition - new Vector3(0, 0, -0.125f + 0.021f)).Length < 1e-6f);
        Assert.True((label.LocalRotation * Vector3.Forward - Vector3.Back).Length < 1e-6f);
    }

    [Theory]
    [InlineData("Ada")]
    [InlineData("WWWWWWWWWWWWWWWW")]
    public void Plate_text_keeps_the_face_height_and_shrinks_to_the_face_width(string name)
    {
        var (_, root) = NewScene();
        var plate = BlockVisuals.Create(Block(BlockType.LicensePlate, new Int3(2, 1, 1)), root, null, null, name);
        var text = Child(plate, "Player name").GameObject.GetComponent<TextMesh>()!;
        var font = Assert.IsType<Font>(Font.Default(true));
        // Face 0.476 × 0.226 m; at 64 px and a tenth of a metre per pixel per character size.
        float width = 0;
        foreach (char c in name) width += font.Advance(c, 64);
        // Height may take 62% of the face and width 90%. The height limit is about 0.00219 m per
        // pixel, so text wider than about 196 px (0.4284 / 0.00219) is limited by width instead.
        double heightFit = 0.226 * 0.62 / 64, widthFit = 0.476 * 0.9 / width;
        Assert.Equal(10 * Math.Min(heightFit, widthFit), text.CharacterSize, 5);
        double shownHeight = 64 * text.CharacterSize * 0.1;
        double shownWidth = width * text.CharacterSize * 0.1;
        Assert.True(shownHeight <= 0.226 * 0.62 + 1e-5 && shownWidth <= 0.476 * 0.9 + 1e-5);
        // One of the two limits must be met exactly. Without this, text that is far too small
        // would also pass.
        Assert.True(Math.Abs(shownHeight - 0.226 * 0.62) < 1e-5 || Math.Abs(shownWidth - 0.476 * 0.9) < 1e-5);
    }

    [Fact]
    public void A_suspension_rig_rests_on_its_anchors_and_follows_a_raised_wheel()
    {
        var (_, root) = NewScene();
        var body = BlockVisuals.Create(Block(BlockType.Suspension, new Int3(3, 2, 1)), root, null, null, null);
        var rig = Assert.IsType<SuspensionRig>(body.GameObject.GetComponent<SuspensionRig>());
        var mount = Child(body, "Wheel mount");
        var arm = Child(body, "Swing arm");
        var spring = Child(body, "Spring");
        var damper = Child(body, "Damper");
        Assert.Equal(BlockMeshes.DarkArm, BaseColorOf(arm));
        Assert.Equal(BlockMeshes.SpringColor, BaseColorOf(spring));
        Assert.Equal(BlockMeshes.DarkArm, BaseColorOf(damper));
        Assert.Equal(OwnColor, BaseColorOf(mount));

        // ToArray reads the poses now. Left as a lazy query it would be evaluated after SetOffset
        // and compare the rig with itself.
        var built = new[] { mount, arm, spring, damper }.Select(t => (t.LocalPosition, t.LocalRotation, t.LocalScale)).ToArray();
        rig.SetOffset(Vector3.Zero);
        Assert.Equal(built, new[] { mount, arm, spring, damper }.Select(t => (t.LocalPosition, t.LocalRotation, t.LocalScale)));

        // The pivot and the spring's top are fixed to the body, so both calls below pass the same
        // values; only the mount and the arm's end move.
        var pivot = new Vector3(-0.25f, 0.12f, 0);
        var springTop = new Vector3(-0.0125f, 0.194f, 0);
        AssertPose(rig, mount, arm, spring, damper, pivot, springTop, new Vector3(0.25f, -0.125f, 0), new Vector3(0.125f, -0.1375f, 0));

        // Raising the wheel by 0.1 lifts the mount from y = -0.125 to -0.025 and the arm's end
        // from -0.1375 to -0.0375.
        rig.SetOffset(new Vector3(0, 0.1f, 0));
        AssertPose(rig, mount, arm, spring, damper, pivot, springTop, new Vector3(0.25f, -0.025f, 0), new Vector3(0.125f, -0.0375f, 0));
    }

    /// <summary>
    /// Reads the poses from the transforms; the rig itself is only checked for null. All points are
    /// in the body's space, so the parts must be its direct children.
    /// </summary>
    private static void AssertPose(SuspensionRig rig, Transform mount, Transform arm, Transform spring, Transform damper,
        Vector3 pivot, Vector3 springTop, Vector3 mountAt, Vector3 armEnd)
    {
        Assert.NotNull(rig);
        AssertNear(mountAt, mount.LocalPosition);
        // The part meshes run one metre along their axis; the pose must carry both ends onto the anchors.
        AssertNear(pivot, MeshPoint(arm, Vector3.Zero));
        // The arm's mesh reaches 0.03 m beyond the arm's end along x.
        AssertNear(armEnd + new Vector3(0.03f, 0, 0), MeshPoint(arm, Vector3.Right));
        // The spring and damper stand 78% of the way along the arm, 0.035 m above it. At rest that
        // is (0.0425, -0.04585, 0), and with the wheel raised by 0.1 it is (0.0425, 0.03215, 0),
        // so their length falls from about 0.246 to 0.171.
        var bottom = pivot + (armEnd - pivot) * 0.78f + new Vector3(0, 0.035f, 0);
        foreach (var part in new[] { spring, damper })
        {
            AssertNear(bottom, MeshPoint(part, Vector3.Zero));
            AssertNear(springTop, MeshPoint(part, Vector3.Up));
            // Parts may stretch only along their own axis, y for spring and damper and x for the
            // arm; otherwise they would grow thicker or thinner as the wheel moves.
            Assert.Equal(1, part.LocalScale.X, 6);
            Assert.Equal(1, part.LocalScale.Z, 6);
        }
        Assert.Equal(1, arm.LocalScale.Y, 6);
        Assert.Equal(1, arm.LocalScale.Z, 6);
    }

    /// <summary>
    /// Scales first, then rotates, then moves, as a transform does. Another order would stretch the
    /// part along the parent's axes instead of its own.
    /// </summary>
    private static Vector3 MeshPoint(Transform part, Vector3 p) => part.LocalPosition + part.LocalRotation * Vector3.Scale(p, part.LocalScale);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length < 1e-5f, $"expected {expected}, got {actual}");
}
