/*
 * Turns a block design into a drivable car: Spawn makes the root object and Build runs the stages,
 * which pass their working figures along in one Assembly. Body 0 is the chassis on the root, and
 * body k + 1 belongs to swing k and sits in partBodies[k]. Positions are in car space, where the
 * seat faces +Z, and Lift later raises them all by one shift. The stage order matters: masses need
 * the placed blocks, driver and wheels, while springs and hinges need the masses and the shift.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The car assembly: bodies, visuals, colliders, wheels, masses and joints from a design.
public sealed partial class VehicleBody
{
    /// <summary>
    /// −2 means not looked up yet, which differs from the −1 of a failed lookup, so a project
    /// without the layer is asked only once.
    /// </summary>
    private static int layer = -2;
    /// <summary>
    /// Minimum combining lets the lower friction win: against a wall of 0.6 the contact still gets
    /// 0.05.
    /// </summary>
    private static readonly SharedResource<PhysicsMaterial> slick = new(() => new PhysicsMaterial("Car body")
    {
        DynamicFriction = 0.05f,
        StaticFriction = 0.05f,
        Bounciness = 0f,
        FrictionCombine = CombineMode.Minimum,
        BounceCombine = CombineMode.Minimum,
    });

    /// <summary>The car layer "Vehicle", looked up once; −1 when the project has none.</summary>
    public static int Layer
    {
        get
        {
            if (layer == -2) layer = Layers.NameToLayer("Vehicle");
            return layer;
        }
    }

    /// <summary>The mask of the car layer, 0 without one; the wheels' rays leave it out.</summary>
    public static int LayerMask => Layer < 0 ? 0 : 1 << Layer;

    /// <summary>The shared, nearly frictionless body material, so cars slide along walls and each other.</summary>
    public static PhysicsMaterial Slick => slick.Value;

    /// <summary>Turns collisions between cars on or off for the whole physics scene.</summary>
    public static void SetCarCollisions(Scene scene, bool on)
    {
        if (Layer < 0) return;
        PhysicsWorld.Of(scene).SetLayerCollision(Layer, Layer, on);
    }

    /// <summary>Builds a car from a design at a world pose; paint recolours every non-wheel block.</summary>
    public static VehicleBody Spawn(Scene scene, VehicleDesign design, Vector3 position, Quaternion rotation,
        Color? paint = null, string? playerName = null)
    {
        var root = new GameObject(scene, "Vehicle");
        // The pose is set before any body exists, so the parts and joints are built around a root
        // already in place.
        root.Transform.SetPose(position, rotation);
        // Must come before Build, which fetches this body with GetComponent.
        root.AddComponent<Rigidbody>();
        var car = root.AddComponent<VehicleBody>();
        car.Build(design, paint, playerName);
        return car;
    }

    /// <summary>What the build works out per body before it becomes rigid bodies and joints.</summary>
    private sealed class Assembly
    {
        /// <summary>
        /// Body index for each design block; a negative index leaves the block out of the car
        /// altogether.
        /// </summary>
        public required int[] PartOf;
        /// <summary>
        /// Swings[k] describes the joint that ties body k + 1 to its ParentBody.
        /// </summary>
        public required List<VehicleDesign.Swing> Swings;
        public required Transform[] BodyObjects;
        /// <summary>
        /// One child per body, turned by Rotation, so block visuals can keep their design
        /// coordinates.
        /// </summary>
        public required Transform[] Models;
        public required bool[] Steers;
        public required bool[] Sprung;
        public required float[] MassSum;
        /// <summary>
        /// Sum of mass times car-space centre per body; divided by MassSum it gives the centre of
        /// mass.
        /// </summary>
        public required Vector3[] Moment;
        public readonly List<(Collider Collider, int Body)> Colliders = [];
        public Quaternion Rotation;
        public float Lowest = float.MaxValue;
        /// <summary>
        /// Sum of the body masses after their lower limits are applied, so it can exceed the sum of
        /// the blocks.
        /// </summary>
        public float Total;
        /// <summary>
        /// Z of the chassis body's centre of mass alone; it decides which hinges count as rear
        /// ones.
        /// </summary>
        public float ComZ;
        /// <summary>
        /// The whole car's mass divided by its wheel count, not the mass of the sprung parts.
        /// </summary>
        public float SprungMass;
        public int Seat = -1;

        /// <summary>
        /// Leaves out the lift, so code that runs after Lift has to add liftShift itself.
        /// </summary>
        public Vector3 CarSpace(in BlockData block) => Rotation * block.Center;
    }

    private void Build(VehicleDesign design, Color? paint, string? playerName)
    {
        var assembly = PrepareBodies(design);
        FaceTheSeat(design, assembly);
        PlaceBlocks(design, assembly, paint, playerName);
        SeatTheDriver(design, assembly);
        MountWheels(design, assembly);
        SetMasses(assembly);
        TuneWheels(assembly);
        // Has to follow SetMasses, which assigns the centres of mass outright and would wipe out
        // an earlier shift.
        Lift(assembly);
        JoinBodies(design, assembly);
        wheelbase = 0f;
        // These passes walk the finished hierarchy; objects added under the car later get neither
        // the layer nor the material from them.
        PutOnCarLayer();
        UseSlickMaterial();
        SeparateOwnParts(assembly);
        if (!Application.Headless)
        {
            // Added once the blocks are placed, because VehicleAudio picks its engine loop from
            // MainEngine in Awake.
            AddComponent<VehicleAudio>();
            AddComponent<SkidMarks>();
        }
    }

    private Assembly PrepareBodies(VehicleDesign design)
    {
        Body = GetComponent<Rigidbody>();
        var partOf = design.Partition(out var swings);
        int bodies = swings.Count + 1;
        var assembly = new Assembly
        {
            PartOf = partOf,
            Swings = swings,
            BodyObjects = new Transform[bodies],
            Models = new Transform[bodies],
            Steers = new bool[bodies],
            Sprung = new bool[bodies],
            MassSum = new float[bodies],
            Moment = new Vector3[bodies],
            Seat = design.SeatIndex(),
        };
        assembly.BodyObjects[0] = Transform;
        for (int k = 0; k < swings.Count; k++)
        {
            var swing = swings[k];
            var part = new GameObject((swing.Spring ? "Sprung part " : "Swing ") + (k + 1), Transform);
            // Part bodies share the root's origin and axes, so one car-space point serves as
            // anchor or centre of mass on any body without conversion.
            part.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
            partBodies.Add(part.AddComponent<Rigidbody>());
            assembly.BodyObjects[k + 1] = part.Transform;
            // Parents come before their swings in the partition, so their flags are known here.
            assembly.Steers[k + 1] = !swing.Spring || assembly.Steers[swing.ParentBody];
            // Both flags pass down the tree: a hinge below a spring steers and is sprung, while a
            // spring fixed straight to the chassis is sprung but does not steer.
            assembly.Sprung[k + 1] = swing.Spring || assembly.Sprung[swing.ParentBody];
        }
        return assembly;
    }

    private static void FaceTheSeat(VehicleDesign design, Assembly assembly)
    {
        var forward = Vector3.Forward;
        if (assembly.Seat >= 0)
        {
            var axis = GridOrientation.Axis(design.Blocks[assembly.Seat].Orientation, 2);
            forward = new Vector3(axis.X, 0, axis.Z);
            // A seat axis pointing straight up or down flattens to almost nothing and gives no
            // heading, so the design's own forward is used.
            if (forward.X * forward.X + forward.Z * forward.Z < 0.01f) forward = Vector3.Forward;
        }
        // The inverse takes the seat's heading to +Z: a seat facing +X in the design has (1, 0, 0)
        // become (0, 0, 1) in car space.
        assembly.Rotation = Quaternion.LookRotation(forward.Normalized, Vector3.Up).Inverse;
        for (int j = 0; j < assembly.BodyObjects.Length; j++)
        {
            var model = new GameObject("Model", assembly.BodyObjects[j]).Transform;
            // Only the model is turned; the body keeps car-space axes, which the anchors and
            // centres of mass rely on.
            model.SetLocalPose(Vector3.Zero, assembly.Rotation);
            assembly.Models[j] = model;
        }
    }

    private void PlaceBlocks(VehicleDesign design, Assembly assembly, Color? paint, string? playerName)
    {
        float mainEnginePower = 0f;
        for (int i = 0; i < design.Count; i++)
        {
            int part = assembly.PartOf[i];
            if (part < 0) continue;
            var block = design.Blocks[i];
            float mass = BlockCatalog.Mass(block.Type, block.Size);
            // Summed ahead of the wheel check below, so wheels count towards mass, centre of mass
            // and lowest point although their visuals are made in MountWheels.
            assembly.MassSum[part] += mass;
            assembly.Moment[part] += mass * assembly.CarSpace(block);
            assembly.Lowest = Maths.Min(assembly.Lowest, block.Min.Y * BlockCatalog.Cell);
            if (BlockCatalog.IsWheel(block.Type)) continue;

            if (BlockCatalog.IsEngine(block.Type))
            {
                var engine = EngineSpec.For(block.Type);
                EngineForce += engine.Force;
                EnginePower += engine.Power;
                // Force and power add up over all engines, but the strongest one names MainEngine;
                // on a tie the earlier block keeps it.
                if (engine.Power > mainEnginePower)
                {
                    mainEnginePower = engine.Power;
                    MainEngine = block.Type;
                }
            }
            var visual = BlockVisuals.Create(block, assembly.Models[part], null, paint, playerName);
            // Keyed by block index so that MountWheels and JoinBodies can find the suspension rig
            // of a given block.
            visuals[i] = visual;
            AddBlockCollider(block, visual, part, assembly);
            if (i == assembly.Seat)
            {
                Seat = visual.GameObject;
                SteeringWheel = visual.Find(BlockVisuals.SteeringWheelName)?.GameObject;
                ThrottleLever = visual.Find(BlockVisuals.ThrottleLeverName)?.GameObject;
                HandbrakeLever = visual.Find(BlockVisuals.HandbrakeLeverName)?.GameObject;
            }
        }
    }

    private static void AddBlockCollider(in BlockData block, Transform visual, int part, Assembly assembly)
    {
        if (BlockCatalog.IsCosmetic(block.Type)) return;
        Collider collider;
        if (block.Type == BlockType.Wedge)
        {
            // A box would fill the empty half above the slope, so the wedge collides with the
            // convex shape of its own render mesh.
            var convex = visual.GameObject.AddComponent<ConvexCollider>();
            convex.Mesh = visual.GameObject.GetComponent<MeshRenderer>()?.Mesh;
            collider = convex;
        }
        else
        {
            var box = visual.GameObject.AddComponent<BoxCollider>();
            box.Size = block.Size.ToVector3() * BlockCatalog.Cell;
            collider = box;
        }
        // The body index is kept so SeparateOwnParts can tell which pairs lie on different bodies.
        assembly.Colliders.Add((collider, part));
    }

    private void SeatTheDriver(VehicleDesign design, Assembly assembly)
    {
        // Without a placed seat there is no driver mass, head position or dash.
        if (Seat == null) return;
        var seat = assembly.CarSpace(design.Blocks[assembly.Seat]);
        assembly.MassSum[0] += DriverMass;
        // The driver's mass acts 0.3 above the seat's centre, which raises the chassis's centre of
        // mass a little.
        assembly.Moment[0] += DriverMass * (seat + new Vector3(0, 0.3f, 0));
        HeadLocal = seat + new Vector3(0, 0.5f, -0.17f);
        Dash = DashCluster.Create(Seat.Transform, design.Blocks[assembly.Seat].Size.ToVector3() * BlockCatalog.Cell);
    }

    private void MountWheels(VehicleDesign design, Assembly assembly)
    {
        for (int i = 0; i < design.Count; i++)
        {
            var block = design.Blocks[i];
            int part = assembly.PartOf[i];
            if (part < 0 || !BlockCatalog.IsWheel(block.Type)) continue;
            var mount = design.MountOf(i);
            var anchor = assembly.CarSpace(block);
            var pivot = new GameObject("Wheel pivot", assembly.BodyObjects[part]).Transform;
            // The pivot carries the wheel's position and the spinner below it the rotation, so
            // each can be moved without disturbing the other.
            pivot.LocalPosition = anchor;
            var spinner = new GameObject("Spinner", pivot).Transform;
            var visual = BlockVisuals.Create(block, spinner, null, null, null);
            visual.SetLocalPose(Vector3.Zero, Quaternion.Identity);
            var spinBase = assembly.Rotation * block.Rotation;
            spinner.LocalRotation = spinBase;
            // A wheel already riding on a spring part gets no suspension of its own, or it would
            // be sprung twice.
            bool suspended = mount.Suspended && !assembly.Sprung[part];
            var rig = part == 0 ? Body : partBodies[part - 1];
            var wheel = new RaycastWheel(WheelSpec.For(block.Type), assembly.Steers[part], suspended, anchor,
                spinBase * Vector3.Right, pivot, spinner, rig)
            {
                SpinnerBase = spinBase,
                OnSprungPart = assembly.Sprung[part],
                Chassis = Body,
            };
            Wheels.Add(wheel);
            // Kept in step with Wheels, index for index; JoinBodies reads the wheel's body from
            // here.
            wheelPart.Add(part);
            if (suspended && mount.Chain is { Count: > 0 } chain)
            {
                var linkage = new WheelLinkage { Wheel = wheel };
                // Chain blocks without a visual or a SuspensionRig are passed over; the linkage is
                // kept even if it ends up with no rigs.
                foreach (int link in chain)
                    if (visuals.TryGetValue(link, out var linkVisual) && linkVisual.GameObject.GetComponent<SuspensionRig>() is { } suspensionRig)
                        linkage.Rigs.Add(suspensionRig);
                linkages.Add(linkage);
            }
        }
    }

    // Sequential impulses carry a push along a chain of light bodies one joint per iteration: a long row of hinges
    // got too few of them, wobbled, and threw the car over. Chains as deep as the usual suspension and hinge keep the
    // physics scene's own count.
    private static int ChainIterations(Assembly assembly, int body)
    {
        // Depth counts the joints between this body and the chassis: 1 or 2 gives 8 iterations, 3
        // gives 18 and 4 gives 24.
        int depth = 0;
        for (int j = body; j > 0; j = assembly.Swings[j - 1].ParentBody) depth++;
        return depth <= 2 ? 8 : 6 * depth;
    }

    private void SetMasses(Assembly assembly)
    {
        for (int j = 0; j < assembly.BodyObjects.Length; j++)
        {
            var rb = j == 0 ? Body! : partBodies[j - 1];
            bool sprungPart = j > 0 && assembly.Swings[j - 1].Spring;
            // A lower limit keeps very light or empty bodies from reaching the solver with next to
            // no mass.
            float floor = j == 0 ? 1f : sprungPart ? MinSprungPartMass : 0.5f;
            float mass = Maths.Max(floor, assembly.MassSum[j]);
            rb.Mass = mass;
            rb.Interpolate = true;
            rb.ContinuousDetection = true;
            rb.MaxDepenetrationVelocity = MaxDepenetration;
            rb.LinearDamping = 0f;
            rb.AngularDamping = j == 0 ? 0.1f : 0.5f;
            if (j > 0) rb.SolverIterations = ChainIterations(assembly, j);
            // Divides by the raw sum, not the limited mass: 0.2 kg at z = 1 stays at 1, where
            // dividing by the 0.5 limit would pull it to 0.4.
            var center = assembly.MassSum[j] > 0 ? assembly.Moment[j] / assembly.MassSum[j] : Vector3.Zero;
            if (j == 0)
            {
                assembly.ComZ = center.Z;
                // Only the chassis is lowered, and only in y, so ComZ still holds.
                center -= new Vector3(0, CenterOfMassDrop, 0);
            }
            rb.CenterOfMass = center;
            if (j > 0)
            {
                // The solver's iteration counts are the whole world's: 12 and 4 for the parts were 12 and 4 for every
                // body, 40 % of the step, and the world's 8 and 2 keep every handling figure within 0.2 %.
                float least = mass * PartInertiaRadius * PartInertiaRadius;
                var derived = rb.InertiaTensor;
                // Raises each axis to at least that of the part's mass at PartInertiaRadius, so
                // small parts do not spin up too easily under joint forces.
                rb.InertiaTensor = new Vector3(Maths.Max(derived.X, least), Maths.Max(derived.Y, least), Maths.Max(derived.Z, least));
                rb.InertiaTensorRotation = Quaternion.Identity;
            }
            assembly.Total += mass;
        }
    }

    private void TuneWheels(Assembly assembly)
    {
        // The lower bound of 1 avoids dividing by zero on a car without wheels; 600 kg on four
        // wheels gives 150 each.
        assembly.SprungMass = assembly.Total / Maths.Max(Wheels.Count, 1);
        foreach (var wheel in Wheels) wheel.Tune(assembly.SprungMass);
    }

    // The bottom of the lowest block goes to car-space y = 0.
    private void Lift(Assembly assembly)
    {
        if (assembly.Lowest == float.MaxValue) assembly.Lowest = 0f;
        var shift = new Vector3(0, -assembly.Lowest, 0);
        // Moving the models carries visuals and colliders along but leaves the body origins alone,
        // so centres of mass, anchors, pivots and head must take the same shift or they would no
        // longer match.
        foreach (var model in assembly.Models) model.LocalPosition += shift;
        Body!.CenterOfMass += shift;
        foreach (var part in partBodies) part.CenterOfMass += shift;
        foreach (var wheel in Wheels)
        {
            wheel.Anchor += shift;
            if (wheel.Pivot != null) wheel.Pivot.LocalPosition += shift;
        }
        HeadLocal += shift;
        // Kept for JoinBodies, which works out its anchors afresh from the design.
        liftShift = shift;
    }

    private Vector3 liftShift;

    private void JoinBodies(VehicleDesign design, Assembly assembly)
    {
        int bodies = assembly.BodyObjects.Length;
        // Each wheel is counted on its own body and on every body above it short of the chassis: a
        // wheel on body 3, whose parent is body 1, adds one to both.
        var wheelsBelow = new int[bodies];
        var bigBelow = new bool[bodies];
        for (int w = 0; w < Wheels.Count; w++)
            for (int j = wheelPart[w]; j > 0; j = assembly.Swings[j - 1].ParentBody)
            {
                wheelsBelow[j]++;
                if (Wheels[w].Spec.Radius > 0.3f) bigBelow[j] = true;
            }

        for (int k = 0; k < assembly.Swings.Count; k++)
        {
            var swing = assembly.Swings[k];
            int b = k + 1, p = swing.ParentBody;
            var pin = assembly.Rotation * swing.Pin.ToVector3();
            pin = pin.Length > 1e-5f ? pin.Normalized : Vector3.Zero;
            var anchor = assembly.CarSpace(design.Blocks[swing.Hinge]) + liftShift;
            var own = b == 0 ? Body! : partBodies[b - 1];
            var parent = p == 0 ? Body! : partBodies[p - 1];
            if (swing.Spring)
            {
                // The load is taken from the wheels the spring carries, since the part itself
                // weighs little; with no wheels below, its own mass has to do.
                float mass = wheelsBelow[b] > 0 ? assembly.SprungMass * wheelsBelow[b] : own.Mass;
                // A mass m on stiffness m·w² swings at w rad/s, here about 1.7 Hz whatever the
                // load; 150 kg gives roughly 17,100 N/m.
                float stiffness = mass * 10.681416f * 10.681416f;
                var slider = own.GameObject.AddComponent<SliderJoint>();
                slider.Anchor = anchor;
                slider.Axis = pin;
                slider.Limit = bigBelow[b] ? SpringTravel * 1.3f : SpringTravel;
                slider.TargetPosition = 0f;
                slider.Stiffness = stiffness;
                // Damping is a share of the critical value 2·√(mass · stiffness), so it scales
                // with the load as the stiffness does.
                slider.Damper = 2f * SpringDampingRatio * Maths.Sqrt(mass * stiffness);
                slider.MaxForce = float.PositiveInfinity;
                slider.EnableCollision = false;
                slider.ConnectedBody = parent;
                var rig = visuals.TryGetValue(swing.Hinge, out var v) ? v.GameObject.GetComponent<SuspensionRig>() : null;
                springs.Add(new Spring { Joint = slider, Body = own.Transform, Parent = parent.Transform, Travel = pin, Rig = rig });
            }
            else
            {
                var hinge = own.GameObject.AddComponent<HingeJoint>();
                hinge.Anchor = anchor;
                hinge.Axis = pin;
                hinge.UseLimits = true;
                hinge.MinAngle = -HingeLimit;
                hinge.MaxAngle = HingeLimit;
                hinge.UseMotor = true;
                // The motor starts with a target speed of zero, so it resists turning with up to
                // HingeForce.
                hinge.MotorTargetVelocity = 0f;
                hinge.MotorForce = HingeForce;
                hinge.FreeSpin = false;
                hinge.EnableCollision = false;
                hinge.ConnectedBody = parent;
                var reference = Vector3.Cross(pin, Vector3.Up);
                // The reference must be at right angles to the pin, but an upright pin crossed
                // with up vanishes; crossed with forward it gives the sideways axis.
                if (reference.SqrLength < 0.1f) reference = Vector3.Cross(pin, Vector3.Forward);
                // Hinges behind the centre of mass turn the other way, so rear-wheel steering still steers.
                float upward = Vector3.Dot(pin, Vector3.Up) < -0.3f ? -1f : 1f;
                // The two signs multiply: a pin pointing down behind the centre of mass flips
                // twice and ends at +1. An anchor level with ComZ counts as in front.
                float behind = anchor.Z < assembly.ComZ ? -1f : 1f;
                hinges.Add(new Hinge
                {
                    Joint = hinge,
                    Body = own,
                    Parent = parent,
                    Pin = pin,
                    Reference = reference.Normalized,
                    Sign = upward * behind,
                });
            }
        }
    }

    private void PutOnCarLayer()
    {
        if (Layer < 0) return;
        SetLayer(Transform, Layer);

        static void SetLayer(Transform t, int layer)
        {
            t.GameObject.Layer = layer;
            foreach (var child in t.Children) SetLayer(child, layer);
        }
    }

    private void UseSlickMaterial()
    {
        // Inactive objects are included, so a collider switched on later does not come back with
        // ordinary friction.
        foreach (var collider in GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Material = Slick;
    }

    // No part of a car touches another part of the same car.
    private void SeparateOwnParts(Assembly assembly)
    {
        // With the chassis alone there is only one body, and so no pair to separate.
        if (partBodies.Count == 0) return;
        var world = PhysicsWorld.Of(Scene);
        var list = assembly.Colliders;
        // Starting b at a + 1 visits each pair once; colliders on bodies 0, 0 and 1 give two
        // ignored pairs, each with the last one.
        for (int a = 0; a < list.Count; a++)
            for (int b = a + 1; b < list.Count; b++)
                if (list[a].Body != list[b].Body) world.IgnoreCollision(list[a].Collider, list[b].Collider);
    }
}
