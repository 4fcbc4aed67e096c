namespace Tarnwick.Platform;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in world space, with per-edge flags telling which edges are
/// inner, non-convex ones: contacts there take the face normal so sliding bodies do not trip on them.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;

    private readonly Vector3[] vertices;
    private readonly int[] indices;
    private int[] order = [];
    // Each triangle's box, kept from the build: most triangles near a collider are passed over on their box alone.
    private Vector3[] triangleMins = [], triangleMaxs = [];
    private Node[] nodes = [];
    private int nodeCount;
    private readonly int[] stack = new int[128];

    /// <summary>Bit k set: edge k (corner k to corner k+1) is shared with a neighbour and not convex.</summary>
    public byte[] SmoothEdges { get; }

    public int TriangleCount { get; }
    public Bounds Bounds { get; private set; }

    private struct Node
    {
        public Vector3 Min, Max;
        public int Start, Count; // Count > 0: leaf over order[Start .. Start+Count); else children at Start, Start+1.
    }

    public TriangleTree(Vector3[] worldVertices, int[] triangleIndices)
    {
        vertices = worldVertices;
        indices = triangleIndices;
        TriangleCount = triangleIndices.Length / 3;
        SmoothEdges = new byte[TriangleCount];
        Build();
        FindSmoothEdges();
    }

    public void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = vertices[indices[t * 3]];
        b = vertices[indices[t * 3 + 1]];
        c = vertices[indices[t * 3 + 2]];
    }

    private void Build()
    {
        int n = TriangleCount;
        order = new int[n];
        var centroids = new Vector3[n];
        var mins = triangleMins = new Vector3[n];
        var maxs = triangleMaxs = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            order[t] = t;
            GetTriangle(t, out var a, out var b, out var c);
            mins[t] = Vector3.Min(a, Vector3.Min(b, c));
            maxs[t] = Vector3.Max(a, Vector3.Max(b, c));
            centroids[t] = (mins[t] + maxs[t]) * 0.5f;
        }
        nodes = new Node[Maths.Max(1, 2 * (n / LeafSize + 1))];
        nodeCount = 1;
        var work = new Stack<(int node, int start, int count)>();
        work.Push((0, 0, n));
        while (work.Count > 0)
        {
            var (node, start, count) = work.Pop();
            var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            var max = -min;
            var cmin = min;
            var cmax = max;
            for (int i = start; i < start + count; i++)
            {
                int t = order[i];
                min = Vector3.Min(min, mins[t]);
                max = Vector3.Max(max, maxs[t]);
                cmin = Vector3.Min(cmin, centroids[t]);
                cmax = Vector3.Max(cmax, centroids[t]);
            }
            nodes[node].Min = min;
            nodes[node].Max = max;
            var spread = cmax - cmin;
            if (count <= LeafSize || spread.SqrLength < 1e-12f)
            {
                nodes[node].Start = start;
                nodes[node].Count = count;
                continue;
            }
            int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            int half = count / 2;
            SelectMedian(centroids, start, start + count - 1, start + half, axis);
            if (nodeCount + 2 > nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
            int left = nodeCount;
            nodeCount += 2;
            nodes[node].Start = left;
            nodes[node].Count = 0;
            work.Push((left, start, half));
            work.Push((left + 1, start + half, count - half));
        }
        Bounds = n == 0 ? default : Bounds.FromMinMax(nodes[0].Min, nodes[0].Max);
    }

    // Quickselect on centroids along one axis, so each split costs linear time.
    private void SelectMedian(Vector3[] centroids, int lo, int hi, int k, int axis)
    {
        while (hi > lo)
        {
            float pivot = centroids[order[(lo + hi) >> 1]][axis];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (centroids[order[i]][axis] < pivot) i++;
                while (centroids[order[j]][axis] > pivot) j--;
                if (i <= j) { (order[i], order[j]) = (order[j], order[i]); i++; j--; }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    private void FindSmoothEdges()
    {
        // Weld by position: meshes drawn flat-shaded repeat their corners.
        var weld = new Dictionary<Vector3, int>(vertices.Length);
        var ids = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!weld.TryGetValue(vertices[i], out int id)) { id = weld.Count; weld.Add(vertices[i], id); }
            ids[i] = id;
        }
        var firstOwner = new Dictionary<long, int>(TriangleCount * 2);
        for (int t = 0; t < TriangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = ids[indices[t * 3 + k]], b = ids[indices[t * 3 + (k + 1) % 3]];
                ulong pair = a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
                // An odd multiplier keeps keys distinct and spreads them: a long's own hash (high ^ low) collides on grids.
                long key = (long)(pair * 0x9E3779B97F4A7C15ul);
                int code = t * 3 + k;
                if (!firstOwner.TryAdd(key, code))
                {
                    int other = firstOwner[key];
                    if (other < 0) continue; // a third triangle on the edge: leave it sharp.
                    int u = other / 3, ku = other % 3;
                    if (!IsConvex(t, k, u) && !IsConvex(u, ku, t))
                    {
                        SmoothEdges[t] |= (byte)(1 << k);
                        SmoothEdges[u] |= (byte)(1 << ku);
                    }
                    firstOwner[key] = -1;
                }
            }
        }
    }

    // The edge is convex when the neighbour's far corner lies below this triangle's plane.
    private bool IsConvex(int t, int edge, int neighbour)
    {
        GetTriangle(t, out var a, out var b, out var c);
        var normal = Vector3.Cross(b - a, c - a);
        float size = normal.Length;
        if (size < 1e-12f) return true;
        normal /= size;
        var edgeStart = vertices[indices[t * 3 + edge]];
        float deepest = 0f;
        for (int k = 0; k < 3; k++)
        {
            float d = Vector3.Dot(vertices[indices[neighbour * 3 + k]] - edgeStart, normal);
            if (Maths.Abs(d) > Maths.Abs(deepest)) deepest = d;
        }
        return deepest < -1e-4f;
    }

    /// <summary>Adds every triangle whose box meets the given box to <paramref name="into"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (TriangleCount == 0) return;
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            if (node.Max.X < min.X || node.Min.X > max.X || node.Max.Y < min.Y || node.Min.Y > max.Y ||
                node.Max.Z < min.Z || node.Min.Z > max.Z) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++) into.Add(order[i]);
            }
            else
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
            }
        }
    }

    /// <summary>
    /// Adds every leaf whose box meets the given box to <paramref name="into"/>, in the order <see cref="Query"/> visits
    /// them, so that narrower queries inside this box can filter the leaves instead of walking the tree again.
    /// </summary>
    public void QueryLeaves(Vector3 min, Vector3 max, List<int> into)
    {
        if (TriangleCount == 0) return;
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref var node = ref nodes[at];
            if (node.Max.X < min.X || node.Min.X > max.X || node.Max.Y < min.Y || node.Min.Y > max.Y ||
                node.Max.Z < min.Z || node.Min.Z > max.Z) continue;
            if (node.Count > 0) into.Add(at);
            else
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
            }
        }
    }

    /// <summary>Whether a leaf's box meets the given box; the test <see cref="Query"/> makes at that leaf.</summary>
    public bool LeafMeets(int leaf, Vector3 min, Vector3 max)
    {
        ref var node = ref nodes[leaf];
        return !(node.Max.X < min.X || node.Min.X > max.X || node.Max.Y < min.Y || node.Min.Y > max.Y ||
            node.Max.Z < min.Z || node.Min.Z > max.Z);
    }

    public void GetLeafBox(int leaf, out Vector3 min, out Vector3 max)
    {
        min = nodes[leaf].Min;
        max = nodes[leaf].Max;
    }

    /// <summary>Whether a triangle's box meets the given box (touching counts).</summary>
    public bool TriangleMeets(int t, Vector3 min, Vector3 max)
    {
        var tMin = triangleMins[t];
        var tMax = triangleMaxs[t];
        return min.X <= tMax.X && max.X >= tMin.X && min.Y <= tMax.Y && max.Y >= tMin.Y && min.Z <= tMax.Z && max.Z >= tMin.Z;
    }

    /// <summary>The triangles of a leaf.</summary>
    public ReadOnlySpan<int> LeafTriangles(int leaf) => order.AsSpan(nodes[leaf].Start, nodes[leaf].Count);

    /// <summary>The nearest triangle the ray meets within <paramref name="maxDistance"/>, from either side.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance, out Vector3 barycentric)
    {
        triangle = -1;
        distance = maxDistance;
        barycentric = default;
        if (TriangleCount == 0) return false;
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            if (!RayMeetsBox(origin, inv, node.Min, node.Max, distance)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = order[i];
                    GetTriangle(t, out var a, out var b, out var c);
                    if (RayTriangle(origin, direction, a, b, c, out float d, out float u, out float v) && d <= distance)
                    {
                        distance = d;
                        triangle = t;
                        barycentric = new Vector3(1f - u - v, u, v);
                    }
                }
            }
            else
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
            }
        }
        return triangle >= 0;
    }

    internal static bool RayMeetsBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance)
    {
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float tmin = Maths.Min(t1, t2), tmax = Maths.Max(t1, t2);
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        tmin = Maths.Max(tmin, Maths.Min(t1, t2)); tmax = Maths.Min(tmax, Maths.Max(t1, t2));
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        tmin = Maths.Max(tmin, Maths.Min(t1, t2)); tmax = Maths.Min(tmax, Maths.Max(t1, t2));
        // NaN from 0 × ∞ on an axis-parallel ray falls through both comparisons, so the box is kept.
        return !(tmax < Maths.Max(tmin, 0f)) && !(tmin > maxDistance);
    }

    private const float EdgeSlack = 1e-5f;

    /// <summary>Möller–Trumbore: distance along the ray and the weights of corners b and c.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float distance, out float u, out float v)
    {
        distance = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (Maths.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - a;
        // The weights carry rounding: without a little slack a ray down a shared edge slips between both triangles.
        u = Vector3.Dot(s, p) * invDet;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        distance = Vector3.Dot(e2, q) * invDet;
        return distance >= 0f;
    }

    /// <summary>The point of triangle abc closest to p, with its barycentric weights.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 weights)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) { weights = new(1, 0, 0); return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) { weights = new(0, 1, 0); return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) { float v = d1 / (d1 - d3); weights = new(1 - v, v, 0); return a + ab * v; }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) { weights = new(0, 0, 1); return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) { float w = d2 / (d2 - d6); weights = new(1 - w, 0, w); return a + ac * w; }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            float w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            weights = new(0, 1 - w, w);
            return b + (c - b) * w;
        }
        float denom = 1f / (va + vb + vc);
        float vv = vb * denom, ww = vc * denom;
        weights = new(1 - vv - ww, vv, ww);
        return a + ab * vv + ac * ww;
    }
}
