namespace Tarnwick.Platform;

/// <summary>
/// The leaves of each mesh tree near a body, found once a step in a box grown by how far the body can go and
/// then filtered for each substep's own box: the tree is walked once a step instead of once a substep.
/// </summary>
internal sealed class GroundLeafCache
{
    // Room for the leaves under a car at speed on fine ground, so that driving onto new ground grows nothing.
    private const int LeafRoom = 128;

    private Slot[] slots = [];

    private sealed class Slot
    {
        public TriangleTree? Tree;
        public int Step = -1;
        public Vector3 Min, Max;
        public readonly List<int> Leaves = new(LeafRoom);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the leaves of the tree that meet the box, in the order the tree's own query
    /// gives: a leaf that meets a box lies in every node above it, so filtering a wider query keeps the same leaves.
    /// </summary>
    public void QueryLeaves(int mesh, int meshCount, TriangleTree tree, int step, Vector3 min, Vector3 max, float grow, List<int> into)
    {
        if (slots.Length < meshCount) MakeSlots(meshCount);
        var slot = slots[mesh];
        if (slot.Tree != tree || slot.Step != step || !Inside(min, max, slot.Min, slot.Max))
        {
            var reach = Vector3.One * grow;
            slot.Tree = tree;
            slot.Step = step;
            slot.Min = min - reach;
            slot.Max = max + reach;
            slot.Leaves.Clear();
            tree.QueryLeaves(slot.Min, slot.Max, slot.Leaves);
        }
        foreach (int leaf in slot.Leaves)
            if (tree.LeafMeets(leaf, min, max)) into.Add(leaf);
    }

    private void MakeSlots(int count)
    {
        int had = slots.Length;
        Array.Resize(ref slots, count);
        for (int i = had; i < count; i++) slots[i] = new Slot();
    }

    private static bool Inside(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;
}
