using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The garage editor of the local player's car: the design being edited, its brush, edits and history.</summary>
public sealed partial class BlockBuilder : Component
{
    /// <summary>Metres per grid cell.</summary>
    public const float Cell = 0.25f;

    /// <summary>The builder's local scale on the VR table.</summary>
    public const float VrScale = 0.25f;

    /// <summary>Metres above the garage floor at which the builder stands in VR.</summary>
    public const float VrTableHeight = 0.9f;

    /// <summary>The camera through which screen positions become rays; unset without a free camera.</summary>
    public Camera? DesktopCamera { get; set; }

    /// <summary>The right VR controller, the aim in VR.</summary>
    public Transform? RightController { get; set; }

    /// <summary>Physics and render layer of the pad, preview blocks, handles and arrows.</summary>
    public int BuildLayer { get; set; } = Layers.Builder;

    /// <summary>Input comes from the VR controller and no screen palette is drawn.</summary>
    public bool UsingXR { get; set; }

    /// <summary>The touch layout.</summary>
    public bool TouchScreen { get; set; }

    /// <summary>In VR, the trigger selects and moves blocks instead of placing the brush.</summary>
    public bool VrSelectMode { get; set; }

    /// <summary>The design being edited; replaced by undo, redo and other edits, so read it again each time.</summary>
    public VehicleDesign Design { get; private set; } = new();

    /// <summary>Rises by one on every committed change of the design, never during a drag.</summary>
    public int Revision { get; private set; }

    /// <summary>Index of the selected block, −1 when none.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The latest feedback line.</summary>
    public string Status { get; private set; } = "";

    /// <summary>The problems of the design found by the last validation.</summary>
    public IReadOnlyList<string> Issues { get; private set; } = [];

    /// <summary>Whether the last validation let the design drive.</summary>
    public bool CanDrive { get; private set; }

    // Editing is on.
    internal bool active = true;

    /// <summary>How many times the preview was rebuilt; the display hangs its work on the same refresh.</summary>
    internal int Refreshes { get; private set; }

    protected override void Awake()
    {
        brush = NewBrush(BlockType.Box);
        CreateDisplay();
        CreateVrActions();
        Design = new VehicleDesign();
        Refresh();
    }

    /// <summary>Turns editing on or off; any drag is rolled back and the selection dropped.</summary>
    public void SetActive(bool on)
    {
        active = on;
        if (!on) HideVrLine();
        CancelDrag();
        ShowPreview(on);
        HideGhosts();
        Select(-1);
    }

    /// <summary>Runs validation again, as after the room's power-core limit changed.</summary>
    public void Revalidate()
    {
        Issues = Design.Validate(out bool canDrive);
        CanDrive = canDrive;
    }

    // Every committed change of the design ends here. A pending press names a block of the design as it was,
    // so it must not outlive the change.
    private void Commit()
    {
        Revision++;
        EndPendingPress();
        Refresh();
    }

    /// <summary>Rebuilds the preview, revalidates and keeps the selection inside the design.</summary>
    internal void Refresh()
    {
        Refreshes++;
        RebuildPreview();
        Revalidate();
        if (Selected >= Design.Count) Selected = -1;
        UpdateSelectionVisuals();
    }

    // The display fills these in.
    partial void RebuildPreview();
    partial void UpdateSelectionVisuals();
    partial void ShowPreview(bool on);
    partial void HideGhosts();
    partial void HideVrLine();
}
