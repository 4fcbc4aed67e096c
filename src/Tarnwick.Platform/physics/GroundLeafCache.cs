namespace Tarnwick.Platform;

/// <summary>
/// The leaves of each mesh tree near a body, found once a step in a box grown by how far the body can go and
/// then filtered for each substep's own box: the tree is walked once a step instead of once a substep.
/// </summary>
internal sealed class GroundLeafCache
{
    private Slot[] slots = [];

    private sealed class Slot
    {
        public TriangleTree? Tree;
        public int Step = -1;
        public Vector3 Min, Max;
        public readonly List<int> Leaves = [];
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the leaves of the tree that meet the box, in the order the tree's own query
    /// gives: a leaf that meets a box lies in every node above it, so filtering a wider query keeps the same leaves.
    /// </summary>
    public void QueryLeaves(int mesh, TriangleTree tree, int step, Vector3 min, Vector3 max, float grow, List<int> into)
    {
        if (slots.Length <= mesh) Array.Resize(ref slots, mesh + 1);
        var slot = slots[mesh] ??= new Slot();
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

    private static bool Inside(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;
}
