namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    // Index of the block under the aim, −1 when none.
    internal int hoveredBlock = -1;

    /// <summary>Adds the aimed target (and its mirror twin when it fits); the new index, or −1.</summary>
    public int Place()
    {
        if (!hasTarget) return -1;
        if (Design.CheckPlacement(target) is { } refusal)
        {
            Status = refusal;
            return -1;
        }
        Remember();
        int index = AddWithTwin(target, withTwin: Mirror);
        Status = "Placed " + BlockCatalog.DisplayName(target.Type);
        Commit();
        return index;
    }

    // Appends the block and, when asked, its mirror image if that is elsewhere and fits beside it.
    private int AddWithTwin(BlockData block, bool withTwin)
    {
        Design.Add(block);
        int index = Design.Count - 1;
        if (withTwin)
        {
            var image = Mirrored(block);
            if (!SameSpot(image, block) && Design.CheckPlacement(image) is null) Design.Add(image);
        }
        return index;
    }

    /// <summary>Removes the selected block, else the hovered one.</summary>
    public void Remove()
    {
        // Rolled back first, so the index is taken from the design the player sees once the drag is gone.
        SettleDrag();
        int index = Selected >= 0 ? Selected : hoveredBlock;
        if (index >= 0) RemoveBlock(index);
    }

    /// <summary>Removes one block and its mirror twin.</summary>
    public void RemoveBlock(int index)
    {
        // While a drag has taken the design apart, an index names a block of that passing state.
        if (ChangingDrag) return;
        if (index < 0 || index >= Design.Count) return;
        Remember();
        var type = Design.Blocks[index].Type;
        int twin = TwinOf(index);
        Design.RemoveAt(index);
        if (twin >= 0) Design.RemoveAt(index < twin ? twin - 1 : twin);
        Selected = -1;
        Status = "Removed " + BlockCatalog.DisplayName(type);
        Commit();
    }

    /// <summary>Makes the selected block the given one, its twin following as a mirror image, when both fit.</summary>
    internal void EditSelected(BlockData changed, string message)
    {
        if (Selected < 0) return;
        int twin = TwinOf(Selected);
        var copy = Design.Clone();
        if (copy.CheckReplace(Selected, changed) is { } refusal)
        {
            Status = refusal;
            return;
        }
        copy.Replace(Selected, changed);
        if (twin >= 0)
        {
            var image = Mirrored(changed);
            if (copy.CheckReplace(twin, image) is { } twinRefusal)
            {
                Status = twinRefusal;
                return;
            }
            copy.Replace(twin, image);
        }
        Remember();
        Design = copy;
        Status = message;
        Commit();
    }

    /// <summary>Selects a block of the design; any other index clears the selection.</summary>
    public void Select(int index)
    {
        // A handle or arrow drag works on the selected block; another selection ends it as it began.
        if (drag is DragKind.Handle or DragKind.Arrow && index != Selected) CancelDrag();
        if (index >= 0 && index < Design.Count)
        {
            Selected = index;
            Status = BlockCatalog.DisplayName(Design.Blocks[index].Type) + " selected";
        }
        else
        {
            Selected = -1;
        }
        UpdateSelectionVisuals();
    }
}
