using System.Runtime.CompilerServices;

namespace Tarnwick.Platform;

/// <summary>The enabled input actions of one scene, read from its input at the start of every frame.</summary>
public sealed class InputActions
{
    private static readonly ConditionalWeakTable<Scene, InputActions> byScene = [];

    private readonly Scene scene;
    private readonly List<InputAction> enabled = [];
    private readonly List<InputAction> snapshot = [];

    private InputActions(Scene scene)
    {
        this.scene = scene;
        // Frame start comes after the host fed the frame's events and before any component reads an action.
        scene.FrameStarted += Update;
    }

    public static InputActions Of(Scene scene) => byScene.GetValue(scene, static s => new InputActions(s));

    public IReadOnlyList<InputAction> Enabled => enabled;

    internal InputState Input => scene.Input;

    /// <summary>Reads every enabled action for this frame; an action switched on or off meanwhile is safe.</summary>
    internal void Update()
    {
        snapshot.Clear();
        snapshot.AddRange(enabled);
        foreach (var a in snapshot)
            if (a.Enabled) a.Sample(scene.Input, edges: true);
    }

    internal void Add(InputAction a) => enabled.Add(a);
    internal void Remove(InputAction a) => enabled.Remove(a);
}
