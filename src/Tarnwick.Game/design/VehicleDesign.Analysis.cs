using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class VehicleDesign
{
    /// <summary>Most steering hinges one wheel chain passes through.</summary>
    private const int MaxHingesInChain = 4;

    /// <summary>The root block: the first seat, or block 0 without one.</summary>
    private int RootIndex()
    {
        int seat = SeatIndex();
        return seat >= 0 ? seat : 0;
    }

    /// <summary>The blocks joined to block i, each once, at the first joined face.</summary>
    public IEnumerable<int> Neighbours(int i)
    {
        var seen = new HashSet<int>();
        foreach (var (j, _) in JoinedFaces(i))
            if (seen.Add(j)) yield return j;
    }

    /// <summary>Each (neighbour, direction from block i to it) once.</summary>
    public IEnumerable<(int Index, Int3 Direction)> NeighbourFaces(int i)
    {
        var seen = new HashSet<(int, Int3)>();
        foreach (var face in JoinedFaces(i))
            if (seen.Add(face)) yield return face;
    }

    private IEnumerable<(int Index, Int3 Direction)> JoinedFaces(int i)
    {
        foreach (var cell in Blocks[i].Cells())
            foreach (var direction in Directions)
            {
                int j = BlockAt(cell + direction);
                if (j >= 0 && j != i && Joined(i, j, cell, direction)) yield return (j, direction);
            }
    }

    /// <summary>Every block reachable from the root through joined faces; empty for an empty design.</summary>
    public HashSet<int> ConnectedToRoot()
    {
        var reached = new HashSet<int>();
        if (Count == 0) return reached;
        int root = RootIndex();
        var queue = new Queue<int>();
        reached.Add(root);
        queue.Enqueue(root);
        while (queue.Count > 0)
            foreach (int j in Neighbours(queue.Dequeue()))
                if (reached.Add(j)) queue.Enqueue(j);
        return reached;
    }

    /// <summary>Engine points the connected engines need and the connected power cores give.</summary>
    public void EnginePoints(out int used, out int available)
    {
        used = 0;
        available = 0;
        foreach (int i in ConnectedToRoot())
        {
            var type = Blocks[i].Type;
            if (type == BlockType.PowerCore) available += BlockCatalog.PowerCorePoints;
            else if (BlockCatalog.IsEngine(type)) used += EngineSpec.For(type).Points;
        }
    }

    /// <summary>
    /// One body number per block: −1 not attached, 0 the main body, k + 1 the sub-body <c>swings[k]</c> that a
    /// joint carries on its far side.
    /// </summary>
    public int[] Partition(out List<Swing> swings)
    {
        swings = [];
        var body = new int[Count];
        Array.Fill(body, -1);
        if (Count == 0) return body;

        // The side from which each joint was reached; the joint's other sides carry its swing.
        var entry = new Dictionary<int, Int3>();
        int root = RootIndex();
        body[root] = 0;
        var queue = new Queue<int>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            bool joint = IsJoint(Blocks[i].Type);
            foreach (var (j, direction) in NeighbourFaces(i))
            {
                if (body[j] >= 0) continue;
                int b = body[i];
                if (joint)
                {
                    if (!entry.TryGetValue(i, out Int3 back)) continue; // a joint at the root has no parent side
                    if (direction != back)
                    {
                        int k = SwingOf(swings, i, body[i]);
                        b = k + 1;
                        swings[k].Blocks.Add(j);
                    }
                }
                body[j] = b;
                if (b >= 1 && !swings[b - 1].Blocks.Contains(j)) swings[b - 1].Blocks.Add(j);
                if (IsJoint(Blocks[j].Type)) entry[j] = -direction;
                queue.Enqueue(j);
            }
        }
        return body;
    }

    /// <summary>Position in swings of the joint's swing, made on first use.</summary>
    private int SwingOf(List<Swing> swings, int joint, int parentBody)
    {
        int found = swings.FindIndex(s => s.Hinge == joint);
        if (found >= 0) return found;
        var block = Blocks[joint];
        swings.Add(new Swing
        {
            Hinge = joint,
            ParentBody = parentBody,
            Pin = GridOrientation.Axis(block.Orientation, 1),
            Spring = block.Type == BlockType.Suspension,
        });
        return swings.Count - 1;
    }

    /// <summary>
    /// How a wheel hangs: of the chains of joints along its axle, the one that steers wins, then the one that
    /// is sprung; the first of equals stays.
    /// </summary>
    public WheelMount MountOf(int wheelIndex)
    {
        var wheel = Blocks[wheelIndex];
        Int3 axle = GridOrientation.Axis(wheel.Orientation, 0);
        var mount = new WheelMount(wheelIndex, false, false, false, null);
        int best = -1;
        foreach (Int3 direction in (ReadOnlySpan<Int3>)[axle, -axle])
            foreach (Int3 cell in wheel.Cells())
            {
                Int3 next = cell + direction;
                int neighbour = BlockAt(next);
                if (wheel.Contains(next) || neighbour < 0 || !Joined(wheelIndex, neighbour, cell, direction)) continue;
                var chain = WalkChain(wheelIndex, next, direction, out bool steers, out bool suspended);
                int score = (steers ? 2 : 0) + (suspended ? 1 : 0);
                if (score > best)
                {
                    best = score;
                    mount = mount with { Steers = steers, Suspended = suspended, Chain = chain };
                }
                mount = mount with { Attached = true };
            }
        return mount;
    }

    /// <summary>The joints passed walking outward from a wheel along its axle, starting at cell <paramref name="start"/>.</summary>
    private List<int> WalkChain(int wheelIndex, Int3 start, Int3 direction, out bool steers, out bool suspended)
    {
        var chain = new List<int>();
        steers = false;
        suspended = false;
        int hinges = 0;
        Int3 position = start;
        while (true)
        {
            int k = BlockAt(position);
            if (k < 0 || k == wheelIndex) break;
            var type = Blocks[k].Type;
            if (BlockCatalog.IsHinge(type))
            {
                chain.Add(k);
                Int3 last = position;
                while (Blocks[k].Contains(position))
                {
                    last = position;
                    position += direction;
                }
                steers = true;
                hinges++;
                int beyond = BlockAt(position);
                if (beyond < 0 || !Joined(k, beyond, last, direction) || hinges == MaxHingesInChain) break;
            }
            else
            {
                if (type == BlockType.Suspension)
                {
                    chain.Add(k);
                    suspended = true;
                }
                break;
            }
        }
        return chain;
    }
}
