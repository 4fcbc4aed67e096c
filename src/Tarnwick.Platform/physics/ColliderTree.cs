namespace Tarnwick.Platform;

/// <summary>
/// A bounding-volume tree over one body's colliders in the body's own frame, so that a contact query marks the few
/// colliders near a box without moving every collider to the body's new pose.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 2;

    /// <summary>Extra reach of each box in world space, m, against rounding between the two ways of turning it.</summary>
    private const float Slack = 1e-3f;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Start, Count; // Count > 0: leaf over order[Start .. Start+Count); else children at Start, Start+1.
    }

    private Node[] nodes = [];
    private int[] order = [];
    private int nodeCount;
    private bool[] marked = [];
    private readonly List<int> markedList = [];
    private readonly int[] stack = new int[128];
    private readonly Stack<(int Node, int Start, int Count)> work = new();

    public int Count { get; private set; }

    public int MarkedCount => markedList.Count;

    /// <summary>Lays the tree out over the colliders' body-frame boxes.</summary>
    public void Build(List<Collider> colliders)
    {
        int n = colliders.Count;
        Count = n;
        if (order.Length < n) order = new int[n];
        if (marked.Length < n) marked = new bool[n];
        markedList.Clear();
        markedList.EnsureCapacity(n);
        for (int i = 0; i < n; i++) order[i] = i;
        int capacity = Maths.Max(1, 2 * n);
        if (nodes.Length < capacity) nodes = new Node[capacity];
        nodeCount = 1;
        work.Clear();
        work.Push((0, 0, n));
        while (work.Count > 0)
        {
            var (node, start, count) = work.Pop();
            var cmin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            var cmax = -cmin;
            for (int i = start; i < start + count; i++)
            {
                var c = colliders[order[i]].BodyBoxCenter;
                cmin = Vector3.Min(cmin, c);
                cmax = Vector3.Max(cmax, c);
            }
            var spread = cmax - cmin;
            if (count <= LeafSize || spread.SqrLength < 1e-12f)
            {
                nodes[node].Start = start;
                nodes[node].Count = count;
                continue;
            }
            int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            Array.Sort(order, start, count, new ByCenter(colliders, axis));
            int half = count / 2;
            int left = nodeCount;
            nodeCount += 2;
            nodes[node].Start = left;
            nodes[node].Count = 0;
            work.Push((left, start, half));
            work.Push((left + 1, start + half, count - half));
        }
        Refit(colliders);
    }

    /// <summary>Fits every node's box to the colliders' current body-frame boxes; children come after parents.</summary>
    public void Refit(List<Collider> colliders)
    {
        if (Count == 0) return;
        for (int k = nodeCount - 1; k >= 0; k--)
        {
            ref var node = ref nodes[k];
            var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            var max = -min;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    var c = colliders[order[i]];
                    min = Vector3.Min(min, c.BodyBoxCenter - c.BodyBoxHalfExtents);
                    max = Vector3.Max(max, c.BodyBoxCenter + c.BodyBoxHalfExtents);
                }
            }
            else
            {
                min = Vector3.Min(nodes[node.Start].Min, nodes[node.Start + 1].Min);
                max = Vector3.Max(nodes[node.Start].Max, nodes[node.Start + 1].Max);
            }
            node.Min = min;
            node.Max = max;
        }
    }

    /// <summary>The body-frame box around every collider; an empty tree has none.</summary>
    public bool TryGetBox(out Vector3 min, out Vector3 max)
    {
        min = nodes.Length > 0 ? nodes[0].Min : default;
        max = nodes.Length > 0 ? nodes[0].Max : default;
        return Count > 0;
    }

    /// <summary>
    /// Marks every collider whose world box may meet the world box given, with the body at this pose. It never
    /// misses one that does: each node's box, turned into the world, holds the world boxes of its colliders.
    /// </summary>
    public void Mark(Vector3 bodyPosition, Quaternion bodyRotation, Vector3 min, Vector3 max)
    {
        if (Count == 0) return;
        var turn = new Turn(bodyPosition, bodyRotation, nodes[0].Min, nodes[0].Max);
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            turn.WorldBox(node.Min, node.Max, out var a, out var b);
            if (a.X > max.X || b.X < min.X || a.Y > max.Y || b.Y < min.Y || a.Z > max.Z || b.Z < min.Z) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int c = order[i];
                    if (marked[c]) continue;
                    marked[c] = true;
                    markedList.Add(c);
                }
            }
            else
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
            }
        }
    }

    public bool IsMarked(int collider) => marked[collider];

    /// <summary>Marks the first colliders of the body, however many it has now, for a tree that no longer matches it.</summary>
    public void MarkAll(int count)
    {
        if (marked.Length < count) Array.Resize(ref marked, count);
        markedList.EnsureCapacity(count);
        for (int c = 0; c < count; c++)
        {
            if (marked[c]) continue;
            marked[c] = true;
            markedList.Add(c);
        }
    }

    public void ClearMarks()
    {
        foreach (int c in markedList) marked[c] = false;
        markedList.Clear();
    }

    /// <summary>The world box of the body-frame box given at a body pose, widened against rounding.</summary>
    public static void WorldBox(Vector3 localMin, Vector3 localMax, Vector3 bodyPosition, Quaternion bodyRotation,
        out Vector3 min, out Vector3 max) =>
        new Turn(bodyPosition, bodyRotation, localMin, localMax).WorldBox(localMin, localMax, out min, out max);

    /// <summary>A body pose as a matrix, for turning many body-frame boxes into world boxes.</summary>
    private readonly struct Turn
    {
        private readonly Vector3 position;
        private readonly Vector3 row0, row1, row2;
        private readonly float slack;

        // The slack is sized once for every box within the outer one given.
        public Turn(Vector3 bodyPosition, Quaternion q, Vector3 outerMin, Vector3 outerMax)
        {
            position = bodyPosition;
            float x = q.X, y = q.Y, z = q.Z, w = q.W;
            float xx = x * x * 2, yy = y * y * 2, zz = z * z * 2;
            float xy = x * y * 2, xz = x * z * 2, yz = y * z * 2;
            float wx = w * x * 2, wy = w * y * 2, wz = w * z * 2;
            row0 = new Vector3(1 - yy - zz, xy - wz, xz + wy);
            row1 = new Vector3(xy + wz, 1 - xx - zz, yz - wx);
            row2 = new Vector3(xz - wy, yz + wx, 1 - xx - yy);
            float reach = Maths.Max(Maths.Max(Maths.Abs(outerMin.X), Maths.Abs(outerMax.X)),
                Maths.Max(Maths.Max(Maths.Abs(outerMin.Y), Maths.Abs(outerMax.Y)), Maths.Max(Maths.Abs(outerMin.Z), Maths.Abs(outerMax.Z))));
            float far = Maths.Max(Maths.Max(Maths.Abs(bodyPosition.X), Maths.Abs(bodyPosition.Y)), Maths.Abs(bodyPosition.Z));
            slack = Slack + 1e-5f * (far + 2f * reach);
        }

        public void WorldBox(Vector3 localMin, Vector3 localMax, out Vector3 min, out Vector3 max)
        {
            var c = (localMin + localMax) * 0.5f;
            var h = (localMax - localMin) * 0.5f;
            var center = position + new Vector3(Vector3.Dot(row0, c), Vector3.Dot(row1, c), Vector3.Dot(row2, c));
            var e = new Vector3(
                Maths.Abs(row0.X) * h.X + Maths.Abs(row0.Y) * h.Y + Maths.Abs(row0.Z) * h.Z + slack,
                Maths.Abs(row1.X) * h.X + Maths.Abs(row1.Y) * h.Y + Maths.Abs(row1.Z) * h.Z + slack,
                Maths.Abs(row2.X) * h.X + Maths.Abs(row2.Y) * h.Y + Maths.Abs(row2.Z) * h.Z + slack);
            min = center - e;
            max = center + e;
        }
    }

    private readonly struct ByCenter(List<Collider> colliders, int axis) : IComparer<int>
    {
        public int Compare(int a, int b) => colliders[a].BodyBoxCenter[axis].CompareTo(colliders[b].BodyBoxCenter[axis]) is var d && d != 0 ? d : a.CompareTo(b);
    }
}
