namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    /// <summary>Most undo snapshots kept.</summary>
    public const int UndoLimit = 200;

    // Design texts, oldest first.
    internal readonly List<string> undo = [];
    internal readonly List<string> redo = [];

    internal void PushUndo(string json)
    {
        undo.Add(json);
        if (undo.Count > UndoLimit) undo.RemoveAt(0);
        redo.Clear();
    }

    /// <summary>Snapshots the design before a change.</summary>
    internal void Remember() => PushUndo(Design.ToJson());

    public void Undo()
    {
        SettleDrag();
        if (undo.Count == 0)
        {
            Status = "Nothing to undo";
            return;
        }
        redo.Add(Design.ToJson());
        Restore(undo, "Undone");
    }

    public void Redo()
    {
        SettleDrag();
        if (redo.Count == 0)
        {
            Status = "Nothing to redo";
            return;
        }
        // Only moves snapshots between the lists, so the undo side stays within its limit.
        undo.Add(Design.ToJson());
        Restore(redo, "Redone");
    }

    private void Restore(List<string> from, string message)
    {
        Design = VehicleDesign.FromJson(from[^1]);
        from.RemoveAt(from.Count - 1);
        Selected = -1;
        Status = message;
        Commit();
    }

    /// <summary>Starts an empty design; undo brings the old one back.</summary>
    public void NewDesign()
    {
        SettleDrag();
        Remember();
        Design = new VehicleDesign();
        Selected = -1;
        Status = "Started a new design (Ctrl+Z brings the old one back)";
        Commit();
    }

    /// <summary>Edits the given design from now on, held by reference, with an empty history.</summary>
    public void UseDesign(VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        CancelDrag();
        Design = design;
        ForgetHistory();
    }

    /// <summary>Empties the history at the start of a round, keeping the design.</summary>
    public void ClearForNewRound()
    {
        CancelDrag();
        ForgetHistory();
    }

    private void ForgetHistory()
    {
        undo.Clear();
        redo.Clear();
        Selected = -1;
        Commit();
    }
}
