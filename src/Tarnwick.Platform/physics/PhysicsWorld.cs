/*
 * Owns the solver world for one scene and drives it from the scene's physics step, with gravity,
 * forces and collision filtering decided here and not by the solver. Adding or removing colliders
 * and bodies sets change flags, and SyncTransforms later turns those flags into attachments,
 * masses and collider poses. Step syncs first, then loops over the substeps writing velocity
 * changes, generating contacts and stepping the solver, and ends by copying poses back to the
 * transforms and dispatching contacts. A solver body sits at its object's centre of mass, so poses
 * crossing between the two are shifted by SolverCenter. At frame start, interpolated transforms
 * are put back to their simulated poses.
 */
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Platform;

/// <summary>
/// A scene's physics: bodies, colliders, joints and queries. Each 0.02 s step runs as four substeps of 0.005 s;
/// forces are written as velocity changes before every substep, and contacts come from our own collider trees.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int Substeps = 4;
    /// <summary>
    /// ApplyDamping scales by this constant, whereas Step divides the seconds it is given, so the
    /// two agree only while the scene steps by Clock.FixedStep.
    /// </summary>
    public const float SubstepSeconds = Clock.FixedStep / Substeps;

    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its scene alive, even though the world
    /// refers back to the scene.
    /// </summary>
    private static readonly ConditionalWeakTable<Scene, PhysicsWorld> worlds = [];

    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    /// <summary>
    /// Colliders that are not meshes and have no body above them; ResolveAttachments refills this
    /// list and the mesh list from scratch.
    /// </summary>
    private readonly List<Collider> staticConvex = [];
    private readonly List<MeshCollider> meshes = [];
    private readonly List<Joint> joints = [];
    private readonly Dictionary<int, Collider> colliderById = [];
    /// <summary>
    /// Bit b of entry a says whether layers a and b collide. Both orders are written together, so
    /// reading one side is enough.
    /// </summary>
    private readonly uint[] layerCollisions = new uint[32];
    /// <summary>
    /// The same pairs are held twice: here as packed keys for a quick test, and in ignoredPartners
    /// by id, so that one collider's pairs can be found when it is removed. The two must change
    /// together.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = [];
    private readonly Dictionary<int, HashSet<int>> ignoredPartners = [];
    /// <summary>
    /// Starts at 1 because EnsureId reads an id of 0 as not yet given.
    /// </summary>
    private int nextColliderId = 1;
    /// <summary>
    /// Set when colliders or bodies come or go, so that ResolveAttachments must match them up
    /// again; that in turn sets shapesChanged.
    /// </summary>
    private bool structureChanged = true;
    private bool shapesChanged = true;
    private int poseClock;
    private int stepCount;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        // Step does its own substepping, so the solver is told to run one per call. Its gravity is
        // zero because WriteVelocityChanges adds gravity body by body; setting it here too would
        // risk counting it twice.
        world = new World
        {
            SubstepCount = 1,
            SolverIterations = (8, 2),
            AllowDeactivation = false,
            Gravity = JVector.Zero,
        };
        Array.Fill(layerCollisions, uint.MaxValue);
        // Read before the step's end drops the speculative contacts that stopped bodies short of touching.
        world.PostSubStep += _ => CollectContacts();
        scene.PhysicsStep += Step;
        scene.FrameStarted += RestoreInterpolatedPoses;
    }

    /// <summary>The physics world of a scene, made and hooked to the scene's physics step on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => worlds.GetValue(scene, static s => new PhysicsWorld(s));

    public Scene Scene { get; }

    /// <summary>
    /// An acceleration, added in WriteVelocityChanges for dynamic bodies with UseGravity set,
    /// whatever their mass.
    /// </summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Runs before each substep with its length in seconds: forces added here act for that substep only.</summary>
    public event Action<float>? BeforeSubstep;

    /// <summary>
    /// True only while BeforeSubstep handlers run.
    /// </summary>
    internal bool InSubstep { get; private set; }

    internal World Solver => world;

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    public int JointCount => joints.Count;

    /// <summary>Bodies in the solver's own world, which should match <see cref="BodyCount"/> plus its fixed null body.</summary>
    public int SolverBodyCount => world.RigidBodies.Count;

    /// <summary>Pairs of colliders whose collision is switched off.</summary>
    internal int IgnoredPairCount => ignoredPairs.Count;

    /// <summary>Turns collisions between two layers on or off (both orders).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        // Layers must be 0 to 31, or the array access throws. For layers 3 and 5 this changes bit
        // 5 of entry 3 and bit 3 of entry 5.
        if (collide)
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
        else
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB) => (layerCollisions[layerA] & (1u << layerB)) != 0;

    /// <summary>Turns collision between two particular colliders off (or back on).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        // Ids are handed out here if needed, so a pair can be ignored before its colliders join
        // the world; AddCollider keeps an id already given.
        int idA = EnsureId(a), idB = EnsureId(b);
        long key = PairKey(idA, idB);
        if (ignore)
        {
            // A pair already ignored has its partner entries, so there is nothing more to do.
            if (!ignoredPairs.Add(key)) return;
            Partners(idA).Add(idB);
            Partners(idB).Add(idA);
        }
        else if (ignoredPairs.Remove(key))
        {
            // Removing the key succeeded, so both partner sets were made when the pair was added
            // and the direct lookups find them.
            ignoredPartners[idA].Remove(idB);
            ignoredPartners[idB].Remove(idA);
        }
    }

    private HashSet<int> Partners(int id)
    {
        if (!ignoredPartners.TryGetValue(id, out var set)) ignoredPartners[id] = set = [];
        return set;
    }

    // A removed collider takes its ignored pairs along, as a car's parts do when the car goes.
    private void ForgetIgnoredPairs(int id)
    {
        // The set is taken out of the dictionary before the loop, so changes to the dictionary
        // below do not disturb the set being walked.
        if (!ignoredPartners.Remove(id, out var partners)) return;
        foreach (int other in partners)
        {
            ignoredPairs.Remove(PairKey(id, other));
            if (ignoredPartners.TryGetValue(other, out var theirs) && theirs.Remove(id) && theirs.Count == 0) ignoredPartners.Remove(other);
        }
    }

    /// <summary>
    /// Scratch list reused by DropContactsOf, which empties it before and after use so that it
    /// holds no dead contacts.
    /// </summary>
    private readonly List<Arbiter> goneArbiters = [];

    // The solver keeps a contact until it drifts apart, so a body resting on a removed collider would stay held up.
    private void DropContactsOf(int id)
    {
        goneArbiters.Clear();
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            // Contacts are gathered first and removed afterwards, because removing one changes the
            // body's own contact set while it is being walked. A contact between two bodies turns
            // up under both, hence the Contains check.
            foreach (var arbiter in rb.Body.Contacts)
            {
                // The upper 32 bits of each key half are compared with the collider id, so contact
                // generation must keep storing ids there.
                var key = arbiter.Handle.Data.Key;
                if (((int)(key.Key1 >> 32) == id || (int)(key.Key2 >> 32) == id) && !goneArbiters.Contains(arbiter)) goneArbiters.Add(arbiter);
            }
        }
        foreach (var arbiter in goneArbiters) world.Remove(arbiter);
        goneArbiters.Clear();
    }

    /// <summary>
    /// The smaller id goes in the upper half, so order does not matter: (3, 7) and (7, 3) both give
    /// 3 * 2^32 + 7. The uint cast stops a sign extension from overwriting the upper half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private int EnsureId(Collider c)
    {
        if (c.Id == 0) c.Id = nextColliderId++;
        return c.Id;
    }

    /// <summary>
    /// The cheap filters run first, and the walk over the joints happens only if both colliders
    /// have bodies, since a joint can only rule out a pair of bodies.
    /// </summary>
    private bool MayCollide(Collider a, Collider b)
    {
        if (!MayCollideUnjoined(a, b)) return false;
        var bodyA = a.AttachedRigidbody;
        var bodyB = b.AttachedRigidbody;
        if (bodyA != null && bodyB != null)
            foreach (var j in joints)
                if (j.Joins(bodyA, bodyB)) return false;
        return true;
    }

    /// <summary>Triggers, layers and ignored pairs; for colliders whose bodies are known not to be joined.</summary>
    private bool MayCollideUnjoined(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        // Masking with 31 keeps the layer inside the table, so layer 33 is treated as layer 1.
        if ((layerCollisions[a.GameObject.Layer & 31] & (1u << (b.GameObject.Layer & 31))) == 0) return false;
        // PairKey reads the ids directly, so both colliders must already have been given one.
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.Id, b.Id));
    }

    internal void AddCollider(Collider c)
    {
        // Adding twice does nothing, which keeps the list free of duplicates and ListIndex true.
        if (c.World == this) return;
        c.World = this;
        colliderById[EnsureId(c)] = c;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        structureChanged = shapesChanged = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        // ListIndex is trusted only if that slot really holds this collider; otherwise the list is
        // searched.
        int at = c.ListIndex >= 0 && c.ListIndex < colliders.Count && colliders[c.ListIndex] == c ? c.ListIndex : colliders.IndexOf(c);
        if (at >= 0)
        {
            colliders.RemoveAt(at);
            // RemoveAt shifts the later colliders down by one, so their stored indices are
            // renumbered to match.
            for (int i = at; i < colliders.Count; i++) colliders[i].ListIndex = i;
        }
        c.ListIndex = -1;
        // Only the lookup entry goes. The collider keeps its Id, so adding it again reuses the
        // same number, but without its old ignored pairs.
        colliderById.Remove(c.Id);
        ForgetIgnoredPairs(c.Id);
        DropContactsOf(c.Id);
        c.AttachedRigidbody?.Colliders.Remove(c);
        c.AttachedRigidbody = null;
        structureChanged = shapesChanged = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.AffectedByGravity = false;
        body.DeactivationThreshold = (0f, 0f);
        body.EnableGyroscopicForces = true;
        rb.Body = body;
        var pose = rb.Transform;
        // Previous and current poses start equal, so there is no false movement between them
        // before the first step.
        rb.CurrentPosition = rb.PreviousPosition = pose.Position;
        rb.CurrentRotation = rb.PreviousRotation = pose.Rotation;
        // The solver body starts at the object's origin as if the centre of mass were there;
        // UpdateMasses shifts it once the colliders are known.
        body.Orientation = rb.CurrentRotation.ToJ();
        body.Position = rb.CurrentPosition.ToJ();
        ApplyMotionType(rb);
        ApplyDamping(rb);
        // Kinematic bodies take no pending velocity, as PrepareKinematicMotion sets theirs from
        // the move target.
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.PendingVelocity.ToJ();
            body.AngularVelocity = rb.PendingAngularVelocity.ToJ();
        }
        rb.RememberWrittenPose();
        bodies.Add(rb);
        structureChanged = shapesChanged = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this) return;
        // Joints let go of the solver body before it is removed. They stay in the joint list, and
        // only RemoveJoint takes them out.
        foreach (var j in joints)
            if (j.OwnBody == rb || j.ConnectedBody == rb) j.Release(this);
        if (rb.Body != null) world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        // The colliders remain in the world without this body; the next ResolveAttachments gives
        // them to a body further up, or makes them static.
        foreach (var c in rb.Colliders) c.AttachedRigidbody = null;
        rb.Colliders.Clear();
        bodies.Remove(rb);
        structureChanged = shapesChanged = true;
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Release(this);
        joints.Remove(j);
    }

    /// <summary>
    /// Only raises the flag, so many shape changes between two syncs cost one mass update.
    /// </summary>
    internal void MarkShapesChanged() => shapesChanged = true;

    internal void ApplyMotionType(Rigidbody rb)
    {
        // A body not yet in the world has no solver body; AddBody applies the setting when it
        // makes one.
        if (rb.Body == null) return;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.Body.MotionType != wanted) rb.Body.MotionType = wanted;
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Body == null) return;
        // Damping per second becomes a share per substep, held between 0 and 1: a LinearDamping of
        // 2 gives 2 * 0.005 = 0.01.
        rb.Body.Damping = (Maths.Clamp01(rb.LinearDamping * SubstepSeconds), Maths.Clamp01(rb.AngularDamping * SubstepSeconds));
    }

    /// <summary>Brings moved objects, new colliders and changed masses into the simulation now.</summary>
    public void SyncTransforms()
    {
        // The order matters: attachments decide which colliders count towards a mass, moved
        // transforms must reach the bodies before UpdateMasses reads their positions, and the
        // collider poses need the final centre of mass.
        if (structureChanged) ResolveAttachments();
        foreach (var rb in bodies) TakeMovedTransform(rb);
        if (shapesChanged) UpdateMasses();
        UpdateColliderPoses();
    }

    /// <summary>
    /// A partial sync: attachments and masses are brought up to date, but moved transforms and
    /// collider poses wait for SyncTransforms.
    /// </summary>
    internal void SyncMassIfNeeded()
    {
        if (structureChanged) ResolveAttachments();
        if (shapesChanged) UpdateMasses();
    }

    private void ResolveAttachments()
    {
        structureChanged = false;
        foreach (var rb in bodies)
        {
            rb.Colliders.Clear();
            rb.ColliderTreeStale = true;
        }
        staticConvex.Clear();
        meshes.Clear();
        foreach (var c in colliders)
        {
            c.AttachedRigidbody = null;
            // Mesh colliders are never given a body, even when they sit below one, so they add no
            // mass.
            if (c is MeshCollider m) { meshes.Add(m); continue; }
            var rb = FindBody(c.Transform);
            if (rb != null)
            {
                c.AttachedRigidbody = rb;
                rb.Colliders.Add(c);
            }
            else staticConvex.Add(c);
        }
        shapesChanged = true;
    }

    /// <summary>
    /// Finds the nearest body at or above the transform. A Rigidbody without a solver body is
    /// passed over, and the search goes on to its parents.
    /// </summary>
    private static Rigidbody? FindBody(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            var rb = at.GameObject.GetComponent<Rigidbody>();
            if (rb is { Body: not null }) return rb;
        }
        return null;
    }

    private static void TakeMovedTransform(Rigidbody rb)
    {
        var t = rb.Transform;
        // An unchanged version means nothing has written the transform since the world last did,
        // which spares reading the pose.
        if (t.Version == rb.WrittenTransformVersion || rb.Body == null) return;
        var position = t.Position;
        var rotation = t.Rotation;
        // The version is stored even when the move below proves too small, so the same change is
        // not examined again. The limits are a distance of about 0.00001 and a turn of about 0.05
        // degrees.
        rb.WrittenTransformVersion = t.Version;
        // A parent body's write moves its children's versions without moving them in the world.
        if ((position - rb.WrittenPosition).SqrLength < 1e-10f && Quaternion.Dot(rotation, rb.WrittenRotation) > 0.9999999f)
            return;
        rb.WrittenPosition = position;
        rb.WrittenRotation = rotation;
        rb.Rotation = rotation;
        rb.Position = position;
    }

    private void UpdateMasses()
    {
        shapesChanged = false;
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            // Taken before the centre of mass changes, so the object's origin can be held in
            // place.
            var oldOrigin = rb.Position;
            // Offsets are measured from the body origin here, because the centre of mass is what
            // they are used to work out.
            ComputeOffsets(rb, includeCenterOfMass: false);
            DeriveMass(rb, out var center, out var inertia);
            rb.SetDerivedMass(center, inertia);
            var inertiaMatrix = rb.LocalInertia();
            rb.Body.SetMassInertia(inertiaMatrix, rb.Mass, false);
            // The solver's body origin is the centre of mass: keep the object where it is.
            rb.SolverCenter = rb.CenterOfMass;
            // With the origin at (0, 1, 0), no rotation and a centre of (0, 0.5, 0), the solver
            // body belongs at (0, 1.5, 0).
            var target = (oldOrigin + rb.Rotation * rb.SolverCenter).ToJ();
            if ((rb.Body.Position - target).LengthSquared() > 1e-12f) rb.Body.Position = target;
        }
    }

    /// <summary>
    /// Shares the body's mass among its colliders by the volume of their local boxes, as if of one
    /// density. Triggers and meshes are left out.
    /// </summary>
    private static void DeriveMass(Rigidbody rb, out Vector3 center, out Vector3 inertia)
    {
        float totalVolume = 0;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.IsMesh) continue;
            c.LocalBox(out var bc, out var h);
            // h holds half extents, hence the factor 8. The floor gives a flat box a tiny volume,
            // so totalVolume is zero only when no collider counts.
            float v = Maths.Max(8f * h.X * h.Y * h.Z, 1e-9f);
            totalVolume += v;
            weighted += (c.OffsetPosition + c.OffsetRotation * bc) * v;
        }
        if (totalVolume <= 0)
        {
            center = Vector3.Zero;
            // This is the inertia of a solid cube with sides of 1.
            inertia = Vector3.One * (rb.Mass / 6f);
            return;
        }
        center = weighted / totalVolume;
        float ixx = 0, iyy = 0, izz = 0;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.IsMesh) continue;
            c.LocalBox(out var bc, out var h);
            float m = rb.Mass * Maths.Max(8f * h.X * h.Y * h.Z, 1e-9f) / totalVolume;
            var r = Matrix4x4.Rotate(c.OffsetRotation);
            // Solid box inertia from half extents: a mass of 12 with half extents of 0.5 gives 12
            // / 3 * (0.25 + 0.25) = 2 about each axis.
            var own = new Vector3(m / 3f * (h.Y * h.Y + h.Z * h.Z), m / 3f * (h.X * h.X + h.Z * h.Z), m / 3f * (h.X * h.X + h.Y * h.Y));
            // Diagonal of R·I·Rᵀ, then the parallel-axis shift.
            ixx += r.M00 * r.M00 * own.X + r.M01 * r.M01 * own.Y + r.M02 * r.M02 * own.Z;
            iyy += r.M10 * r.M10 * own.X + r.M11 * r.M11 * own.Y + r.M12 * r.M12 * own.Z;
            izz += r.M20 * r.M20 * own.X + r.M21 * r.M21 * own.Y + r.M22 * r.M22 * own.Z;
            var d = c.OffsetPosition + c.OffsetRotation * bc - center;
            ixx += m * (d.Y * d.Y + d.Z * d.Z);
            iyy += m * (d.X * d.X + d.Z * d.Z);
            izz += m * (d.X * d.X + d.Y * d.Y);
        }
        // Keeps the inertia above zero for thin shapes, since it has to be inverted to turn torque
        // into angular velocity.
        float floor = rb.Mass * 1e-6f;
        inertia = new Vector3(Maths.Max(ixx, floor), Maths.Max(iyy, floor), Maths.Max(izz, floor));
    }

    /// <summary>Collider frames relative to the body origin (or to its centre of mass), from the local poses between.</summary>
    private static void ComputeOffsets(Rigidbody rb, bool includeCenterOfMass)
    {
        var bodyScale = rb.Transform.LossyScale;
        var center = includeCenterOfMass ? rb.SolverCenter : Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            // Most colliders sit still on their body: the same inputs make the same offsets.
            var inputs = c.OffsetInputs;
            // The centre is among the inputs compared, so offsets made from the body origin are
            // not mistaken for offsets from a centre of mass elsewhere.
            if (inputs.Match(c.Transform, rb.Transform, bodyScale, c.ShapeOffset, center)) continue;
            var p = Vector3.Zero;
            var q = Quaternion.Identity;
            var s = Vector3.One;
            // Climbs from the collider to just below the body, scaling, rotating and then moving
            // at each level. The body's own scale comes last: a child at (0, 1, 0) under a body of
            // scale 2 ends at (0, 2, 0).
            for (var t = c.Transform; t != null && t != rb.Transform; t = t.Parent)
            {
                p = t.LocalRotation * Vector3.Scale(t.LocalScale, p) + t.LocalPosition;
                q = t.LocalRotation * q;
                s = Vector3.Scale(t.LocalScale, s);
            }
            p = Vector3.Scale(bodyScale, p);
            s = Vector3.Scale(bodyScale, s);
            c.OffsetScale = s;
            c.OffsetRotation = q.Normalized;
            var shapeOffset = c.ShapeOffset;
            c.OffsetPosition = p + c.OffsetRotation * shapeOffset - center;
            inputs.Remember(c.Transform, rb.Transform, bodyScale, shapeOffset, center);
        }
    }

    private void UpdateColliderPoses()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            ComputeOffsets(rb, includeCenterOfMass: true);
            UpdateBodyBounds(rb);
        }
        foreach (var c in staticConvex)
        {
            var t = c.Transform;
            // The offsets below do not come from ComputeOffsets, so the remembered inputs are
            // dropped; otherwise a collider later attached to a body could match them and keep its
            // static offsets.
            c.OffsetInputs.Forget();
            c.OffsetScale = t.LossyScale;
            c.OffsetRotation = Quaternion.Identity;
            c.OffsetPosition = c.ShapeOffset;
            c.UpdateWorldPose(t.Position, t.Rotation);
        }
        foreach (var m in meshes) m.Refresh();
    }

    private void UpdateBodyBounds(Rigidbody rb)
    {
        float radius = 0;
        foreach (var c in rb.Colliders)
        {
            c.TakeBodyShape();
            // The radius of a sphere about the centre of mass that takes in the bounding spheres
            // of the attached colliders.
            radius = Maths.Max(radius, c.OffsetPosition.Length + c.Radius);
        }
        rb.ShapeRadius = radius;
        // Sized for the largest body up front, so that cars meeting later grow nothing.
        nearColliders.EnsureCapacity(rb.Colliders.Count);
        // A changed set of colliders needs a new tree; otherwise the existing one is only refitted
        // to the new offsets.
        if (rb.ColliderTreeStale || rb.ColliderTree.Count != rb.Colliders.Count)
        {
            rb.ColliderTree.Build(rb.Colliders);
            rb.ColliderTreeStale = false;
        }
        else rb.ColliderTree.Refit(rb.Colliders);
        MoveBodyBounds(rb);
    }

    // Shapes changed during the step are taken up at once, as a sync would.
    private void MoveBodies()
    {
        // The flags are read but not cleared, so the next sync still does its full work.
        bool reshape = structureChanged || shapesChanged;
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            if (reshape || rb.ColliderTreeStale) UpdateBodyBounds(rb);
            else MoveBodyBounds(rb);
        }
    }

    // The colliders follow the new pose when next read; the body's box is the tree's, turned into the world.
    private void MoveBodyBounds(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.PosePosition = body.Position.ToOurs();
        rb.PoseRotation = body.Orientation.ToOurs();
        // A new number at each move, so a world pose worked out earlier can be told from the
        // current one.
        rb.PoseStamp = ++poseClock;
        if (rb.ColliderTree.TryGetBox(out var localMin, out var localMax))
            ColliderTree.WorldBox(localMin, localMax, rb.PosePosition, rb.PoseRotation, out rb.WorldMin, out rb.WorldMax);
        else
        {
            // With no colliders the box is inside out, minimum above maximum, so it overlaps
            // nothing.
            rb.WorldMin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            rb.WorldMax = -rb.WorldMin;
        }
    }

    private void Step(float seconds)
    {
        stepCount++;
        SyncTransforms();
        foreach (var j in joints) j.Update(this);
        MakeRoomInIslands();
        PrepareKinematicMotion(seconds);
        ChooseSolverIterations();
        float h = seconds / Substeps;
        MakePenetrationSolver();
        BeginContactCollection();
        for (int s = 0; s < Substeps; s++)
        {
            InSubstep = true;
            // The finally block resets InSubstep even if a handler throws.
            try { BeforeSubstep?.Invoke(h); }
            finally { InSubstep = false; }
            WriteVelocityChanges(h);
            // SyncTransforms has already placed the bodies for the first substep; later ones must
            // pick up where the solver moved them.
            if (s > 0) MoveBodies();
            GenerateContacts(h);
            world.Step(h, false);
            // Substep forces last for one pass, while StepForce and StepTorque act in all the
            // substeps and are cleared after the loop.
            foreach (var rb in bodies) { rb.SubstepForce = Vector3.Zero; rb.SubstepTorque = Vector3.Zero; }
        }
        foreach (var rb in bodies)
        {
            rb.StepForce = rb.StepTorque = Vector3.Zero;
            // A move target serves one step only. Clearing the velocity stops the body from
            // drifting on without a new target.
            if (rb.IsKinematic && rb.Body != null)
            {
                rb.Body.Velocity = JVector.Zero;
                rb.Body.AngularVelocity = JVector.Zero;
                rb.HasMoveTarget = false;
            }
        }
        WriteBackPoses();
        foreach (var j in joints) j.ReadBack();
        DispatchContacts();
    }

    /// <summary>
    /// The counts room was last made for; -1 matches no real count, so the first step always makes
    /// room.
    /// </summary>
    private int roomForBodies = -1, roomForJoints = -1;

    // Once the bodies and joints are in, so that crashes between them later grow nothing in the solver.
    private void MakeRoomInIslands()
    {
        int built = 0;
        foreach (var j in joints)
            if (j.IsBuilt) built++;
        if (roomForBodies == bodies.Count && roomForJoints == built) return;
        roomForBodies = bodies.Count;
        roomForJoints = built;
        SolverIslands.MakeRoom(world, world.RigidBodies.Count, TouchRoom);
    }

    private const int TouchRoom = 16;

    // Drawing sees interpolated poses; the fixed updates must see the simulated ones, or every ray and force lags a step.
    private readonly List<Rigidbody> restoring = [];

    private void RestoreInterpolatedPoses()
    {
        restoring.Clear();
        // A transform whose version has changed was moved by someone else, so it is left alone for
        // TakeMovedTransform to take up. Bodies are chosen before the first write, since writing a
        // parent also changes its children's versions.
        foreach (var rb in bodies)
            if (rb.Interpolate && rb.Body != null && rb.Transform.Version == rb.WrittenTransformVersion) restoring.Add(rb);
        foreach (var rb in restoring) rb.Transform.SetPose(rb.CurrentPosition, rb.CurrentRotation);
        foreach (var rb in restoring) rb.RememberWrittenPose();
    }

    private void ChooseSolverIterations()
    {
        // The solver has one setting for the whole world, so the highest request among the bodies
        // wins, never below 8 and 2.
        int solver = 8, relax = 2;
        foreach (var rb in bodies)
        {
            solver = Maths.Max(solver, rb.SolverIterations);
            relax = Maths.Max(relax, rb.VelocityIterations);
        }
        if (world.SolverIterations != (solver, relax)) world.SolverIterations = (solver, relax);
    }

    // Kinematic bodies get the velocity that carries them to their target over the step, so contacts push.
    private void PrepareKinematicMotion(float seconds)
    {
        foreach (var rb in bodies)
        {
            if (!rb.IsKinematic || rb.Body == null) continue;
            if (!rb.HasMoveTarget)
            {
                rb.Body.Velocity = JVector.Zero;
                rb.Body.AngularVelocity = JVector.Zero;
                continue;
            }
            var rotation = rb.Rotation;
            // The velocity must carry the centre of mass, not the object's origin, because that is
            // the point the solver moves.
            var targetCenter = rb.MoveTargetPosition + rb.MoveTargetRotation * rb.SolverCenter;
            rb.Body.Velocity = ((targetCenter - rb.WorldCenterOfMass) / seconds).ToJ();
            var delta = (rb.MoveTargetRotation * rotation.Inverse).Normalized;
            // A quaternion and its negative are the same rotation; a positive W picks the shorter
            // way. W = -0.5 would mean 240 degrees, and flipped it means 120 the other way.
            if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            float sinHalf = axis.Length;
            var angular = Vector3.Zero;
            // Almost no turn leaves the axis undefined, so the division is skipped and the angular
            // velocity stays zero. A quarter turn in 0.02 s gives 1.571 / 0.02, about 78.5 radians
            // per second.
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * Maths.Atan2(sinHalf, delta.W);
                angular = axis / sinHalf * (angle / seconds);
            }
            rb.Body.AngularVelocity = angular.ToJ();
        }
    }

    private void WriteVelocityChanges(float h)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null) continue;
            // Taken by reference so that the writes below land in the solver's own data and not in
            // a copy.
            ref var data = ref body.Data;
            if (rb.IsKinematic)
            {
                data.DeltaVelocity = JVector.Zero;
                data.DeltaAngularVelocity = JVector.Zero;
                rb.ApproachVelocity = body.Velocity.ToOurs();
                continue;
            }
            var force = rb.StepForce + rb.SubstepForce;
            // Mass divides the force but not gravity. A mass of 2 pushed up with 10 gets 5 - 9.81
            // = -4.81, which over 0.005 s changes its velocity by about -0.024.
            var linear = force / rb.Mass + (rb.UseGravity ? Gravity : Vector3.Zero);
            data.DeltaVelocity = (linear * h).ToJ();
            rb.ApproachVelocity = body.Velocity.ToOurs() + linear * h;
            var torque = rb.StepTorque + rb.SubstepTorque;
            data.DeltaAngularVelocity = torque.SqrLength > 0 ? (rb.InverseInertiaTimes(torque) * h).ToJ() : JVector.Zero;
        }
    }

    private void WriteBackPoses()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            var rotation = rb.Body.Orientation.ToOurs().Normalized;
            // Undoes the shift made in UpdateMasses, turning the solver's centre of mass back into
            // the object's origin.
            var position = rb.Body.Position.ToOurs() - rotation * rb.SolverCenter;
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            rb.CurrentPosition = position;
            rb.CurrentRotation = rotation;
            rb.Transform.SetPose(position, rotation);
        }
        // Versions are taken after every write, since a parent's write also touches its children.
        foreach (var rb in bodies) rb.RememberWrittenPose();
    }

    /// <summary>
    /// Unhooks from the scene before the solver goes, so no later step reaches it. With the table
    /// entry gone, a later call to Of for the same scene makes a new, empty world.
    /// </summary>
    public void Dispose()
    {
        Scene.PhysicsStep -= Step;
        Scene.FrameStarted -= RestoreInterpolatedPoses;
        worlds.Remove(Scene);
        world.Dispose();
    }
}
