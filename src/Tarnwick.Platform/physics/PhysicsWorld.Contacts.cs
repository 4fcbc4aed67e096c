using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Platform;

// Contact generation: our trees find the pairs, the solver's narrow phase makes the contacts.
public sealed partial class PhysicsWorld
{
    private const float ContactMargin = 0.01f;
    private const float EdgeTolerance = 1e-3f;
    private readonly List<List<int>> meshLeaves = [];
    private readonly List<Collider> nearColliders = [];
    private float[] margins = [];
    private float[] sweepKeys = [];
    private int[] sweepBodies = [];
    private Vector3[] reachMins = [], reachMaxs = [];
    private long[] pairs = [];
    private int pairCount;

    /// <summary>Widening of the sweep's boxes beyond the margins, m, so rounding never drops a pair the exact test keeps.</summary>
    private const float PairSlack = 1e-4f;

    private static ulong ShapeKey(Collider c) => ((ulong)(uint)c.Id << 32) | 0xFFFFFFFFul;
    private static ulong TriangleKey(Collider c, int triangle) => ((ulong)(uint)c.Id << 32) | (uint)triangle;

    private void GenerateContacts(float h)
    {
        int n = bodies.Count;
        if (margins.Length < n) GrowBodyBuffers(n);
        for (int i = 0; i < n; i++) margins[i] = Margin(bodies[i], h);
        FindJoinedBodies();
        FindBodyPairs();
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            var rb = bodies[i];
            if (rb.Body == null || rb.Colliders.Count == 0) continue;
            float margin = margins[i];
            if (!rb.IsKinematic) CollideWithStatics(rb, margin, h);
            // The pairs come sorted, so each body meets the later ones in the order a plain double loop would.
            for (; next < pairCount && (int)(pairs[next] >> 32) == i; next++)
            {
                int k = (int)pairs[next];
                var other = bodies[k];
                if (rb.IsKinematic && other.IsKinematic) continue;
                float both = margin + margins[k];
                if (!Overlaps(rb.WorldMin - Vector3.One * both, rb.WorldMax + Vector3.One * both, other.WorldMin, other.WorldMax)) continue;
                if (Joined(rb, other)) continue;
                CollideBodies(rb, other, both, h);
            }
        }
    }

    private void GrowBodyBuffers(int n)
    {
        margins = new float[n * 2];
        sweepKeys = new float[n * 2];
        sweepBodies = new int[n * 2];
        reachMins = new Vector3[n * 2];
        reachMaxs = new Vector3[n * 2];
        // Room for every body touching several others, so that cars meeting later grow nothing.
        if (pairs.Length < n * 8) pairs = new long[n * 8];
    }

    // Sweep and prune along x: the bodies whose boxes, each widened by its own margin, overlap.
    private void FindBodyPairs()
    {
        int count = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body == null || rb.Colliders.Count == 0) continue;
            var reach = Vector3.One * (margins[i] + PairSlack);
            reachMins[i] = rb.WorldMin - reach;
            reachMaxs[i] = rb.WorldMax + reach;
            sweepKeys[count] = reachMins[i].X;
            sweepBodies[count++] = i;
        }
        Array.Sort(sweepKeys, sweepBodies, 0, count);
        pairCount = 0;
        for (int a = 0; a < count; a++)
        {
            int i = sweepBodies[a];
            var maxI = reachMaxs[i];
            var minI = reachMins[i];
            for (int b = a + 1; b < count && sweepKeys[b] <= maxI.X; b++)
            {
                int k = sweepBodies[b];
                if (minI.Y > reachMaxs[k].Y || maxI.Y < reachMins[k].Y || minI.Z > reachMaxs[k].Z || maxI.Z < reachMins[k].Z) continue;
                if (pairCount == pairs.Length) Array.Resize(ref pairs, Maths.Max(64, pairs.Length * 2));
                pairs[pairCount++] = i < k ? ((long)i << 32) | (uint)k : ((long)k << 32) | (uint)i;
            }
        }
        Array.Sort(pairs, 0, pairCount);
    }

    // The body's box holds every collider's box, so one walk of each mesh tree serves all of its colliders, and the
    // body's own tree picks out the colliders near the leaves found; the others can meet nothing here.
    private void CollideWithStatics(Rigidbody rb, float margin, float h)
    {
        var bodyMin = rb.WorldMin - Vector3.One * margin;
        var bodyMax = rb.WorldMax + Vector3.One * margin;
        var tree = rb.ColliderTree;
        while (meshLeaves.Count < meshes.Count) meshLeaves.Add([]);
        for (int j = 0; j < meshes.Count; j++)
        {
            var m = meshes[j];
            var leaves = meshLeaves[j];
            leaves.Clear();
            if (!m.IsActive || m.Tree == null || !Overlaps(bodyMin, bodyMax, m.WorldMin, m.WorldMax)) continue;
            rb.GroundLeaves.QueryLeaves(j, meshes.Count, m.Tree, stepCount, bodyMin, bodyMax, GroundLeafReach(rb), leaves);
            if (leaves.Count == 0) continue;
            // Under a car the leaves tile its whole footprint: what picks colliders out is how high they reach.
            var reachMin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            var reachMax = -reachMin;
            foreach (int leaf in leaves)
            {
                m.Tree.GetLeafBox(leaf, out var leafMin, out var leafMax);
                reachMin = Vector3.Min(reachMin, leafMin);
                reachMax = Vector3.Max(reachMax, leafMax);
            }
            Mark(rb, reachMin - Vector3.One * margin, reachMax + Vector3.One * margin);
        }
        foreach (var s in staticConvex)
            if (s.IsActive && Overlaps(bodyMin, bodyMax, s.WorldMin, s.WorldMax))
                Mark(rb, s.WorldMin - Vector3.One * margin, s.WorldMax + Vector3.One * margin);
        if (tree.MarkedCount == 0) return;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (!tree.IsMarked(i) || c.IsTrigger || c.IsMesh) continue;
            var min = c.WorldMin - Vector3.One * margin;
            var max = c.WorldMax + Vector3.One * margin;
            for (int j = 0; j < meshes.Count; j++)
            {
                var m = meshes[j];
                if (meshLeaves[j].Count > 0 && Overlaps(min, max, m.WorldMin, m.WorldMax) && MayCollide(m, c))
                    CollideWithMesh(m, meshLeaves[j], c, rb, min, max, h);
            }
            foreach (var s in staticConvex)
                if (s.IsActive && Overlaps(min, max, s.WorldMin, s.WorldMax) && MayCollide(s, c))
                    CollideConvex(s, null, c, rb, h);
        }
        tree.ClearMarks();
    }

    // Room for the body's box to move through a whole step, so that one walk of a tree serves its four substeps.
    private static float GroundLeafReach(Rigidbody rb)
    {
        var body = rb.Body!;
        return (body.Velocity.Length() + body.AngularVelocity.Length() * rb.ShapeRadius) * Clock.FixedStep + 0.05f;
    }

    // Only colliders of either body near the other's box can meet.
    private void CollideBodies(Rigidbody rb, Rigidbody other, float both, float h)
    {
        var near = nearColliders;
        near.Clear();
        var reachMin = rb.WorldMin - Vector3.One * both;
        var reachMax = rb.WorldMax + Vector3.One * both;
        Mark(other, reachMin, reachMax);
        for (int i = 0; i < other.Colliders.Count; i++)
        {
            var b = other.Colliders[i];
            if (other.ColliderTree.IsMarked(i) && !b.IsTrigger && !b.IsMesh && Overlaps(reachMin, reachMax, b.WorldMin, b.WorldMax)) near.Add(b);
        }
        other.ColliderTree.ClearMarks();
        if (near.Count == 0) return;
        var tree = rb.ColliderTree;
        Mark(rb, other.WorldMin - Vector3.One * both, other.WorldMax + Vector3.One * both);
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var a = rb.Colliders[i];
            if (!tree.IsMarked(i) || a.IsTrigger || a.IsMesh) continue;
            var min = a.WorldMin - Vector3.One * both;
            var max = a.WorldMax + Vector3.One * both;
            if (!Overlaps(min, max, other.WorldMin, other.WorldMax)) continue;
            foreach (var b in near)
            {
                if (!Overlaps(min, max, b.WorldMin, b.WorldMax)) continue;
                // The bodies are not joined, or this pair would not have been tried.
                if (!MayCollideUnjoined(a, b)) continue;
                if (a.Id < b.Id) CollideConvex(a, rb, b, other, h);
                else CollideConvex(b, other, a, rb, h);
            }
        }
        tree.ClearMarks();
    }

    // Colliders removed or reattached during the step leave the tree behind its body: then every one counts.
    private static void Mark(Rigidbody rb, Vector3 min, Vector3 max)
    {
        var tree = rb.ColliderTree;
        if (!rb.ColliderTreeStale && tree.Count == rb.Colliders.Count) tree.Mark(rb.PosePosition, rb.PoseRotation, min, max);
        else tree.MarkAll(rb.Colliders.Count);
    }

    // Each body pair asks whether the two are joined: a short list per body answers it without a pass over every joint.
    private void FindJoinedBodies()
    {
        foreach (var rb in bodies) rb.JoinedBodies.Clear();
        foreach (var j in joints)
        {
            var own = j.OwnBody;
            var connected = j.ConnectedBody;
            if (own == null || connected == null || !j.Joins(own, connected)) continue;
            own.JoinedBodies.Add(connected);
            connected.JoinedBodies.Add(own);
        }
    }

    private static bool Joined(Rigidbody a, Rigidbody b) => a.JoinedBodies.Contains(b);

    private static float Margin(Rigidbody rb, float h)
    {
        if (!rb.ContinuousDetection || rb.Body == null) return ContactMargin;
        float speed = rb.Body.Velocity.Length() + rb.Body.AngularVelocity.Length() * rb.ShapeRadius;
        return ContactMargin + speed * h;
    }

    private static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    private void CollideWithMesh(MeshCollider mesh, List<int> leaves, Collider c, Rigidbody rb, Vector3 min, Vector3 max, float h)
    {
        var tree = mesh.Tree!;
        var sb = c.Support;
        var qb = c.WorldRotation.ToJ();
        var pb = c.WorldPosition.ToJ();
        var qa = JQuaternion.Identity;
        var pa = JVector.Zero;
        // How far any point of the collider can move in the substep, with room for the contact margin.
        var body = rb.Body!;
        float reach = (FrameVelocity(rb, c).Length() + body.AngularVelocity.Length() * c.Radius) * h + ContactMargin;
        foreach (int leaf in leaves)
        {
            if (tree.LeafMeets(leaf, min, max))
                foreach (int t in tree.LeafTriangles(leaf)) CollideWithTriangle(mesh, tree, t, c, rb, sb, qa, qb, pa, pb, min, max, reach, h);
        }
    }

    private void CollideWithTriangle(MeshCollider mesh, TriangleTree tree, int t, Collider c, Rigidbody rb, in ConvexSupport sb,
        in JQuaternion qa, in JQuaternion qb, in JVector pa, in JVector pb, Vector3 min, Vector3 max, float reach, float h)
    {
        // Beyond the margin the shapes can neither overlap nor meet within the substep.
        if (!tree.TriangleMeets(t, min, max)) return;
        tree.GetTriangle(t, out var a, out var b, out var cc);
        var face = Vector3.Cross(b - a, cc - a);
        if (face.SqrLength < 1e-14f) return;
        face = face.Normalized;
        // A collider wholly to one side of the triangle's plane, further than it can move, can meet nothing in it:
        // the narrow phase and the sweep would both come back empty.
        if (OutOfReach(c, sb, face, a, reach)) return;
        var tri = new TriangleSupport(a, b, cc);
        bool touching = NarrowPhase.MprEpa(tri, sb, qa, qb, pa, pb,
            out var pointA, out var pointB, out var normal, out _, NarrowPhaseEpaThreshold);
        if (!touching && !SweepTriangle(a, b, cc, sb, qb, pb, c, rb, h, out pointA, out pointB, out normal)) return;
        var n = normal.ToOurs();
        if (UseFaceNormal(tree, t, pointA.ToOurs(), a, b, cc))
            n = Vector3.Dot(face, n) >= 0 ? face : -face;
        Register(TriangleKey(mesh, t), ShapeKey(c), world.NullBody, rb.Body!, mesh, c, rb, null, tri, sb, qa, qb, pa, pb,
            pointA, pointB, n.ToJ(), touching, h);
    }

    // The sweep's first test asks whether spheres about the two shapes meet, so the triangle goes about its own centre.
    private static bool SweepTriangle(Vector3 a, Vector3 b, Vector3 c, in ConvexSupport sb, in JQuaternion qb, in JVector pb,
        Collider collider, Rigidbody rb, float h, out JVector pointA, out JVector pointB, out JVector normal)
    {
        var center = (a + b + c) * (1f / 3f);
        float extent = MathF.Sqrt(Maths.Max((a - center).SqrLength, Maths.Max((b - center).SqrLength, (c - center).SqrLength)));
        var local = new TriangleSupport(a - center, b - center, c - center);
        return SweepForContact(local, sb, JQuaternion.Identity, qb, center.ToJ(), pb, JVector.Zero, JVector.Zero, extent, null, null,
            collider, rb, h, out pointA, out pointB, out normal);
    }

    private static bool OutOfReach(Collider c, in ConvexSupport support, Vector3 face, Vector3 onPlane, float reach)
    {
        var rotation = c.WorldRotation;
        var local = (rotation.Inverse * face).ToJ();
        support.SupportMap(local, out var highest);
        support.SupportMap(-local, out var lowest);
        var position = c.WorldPosition - onPlane;
        float top = Vector3.Dot(face, rotation * highest.ToOurs() + position);
        float bottom = Vector3.Dot(face, rotation * lowest.ToOurs() + position);
        return bottom > reach || top < -reach;
    }

    // Inner edges that are flat or concave take the face normal; convex and open edges keep the true one.
    private static bool UseFaceNormal(TriangleTree tree, int t, Vector3 point, Vector3 a, Vector3 b, Vector3 c)
    {
        TriangleTree.ClosestPoint(point, a, b, c, out var w);
        byte smooth = tree.SmoothEdges[t];
        // Edge k runs from corner k to corner k+1, opposite corner k+2.
        if (w.Z < EdgeTolerance && (smooth & 1) == 0) return false;
        if (w.X < EdgeTolerance && (smooth & 2) == 0) return false;
        if (w.Y < EdgeTolerance && (smooth & 4) == 0) return false;
        return true;
    }

    private const float NarrowPhaseEpaThreshold = 0.02f;

    [ThreadStatic] private static bool penetrationSolverMade;

    // Jitter2's penetration solver makes its polytope for each thread on the first deep contact that needs one (35 kB,
    // in the middle of a crash). A turned box half inside another needs it; boxes square to each other do not.
    private static void MakePenetrationSolver()
    {
        if (penetrationSolverMade) return;
        penetrationSolverMade = true;
        var box = new ConvexSupport(Vector3.One * 0.5f, null, Vector3.Zero);
        var turned = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(0.5f) * JMatrix.CreateRotationX(0.3f));
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, turned, JVector.Zero, new JVector(0.5f, 0.1f, 0.05f),
            out _, out _, out _, out _, NarrowPhaseEpaThreshold);
    }

    private void CollideConvex(Collider a, Rigidbody? bodyA, Collider b, Rigidbody bodyB, float h)
    {
        var sa = a.Support;
        var sb = b.Support;
        var qa = a.WorldRotation.ToJ();
        var qb = b.WorldRotation.ToJ();
        var pa = a.WorldPosition.ToJ();
        var pb = b.WorldPosition.ToJ();
        bool touching = NarrowPhase.MprEpa(sa, sb, qa, qb, pa, pb, out var pointA, out var pointB, out var normal, out _, NarrowPhaseEpaThreshold);
        if (!touching)
        {
            var va = bodyA?.Body != null ? FrameVelocity(bodyA, a) : JVector.Zero;
            var wa = bodyA?.Body?.AngularVelocity ?? JVector.Zero;
            if (!SweepForContact(sa, sb, qa, qb, pa, pb, va, wa, a.Radius, a, bodyA, b, bodyB, h, out pointA, out pointB, out normal))
                return;
        }
        Register(ShapeKey(a), ShapeKey(b), bodyA?.Body ?? world.NullBody, bodyB.Body!, a, b, bodyB, bodyA, sa, sb, qa, qb, pa, pb,
            pointA, pointB, normal, touching, h);
    }

    private static JVector FrameVelocity(Rigidbody rb, Collider c)
    {
        var body = rb.Body!;
        var arm = c.WorldPosition.ToJ() - body.Position;
        return body.Velocity + JVector.Cross(body.AngularVelocity, arm);
    }

    /// <summary>A speculative contact: the shapes are apart now but would meet within the substep.</summary>
    private static bool SweepForContact<TA, TB>(in TA sa, in TB sb, in JQuaternion qa, in JQuaternion qb, in JVector pa, in JVector pb,
        in JVector velocityA, in JVector angularA, float extentA, Collider? a, Rigidbody? bodyA, Collider b, Rigidbody bodyB, float h,
        out JVector pointA, out JVector pointB, out JVector normal)
        where TA : ISupportMappable where TB : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        bool continuous = bodyB.ContinuousDetection || (bodyA?.ContinuousDetection ?? false);
        if (!continuous) return false;
        var vb = FrameVelocity(bodyB, b);
        var wb = bodyB.Body!.AngularVelocity;
        var relative = vb - velocityA;
        if (relative.LengthSquared() + wb.LengthSquared() + angularA.LengthSquared() < 1e-8f) return false;
        float extentB = b.Radius;
        if (!SpheresMeetWithin(pa, pb, velocityA, vb, extentA, extentB, h)) return false;
        // No point of either shape moves further than this in the substep, so boxes further apart cannot meet.
        float travel = (relative.Length() + angularA.Length() * extentA + wb.Length() * extentB) * h;
        if (a != null && BoxGap(a, b) - travel > SweepContactDistance + BoxGapSlack) return false;
        var status = NarrowPhase.Sweep(sa, sb, qa, qb, pa, pb, velocityA, vb, angularA, wb, extentA, extentB, h,
            out pointA, out pointB, out normal, out float lambda);
        return status == NarrowPhase.SweepStatus.Hit && lambda > 0f && lambda <= h && normal.LengthSquared() > 0.5f;
    }

    // The sweep reports a hit once the shapes come this close; the slack covers the rounding of the box test.
    private const float SweepContactDistance = 1e-4f;
    private const float BoxGapSlack = 2e-3f;

    /// <summary>
    /// A lower bound on the distance between two colliders: the widest gap between their boxes along the six face
    /// axes. It spares most sweeps between neighbouring parts of a car their distance queries.
    /// </summary>
    internal static float BoxGap(Collider a, Collider b)
    {
        var boxA = new OrientedBox(a);
        var boxB = new OrientedBox(b);
        var between = boxB.Center - boxA.Center;
        float gap = float.NegativeInfinity;
        foreach (var axis in (ReadOnlySpan<Vector3>)[boxA.AxisX, boxA.AxisY, boxA.AxisZ, boxB.AxisX, boxB.AxisY, boxB.AxisZ])
            gap = Maths.Max(gap, Maths.Abs(Vector3.Dot(axis, between)) - boxA.Reach(axis) - boxB.Reach(axis));
        return gap;
    }

    /// <summary>A collider's box in the world: its centre, unit axes and half extents.</summary>
    private readonly struct OrientedBox
    {
        public readonly Vector3 Center, AxisX, AxisY, AxisZ, Half;

        public OrientedBox(Collider c)
        {
            var q = c.WorldRotation;
            // The columns of the rotation matrix, with the terms Matrix4x4.Rotate forms.
            float x = q.X, y = q.Y, z = q.Z, w = q.W;
            float xx = x * x * 2, yy = y * y * 2, zz = z * z * 2;
            float xy = x * y * 2, xz = x * z * 2, yz = y * z * 2;
            float wx = w * x * 2, wy = w * y * 2, wz = w * z * 2;
            AxisX = new Vector3(1 - yy - zz, xy + wz, xz - wy);
            AxisY = new Vector3(xy - wz, 1 - xx - zz, yz + wx);
            AxisZ = new Vector3(xz + wy, yz - wx, 1 - xx - yy);
            Center = c.WorldPosition + q * c.LocalBoxCenter;
            Half = c.LocalBoxHalfExtents;
        }

        /// <summary>Half the width of the box along a unit axis.</summary>
        public float Reach(Vector3 axis) =>
            Maths.Abs(Vector3.Dot(axis, AxisX)) * Half.X + Maths.Abs(Vector3.Dot(axis, AxisY)) * Half.Y + Maths.Abs(Vector3.Dot(axis, AxisZ)) * Half.Z;
    }

    /// <summary>
    /// The sweep's own first test, in its own arithmetic, taken before the distance query that precedes it there:
    /// whether the bounding spheres can meet within the time given. When they cannot, the sweep misses, or hits at
    /// time zero when the shapes already touch, and neither makes a speculative contact.
    /// </summary>
    internal static bool SpheresMeetWithin(Vector3 positionA, Vector3 positionB, Vector3 velocityA, Vector3 velocityB,
        float extentA, float extentB, float seconds) =>
        SpheresMeetWithin(positionA.ToJ(), positionB.ToJ(), velocityA.ToJ(), velocityB.ToJ(), extentA, extentB, seconds);

    private static bool SpheresMeetWithin(in JVector positionA, in JVector positionB, in JVector velocityA, in JVector velocityB,
        float extentA, float extentB, float seconds)
    {
        var offset = positionB - positionA;
        var relative = velocityB - velocityA;
        float reach = extentA + extentB + 0.0001f;
        float speed = relative.Length();
        // Written as the sweep writes its tests, so that odd values (NaN) take the same way there and here.
        if (!(speed > 0f)) return !(offset.LengthSquared() > reach * reach);
        var direction = relative * (1f / speed);
        float along = JVector.Dot(in offset, in direction);
        float clearance = reach * reach - (offset - along * direction).LengthSquared();
        if (clearance < 0f) return false;
        float half = MathF.Sqrt(clearance);
        float enter = MathF.Max(0f, (0f - along - half) / speed);
        float leave = MathF.Min(seconds, (0f - along + half) / speed);
        return !(enter > leave);
    }

    private void Register<TA, TB>(ulong keyA, ulong keyB, RigidBody body1, RigidBody body2, Collider a, Collider b,
        Rigidbody ownerB, Rigidbody? ownerA, in TA sa, in TB sb, in JQuaternion qa, in JQuaternion qb, in JVector pa, in JVector pb,
        JVector pointA, JVector pointB, JVector normal, bool touching, float h)
        where TA : ISupportMappable where TB : ISupportMappable
    {
        world.GetOrCreateArbiter(keyA, keyB, body1, body2, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        data.Friction = PhysicsMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
        data.Restitution = Maths.Clamp01(PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine));
        if (!touching)
        {
            world.RegisterContact(arbiter, pointA, pointB, normal);
            return;
        }
        float limit = ownerB.MaxDepenetrationVelocity;
        if (ownerA is { IsKinematic: false }) limit = Maths.Min(limit, ownerA.MaxDepenetrationVelocity);
        // The solver pushes out at BiasFactor × depth per substep; reporting no more depth than the limit allows
        // caps the separating speed of bodies that start inside each other.
        float deepest = ContactData.Contact.AllowedPenetration + Maths.Max(limit, 0f) * h / ContactData.Contact.BiasFactor;
        var manifold = new CollisionManifold();
        manifold.BuildManifold(sa, sb, qa, qb, pa, pb, pointA, pointB, normal);
        var onA = manifold.ManifoldA;
        var onB = manifold.ManifoldB;
        if (manifold.Count == 0)
        {
            Clamp(ref pointB, pointA, normal, deepest);
            world.RegisterContact(arbiter, pointA, pointB, normal);
            return;
        }
        for (int i = 0; i < manifold.Count; i++)
        {
            var p2 = onB[i];
            Clamp(ref p2, onA[i], normal, deepest);
            world.RegisterContact(arbiter, onA[i], p2, normal);
        }
    }

    private static void Clamp(ref JVector pointB, in JVector pointA, in JVector normal, float deepest)
    {
        float depth = JVector.Dot(pointA - pointB, normal);
        if (depth > deepest) pointB += normal * (depth - deepest);
    }
}
