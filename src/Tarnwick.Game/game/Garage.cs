using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One garage shed of the lobby: its roller door, its slot-coloured stripe and door, and its name label.</summary>
public sealed class Garage : Component
{
    public const float Width = 14f;
    public const float Depth = 16f;
    public const float Height = 7f;
    public const float Wall = 0.5f;
    public const float DoorWidth = 11f;
    public const float DoorHeight = 5.5f;

    /// <summary>Seconds for a full door movement.</summary>
    public const float DoorTime = 1.4f;

    /// <summary>Top of the garage floor, where a car on the pad stands.</summary>
    public const float FloorTop = 0.03f;

    public int Index;

    /// <summary>The door's hinge at the top of the opening.</summary>
    public Transform? Door;

    public TextMesh? Label;

    /// <summary>Whether the door should be open; it moves there over <see cref="DoorTime"/>.</summary>
    public bool Open;

    public MeshRenderer? Stripe;
    public MeshRenderer? DoorPanel;

    private float amount;

    /// <summary>How far the door is open, 0 shut to 1 open.</summary>
    public float Amount => amount;

    /// <summary>
    /// Height of the build pad's top over the floor, m: flush with it, the two faces fight for depth and the
    /// pad's checkers flicker through the concrete.
    /// </summary>
    public const float PadClearance = 0.005f;

    /// <summary>The car pad inside the garage, just above the floor.</summary>
    public Vector3 PadPosition => Transform.TransformPoint(new Vector3(0f, FloorTop + PadClearance, -1.5f));

    /// <summary>A car spawned with this rotation faces out of the door.</summary>
    public Quaternion Facing => Transform.Rotation;

    /// <summary>20 m out in front of the door.</summary>
    public Vector3 Outside => Transform.TransformPoint(new Vector3(0f, 0f, 20f));

    public bool FullyShut => amount <= 0f;

    /// <summary>The stripe in the slot colour and the door in a lighter shade of it.</summary>
    public void Paint(Color color)
    {
        if (Stripe != null) Stripe.Material = Surfaces.For(color);
        if (DoorPanel != null) DoorPanel.Material = Surfaces.For(DoorColor(color));
    }

    /// <summary>The door's shade of a slot colour: every channel, alpha included, moved 15 % toward one.</summary>
    public static Color DoorColor(Color color) => color * 0.85f + new Color(0.15f, 0.15f, 0.15f, 0.15f);

    public void SetLabel(string text, Color color)
    {
        if (Label == null) return;
        Label.Text = text;
        Label.Color = color;
    }

    /// <summary>Puts the door at its end state at once, so that no door is caught half open.</summary>
    public void Snap(bool open)
    {
        Open = open;
        amount = open ? 1f : 0f;
        PoseDoor();
    }

    protected override void Update() => MoveDoor(Clock.DeltaTime);

    /// <summary>Moves the door toward its target by the time step, without overshooting.</summary>
    public void MoveDoor(float seconds)
    {
        float target = Open ? 1f : 0f;
        if (amount == target) return;
        amount = Maths.MoveTowards(amount, target, seconds / DoorTime);
        PoseDoor();
    }

    private void PoseDoor()
    {
        if (Door == null) return;
        amount = Maths.Clamp01(amount);
        float eased = amount * amount * (3f - 2f * amount);
        // Hanging shut at 0; at 1 swung outward and up, level with the top of the opening.
        Door.LocalRotation = Quaternion.AngleAxis(-90f * eased, Vector3.Right);
    }
}
