/*
 * Exercises rigid bodies through whole simulation steps: falling and resting, forces, mass
 * properties, overlap recovery, kinematic pushing and removal. Small nested components apply a
 * force, torque or move from FixedUpdate, the way game code would, and the tests set their public
 * fields between steps. Expected values come from elementary mechanics with a step of 0.02 s.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_falls_onto_mesh_ground_and_rests_still()
    {
        var t = new PhysicsTestScene();
        t.Ground(PhysicsTestScene.Grid(20, 10));
        var box = t.Box(new Vector3(0.3f, 3f, -0.2f), Vector3.One, 5f);
        // Ten steps are 0.2 s, so the speed is near -1.96 m/s and the box, with 2.5 m to fall, is
        // still in the air.
        t.Steps(10);
        Assert.True(box.Velocity.Y < -1f, "falls under gravity");
        t.Seconds(3f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        // Comparing two moments 2 s apart catches slow creep that the height check's tolerance
        // would hide.
        var rested = box.Transform.Position;
        t.Seconds(2f);
        Assert.True((box.Transform.Position - rested).Length < 0.01f);
        Assert.True(box.Velocity.Length < 0.05f);
        Assert.True(Quaternion.Angle(Quaternion.Identity, box.Transform.Rotation) < 1f);
    }

    [Fact]
    public void A_force_added_in_the_fixed_update_acts_in_that_same_step()
    {
        var t = new PhysicsTestScene();
        var box = t.Box(Vector3.Zero, Vector3.One, 6f);
        box.UseGravity = false;
        var pusher = box.GameObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(60, 0, 0);
        t.Steps(1);
        // 60 N on 6 kg for 0.02 s.
        Assert.Equal(0.2f, box.Velocity.X, 0.002f);
        // The speed must now hold: a force lasts for the step it was added in and does not carry
        // over.
        pusher.Force = Vector3.Zero;
        t.Steps(1);
        Assert.Equal(0.2f, box.Velocity.X, 0.002f);
    }

    private sealed class Pusher : Component
    {
        public Vector3 Force;
        /// <summary>
        /// Runs inside the step, before the solver if the force is to count at once; the test fails
        /// if it takes effect a step late.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Fact]
    public void Explicit_mass_and_centre_of_mass_hold_for_a_compound_body()
    {
        var t = new PhysicsTestScene();
        var root = new GameObject(t.Scene, "Body");
        root.Transform.Position = new Vector3(1, 2, 3);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var left = new GameObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = new GameObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<BoxCollider>();
        rb.Mass = 2f;
        // No step has run yet, so the child colliders' poses must be brought up to date before the
        // derived mass properties are read.
        t.World.SyncTransforms();
        // Two unit cubes of 1 kg at x = ±1: centre between them, Ixx = 2 × 1/6, Iyy = Izz = 2 × (1/6 + 1).
        Assert.Equal(new Vector3(1, 2, 3), rb.WorldCenterOfMass);
        Assert.Equal(1f / 3f, rb.InertiaTensor.X, 0.001f);
        Assert.Equal(7f / 3f, rb.InertiaTensor.Y, 0.001f);

        rb.Mass = 10f;
        // Given in the body's own space: (1, 2, 3) + (0.5, -0.2, 0.1) = (1.5, 1.8, 3.1) in the
        // world. The step that follows must not replace these explicit values with ones derived
        // from the colliders.
        rb.CenterOfMass = new Vector3(0.5f, -0.2f, 0.1f);
        rb.InertiaTensor = new Vector3(4, 5, 6);
        t.Steps(1);
        Assert.Equal(10f, rb.Mass);
        Assert.Equal(new Vector3(1.5f, 1.8f, 3.1f).X, rb.WorldCenterOfMass.X, 0.001f);
        Assert.Equal(1.8f, rb.WorldCenterOfMass.Y, 0.001f);
        Assert.Equal(new Vector3(1, 2, 3).Z, root.Transform.Position.Z, 0.001f);

        // A torque of 12 N·m about z on Izz = 6 for one step: 0.04 rad/s.
        var spinner = root.AddComponent<Spinner>();
        spinner.Torque = new Vector3(0, 0, 12);
        t.Steps(1);
        Assert.Equal(0.04f, rb.AngularVelocity.Z, 0.001f);
        // Velocity of a point 1 m along x from the centre of mass is ω × r.
        Assert.Equal(0.04f, rb.GetPointVelocity(rb.WorldCenterOfMass + Vector3.Right).Y, 0.001f);
    }

    private sealed class Spinner : Component
    {
        public Vector3 Torque;
        /// <summary>
        /// Clears the torque after use, so it acts for a single step however many follow.
        /// </summary>
        protected internal override void FixedUpdate() { GetComponent<Rigidbody>()!.AddTorque(Torque); Torque = Vector3.Zero; }
    }

    [Fact]
    public void Boxes_spawned_overlapping_part_no_faster_than_the_depenetration_limit()
    {
        var t = new PhysicsTestScene();
        var a = t.Box(new Vector3(0, 5, 0), Vector3.One, 10f, "A");
        var b = t.Box(new Vector3(0.5f, 5, 0), Vector3.One, 10f, "B");
        a.UseGravity = b.UseGravity = false;
        float fastest = 0;
        float gap = 0.5f;
        for (int i = 0; i < 50; i++)
        {
            t.Steps(1);
            float now = b.Transform.Position.X - a.Transform.Position.X;
            // Takes the larger of the real change in distance and the solver's relative velocity,
            // since a correction applied straight to positions need not show in the velocities.
            fastest = Math.Max(fastest, Math.Max((now - gap) / Clock.FixedStep, b.Velocity.X - a.Velocity.X));
            gap = now;
        }
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.99f, "the boxes no longer overlap");
        // Unlimited, the solver pushes them 0.29 m apart in the first step (14.5 m/s).
        Assert.InRange(fastest, 2f, 3.3f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_pushes_a_dynamic_one()
    {
        var t = new PhysicsTestScene();
        t.Ground(PhysicsTestScene.Grid(40, 4));
        var pushed = t.Box(new Vector3(0, 0.5f, 2f), Vector3.One, 2f, "Pushed");
        var pusher = t.Box(new Vector3(0, 0.5f, 0f), Vector3.One, 1f, "Pusher");
        pusher.IsKinematic = true;
        var mover = pusher.GameObject.AddComponent<Mover>();
        mover.Speed = new Vector3(0, 0, 2f);
        t.Seconds(2f);
        Assert.Equal(4f, pusher.Transform.Position.Z, 0.05f);
        // The pusher's front face ends at z = 4.5, so a box touching it has its centre at 5; 4.8
        // leaves room for slight penetration.
        Assert.True(pushed.Transform.Position.Z > 4.8f, $"pushed box at {pushed.Transform.Position.Z}");
    }

    private sealed class Mover : Component
    {
        public Vector3 Speed;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // A speed of 2 m/s becomes a target 0.04 m further on in each step, so 100 steps carry
            // the body 4 m.
            rb.MovePosition(rb.Position + Speed * Clock.FixedStep);
        }
    }

    [Fact]
    public void Destroying_an_object_takes_its_body_and_colliders_out_of_the_world()
    {
        var t = new PhysicsTestScene();
        var box = t.Box(new Vector3(0, 0, 5), Vector3.One);
        // Without gravity the box stays on the ray's line, its near face at 4.5.
        box.UseGravity = false;
        t.Steps(1);
        Assert.True(t.World.Raycast(Vector3.Zero, Vector3.Forward, out var hit));
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        box.GameObject.Destroy();
        // The checks come after a further step, so removal need not be complete the moment Destroy
        // returns.
        t.Steps(1);
        Assert.Equal(0, t.World.BodyCount);
        Assert.False(t.World.Raycast(Vector3.Zero, Vector3.Forward, out _));
    }
}
