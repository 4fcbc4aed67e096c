/*
 * Runs small physics scenes to check collision behaviour: fast bodies against thin walls, sliding
 * over mesh edges, contact callbacks, allocation while stepping, and the removal of a support.
 * Each test builds its scene with PhysicsTestScene, advances it by steps of 0.02 s and then looks
 * at positions, velocities or what a ContactEar recorded. The allocation tests first run
 * unmeasured steps, so the order of warming up and measuring matters there.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(15f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void A_fast_box_neither_passes_through_nor_over_a_low_wall(float angleDegrees)
    {
        var t = new PhysicsTestScene();
        t.Ground(PhysicsTestScene.Grid(200, 20));
        // The wall's near face is at z = 10, 0.75 m high, 0.3 m thick.
        t.Ground(PhysicsTestScene.Block(new Vector3(-100, 0, 10), new Vector3(100, 0.75f, 10.3f)), "Wall");
        // Starts 12 m from the wall's near face along its path. At 30 m/s it moves 0.6 m per step,
        // twice the wall's thickness, so checking end positions alone could miss the wall.
        var car = t.Box(new Vector3(0, 0.4f, 10 - 12 * Maths.Sin(angleDegrees * Maths.Deg2Rad)), new Vector3(1.6f, 0.8f, 3.6f), 250f, "Car");
        // Turns the long side into the direction of travel: at 90° it already faces the wall, at
        // 15° it is turned by 75°.
        car.Transform.Rotation = Quaternion.AngleAxis(90f - angleDegrees, Vector3.Up);
        float rad = angleDegrees * Maths.Deg2Rad;
        car.Velocity = new Vector3(30 * Maths.Cos(rad), 0, 30 * Maths.Sin(rad));
        for (int i = 0; i < 100; i++)
        {
            t.Steps(1);
            // Checked after each step, because a box that crossed and bounced back would look
            // right at the end.
            Assert.True(car.Transform.Position.Z < 10f, $"through or over the wall at step {i}: {car.Transform.Position}");
        }
    }

    [Fact]
    public void A_box_sliding_over_many_flat_triangles_does_not_trip_on_inner_edges()
    {
        var t = new PhysicsTestScene();
        var ground = t.Ground(PhysicsTestScene.Grid(100, 200));
        // With the minimum rule and zero friction, nothing should slow or tip the box, so a jolt
        // can only come from the mesh.
        var ice = new PhysicsMaterial("Ice") { DynamicFriction = 0, FrictionCombine = CombineMode.Minimum };
        ground.Material = ice;
        var box = t.Box(new Vector3(-40, 0.5f, 0.1f), Vector3.One, 10f);
        box.GetComponent<BoxCollider>()!.Material = ice;
        // Lets the box settle before it gets its speed, so that landing does not count as a jolt.
        t.Steps(10);
        box.Velocity = new Vector3(15, 0, 7);
        float worst = 0, tilt = 0;
        for (int i = 0; i < 150; i++)
        {
            t.Steps(1);
            worst = Math.Max(worst, Math.Abs(box.Velocity.Y));
            tilt = Math.Max(tilt, Quaternion.Angle(Quaternion.Identity, box.Transform.Rotation));
        }
        // 3 s at 15 m/s lead from -40 to about 5. Without this check a box that got stuck would
        // pass the two limits below.
        Assert.True(box.Transform.Position.X > 0, "the box slid across the mesh");
        Assert.True(worst < 0.1f, $"vertical speed reached {worst}");
        Assert.True(tilt < 1f, $"tilted by {tilt}°");
    }

    [Fact]
    public void Contact_begin_fires_once_and_stay_every_step_after()
    {
        var t = new PhysicsTestScene();
        var ground = t.Ground(PhysicsTestScene.Grid(20, 2));
        var box = t.Box(new Vector3(0, 1.5f, 0), Vector3.One, 2f);
        var ear = box.GameObject.AddComponent<ContactEar>();
        t.Seconds(2f);
        Assert.Equal(1, ear.Begins);
        // The box falls 1 m in about 0.45 s, or 23 steps, which leaves some 77 of the 100 steps
        // for stays.
        Assert.InRange(ear.Stays, 60, 100);
        Assert.Same(ground, ear.Last.OtherCollider);
        Assert.Null(ear.Last.OtherBody);
        Assert.True(ear.Last.Points.Length > 0);
        Assert.Equal(1f, ear.Last.Normal.Y, 0.01f);
        Assert.Equal(0f, ear.Last.Points.Span[0].Point.Y, 0.02f);
        // At rest the ground carries the weight: impulse per step ≈ m·g·0.02.
        Assert.Equal(2f * 9.81f * 0.02f, ear.Last.Impulse.Y, 0.05f);
    }

    /// <summary>
    /// Counts the callbacks and keeps the latest contact, whichever of the two delivered it.
    /// </summary>
    private sealed class ContactEar : Component
    {
        public int Begins, Stays;
        public Contact Last;
        protected internal override void OnContactBegin(Contact contact) { Begins++; Last = contact; }
        protected internal override void OnContactStay(Contact contact) { Stays++; Last = contact; }
    }

    [Fact]
    public void Stepping_a_resting_compound_body_on_a_mesh_allocates_nothing()
    {
        var t = new PhysicsTestScene();
        t.Ground(PhysicsTestScene.Grid(50, 50));
        var root = new GameObject(t.Scene, "Car");
        root.Transform.Position = new Vector3(0.2f, 0.6f, 0.3f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 200;
        rb.Interpolate = true;
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Part", root.Transform);
            // The three parts sit side by side as one slab 0.5 m high, hence the resting height of
            // 0.25 m checked at the end.
            part.Transform.LocalPosition = new Vector3(i - 1, 0, 0);
            part.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 2);
        }
        root.AddComponent<ContactEar>();
        // Whatever is allocated once, on first use or first contact, falls into these steps and
        // stays out of the measurement.
        t.Steps(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Steps(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Even one small object of 24 bytes per step would come to 7200 bytes, so the limit leaves
        // room only for rare, single allocations.
        Assert.True(allocated < 2048, $"{allocated} bytes in 300 steps");
        Assert.Equal(0.25f, root.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void The_first_deep_contact_on_a_thread_allocates_no_solver_room()
    {
        // The penetration solver's room is per thread: a thread of its own is one no other test has stepped on.
        long allocated = -1;
        var thread = new Thread(() =>
        {
            var t = new PhysicsTestScene();
            t.Ground(PhysicsTestScene.Grid(50, 50));
            var post = new GameObject(t.Scene, "Post");
            post.Transform.Position = new Vector3(10, 0.5f, 0);
            post.AddComponent<BoxCollider>();
            var box = t.Box(new Vector3(0, 0.5f, 0), Vector3.One);
            // The box rests 10 m away from the post, so ordinary contacts are warmed up while the
            // deep one is still to come in the measured step.
            t.Steps(50);
            // Dropped turned and half inside the post, deep enough that the contact needs the penetration solver.
            box.Transform.Position = new Vector3(10.5f, 0.6f, 0.05f);
            box.Transform.Rotation = Quaternion.Euler(17f, 29f, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Steps(1);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.InRange(allocated, 0, 4096);
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("box")]
    [InlineData("body")]
    public void A_box_resting_on_a_removed_collider_falls(string kind)
    {
        var t = new PhysicsTestScene();
        t.Ground(PhysicsTestScene.Grid(20, 2, -5f), "Floor far below");
        Component support = kind switch
        {
            "mesh" => t.Ground(PhysicsTestScene.Grid(4, 2)),
            "box" => BoxSupport(t),
            _ => BodySupport(t),
        };
        var box = t.Box(new Vector3(0, 0.5f, 0), Vector3.One, 2f);
        t.Seconds(1f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // The body goes with its whole object, while in the other two cases only the collider
        // component is removed and its object stays.
        if (support is Rigidbody) support.GameObject.Destroy();
        else support.Destroy();
        t.Seconds(0.5f);
        // Half a second of free fall is 1.2 m.
        Assert.True(box.Transform.Position.Y < -0.5f, $"{kind}: the box stayed at {box.Transform.Position.Y}");
    }

    private static BoxCollider BoxSupport(PhysicsTestScene t)
    {
        var o = new GameObject(t.Scene, "Slab");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(4, 1, 4);
        return c;
    }

    private static Rigidbody BodySupport(PhysicsTestScene t)
    {
        // Same size and place as the plain slab, with its top at y = 0; being kinematic, it holds
        // the box without falling itself.
        var slab = t.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), 10f, "Slab");
        slab.IsKinematic = true;
        return slab;
    }
}
