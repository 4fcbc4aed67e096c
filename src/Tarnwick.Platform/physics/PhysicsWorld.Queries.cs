using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Platform;

// Ray casts, sphere casts and overlaps against the colliders as of the last sync.
public sealed partial class PhysicsWorld
{
    private readonly List<int> queryTriangles = [];
    private readonly RaycastHit[] oneHit = new RaycastHit[1];
    private Collider[] rayCandidates = [];
    private int rayCandidateCount;

    private void EnsureReady()
    {
        if (structureChanged || shapesChanged) SyncTransforms();
    }

    // The layer goes first: it is the cheapest test and rules out most colliders, such as every car's for a wheel's ray.
    private static bool Passes(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && (hitTriggers || !c.IsTrigger) && c.IsActive;

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, one hit per collider, into
    /// the caller's buffer; returns how many were written. A full buffer keeps the nearest hits.
    /// </summary>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Span<RaycastHit> hits, bool hitTriggers = false)
    {
        EnsureReady();
        if (hits.Length == 0 || direction.SqrLength < 1e-12f) return 0;
        var dir = direction.Normalized;
        int count = 0;
        foreach (var m in meshes)
        {
            if (!Passes(m, layerMask, hitTriggers) || m.Tree == null) continue;
            if (m.Tree.Raycast(origin, dir, maxDistance, out int t, out float d, out var bary))
            {
                m.Tree.GetTriangle(t, out var a, out var b, out var c);
                var n = Vector3.Cross(b - a, c - a).Normalized;
                if (Vector3.Dot(n, dir) > 0) n = -n;
                Insert(hits, ref count, new RaycastHit(origin + dir * d, n, d, m, null, t, bary));
            }
        }
        GatherRayCandidates(origin, dir, maxDistance, layerMask, hitTriggers);
        for (int i = 0; i < rayCandidateCount; i++)
        {
            var c = rayCandidates[i];
            if (RayConvex(c, origin, dir, maxDistance, out float d, out var n))
                Insert(hits, ref count, new RaycastHit(origin + dir * d, n, d, c, c.AttachedRigidbody, -1, Vector3.Zero));
        }
        Array.Clear(rayCandidates, 0, rayCandidateCount);
        return count;
    }

    // The colliders the ray may meet: the static ones and those of every body whose box it crosses (a body's box holds
    // its colliders'), in the world's own order, so that hits at equal distances keep the order the full list gives.
    // Those the mask or the trigger rule passes over are left out here, such as every car's own for a wheel's ray.
    private void GatherRayCandidates(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (rayCandidates.Length < colliders.Count) rayCandidates = new Collider[colliders.Count * 2];
        rayCandidateCount = 0;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        foreach (var rb in bodies)
        {
            if (rb.Colliders.Count == 0 || !TriangleTree.RayMeetsBox(origin, inv, rb.WorldMin, rb.WorldMax, maxDistance)) continue;
            foreach (var c in rb.Colliders)
                if (!c.IsMesh && Passes(c, layerMask, hitTriggers)) rayCandidates[rayCandidateCount++] = c;
        }
        foreach (var c in staticConvex)
            if (!c.IsMesh && Passes(c, layerMask, hitTriggers)) rayCandidates[rayCandidateCount++] = c;
        // Few candidates, mostly in order already.
        for (int i = 1; i < rayCandidateCount; i++)
        {
            var c = rayCandidates[i];
            int j = i - 1;
            for (; j >= 0 && rayCandidates[j].ListIndex > c.ListIndex; j--) rayCandidates[j + 1] = rayCandidates[j];
            rayCandidates[j + 1] = c;
        }
    }

    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[] hits, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, hits.AsSpan(), hitTriggers);

    /// <summary>The nearest hit of the ray, skipping the layers default rays skip unless a mask is given.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        // A one-slot buffer keeps the nearest.
        bool found = Raycast(origin, direction, maxDistance, layerMask, oneHit.AsSpan(), hitTriggers) > 0;
        hit = found ? oneHit[0] : default;
        oneHit[0] = default;
        return found;
    }

    private static void Insert(Span<RaycastHit> hits, ref int count, RaycastHit hit)
    {
        int at = count;
        while (at > 0 && hits[at - 1].Distance > hit.Distance) at--;
        if (at >= hits.Length) return;
        int last = Maths.Min(count, hits.Length - 1);
        for (int i = last; i > at; i--) hits[i] = hits[i - 1];
        hits[at] = hit;
        if (count < hits.Length) count++;
    }

    private static bool RayConvex(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // Cheap reject on the bounding sphere of the shape.
        var toCenter = c.WorldPosition - origin;
        float along = Vector3.Dot(toCenter, dir);
        if ((toCenter - dir * along).SqrLength > c.Radius * c.Radius || along < -c.Radius || along - c.Radius > maxDistance) return false;
        var support = c.Support;
        var q = c.WorldRotation.ToJ();
        var p = c.WorldPosition.ToJ();
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!NarrowPhase.RayCast(support, q, p, o, d, out float lambda, out var n)) return false;
        // A ray starting inside a shape does not hit it.
        if (lambda <= 0f || lambda > maxDistance) return false;
        distance = lambda;
        normal = n.ToOurs();
        return true;
    }

    /// <summary>Colliders within a sphere, into the caller's buffer; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        EnsureReady();
        int count = 0;
        var extent = Vector3.One * radius;
        foreach (var m in meshes)
        {
            if (count >= results.Length) break;
            if (!Passes(m, layerMask, hitTriggers) || m.Tree == null) continue;
            queryTriangles.Clear();
            m.Tree.Query(center - extent, center + extent, queryTriangles);
            foreach (int t in queryTriangles)
            {
                m.Tree.GetTriangle(t, out var a, out var b, out var c);
                if ((TriangleTree.ClosestPoint(center, a, b, c, out _) - center).SqrLength <= radius * radius)
                {
                    results[count++] = m;
                    break;
                }
            }
        }
        var sphere = SupportPrimitives.CreateSphere(radius);
        var sphereRotation = JQuaternion.Identity;
        var sphereCenter = center.ToJ();
        foreach (var c in colliders)
        {
            if (count >= results.Length) break;
            if (c.IsMesh || !Passes(c, layerMask, hitTriggers)) continue;
            if ((c.WorldPosition - center).Length > c.Radius + radius) continue;
            var support = c.Support;
            var q = c.WorldRotation.ToJ();
            var p = c.WorldPosition.ToJ();
            if (NarrowPhase.Overlap(support, sphere, q, sphereRotation, p, sphereCenter)) results[count++] = c;
        }
        return count;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        OverlapSphere(center, radius, results.AsSpan(), layerMask, hitTriggers);

    /// <summary>The first collider a sphere meets when moved along a direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        EnsureReady();
        hit = default;
        if (direction.SqrLength < 1e-12f) return false;
        var dir = direction.Normalized;
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        float best = float.PositiveInfinity;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var start = origin.ToJ();
        var sweep = dir.ToJ();
        var end = origin + dir * reach;
        var min = Vector3.Min(origin, end) - Vector3.One * radius;
        var max = Vector3.Max(origin, end) + Vector3.One * radius;
        foreach (var m in meshes)
        {
            if (!Passes(m, layerMask, hitTriggers) || m.Tree == null) continue;
            queryTriangles.Clear();
            m.Tree.Query(min, max, queryTriangles);
            foreach (int t in queryTriangles)
            {
                m.Tree.GetTriangle(t, out var a, out var b, out var c);
                var tri = new TriangleSupport(a, b, c);
                var zero = JVector.Zero;
                if (!NarrowPhase.Sweep(tri, sphere, identity, identity, zero, start, zero, sweep, out var pointA, out _, out var normal, out float lambda))
                    continue;
                if (lambda <= 0f || lambda > reach || lambda >= best) continue;
                best = lambda;
                var point = pointA.ToOurs();
                TriangleTree.ClosestPoint(point, a, b, c, out var bary);
                var n = normal.ToOurs();
                hit = new RaycastHit(point, n.SqrLength > 0 ? n.Normalized : -dir, lambda, m, null, t, bary);
            }
        }
        foreach (var c in colliders)
        {
            if (c.IsMesh || !Passes(c, layerMask, hitTriggers)) continue;
            if (!Overlaps(min, max, c.WorldMin, c.WorldMax)) continue;
            var support = c.Support;
            var q = c.WorldRotation.ToJ();
            var p = c.WorldPosition.ToJ();
            var zero = JVector.Zero;
            if (!NarrowPhase.Sweep(support, sphere, q, identity, p, start, zero, sweep, out var pointA, out _, out var normal, out float lambda))
                continue;
            if (lambda <= 0f || lambda > reach || lambda >= best) continue;
            best = lambda;
            hit = new RaycastHit(pointA.ToOurs(), normal.ToOurs(), lambda, c, c.AttachedRigidbody, -1, Vector3.Zero);
        }
        return best < float.PositiveInfinity;
    }
}
