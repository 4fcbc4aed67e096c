using Tarnwick.Platform;

namespace Tarnwick.Tests.Gui;

/// <summary>A scene with one component whose GUI hook and update the test supplies, and input fed per frame.</summary>
internal sealed class GuiHarness
{
    public GuiHarness(float screenWidth = 800, float screenHeight = 600)
    {
        Scene = new Scene { RethrowComponentExceptions = true };
        Scene.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Hook = new GameObject(Scene, "gui").AddComponent<HookComponent>();
        Frame();
    }

    public Scene Scene { get; }
    public HookComponent Hook { get; }
    public InputState Input => Scene.Input;
    public GuiContext Context => Scene.Gui;

    /// <summary>Runs the given GUI code in every event of each frame.</summary>
    public Action? Gui { get => Hook.Gui; set => Hook.Gui = value; }

    /// <summary>One frame; <paramref name="feed"/> plays the host's events for it.</summary>
    public void Frame(Action<InputState>? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke(Input);
        Scene.Frame(1f / 60f);
    }

    /// <summary>Moves the pointer to a point given from the top left, as the GUI measures.</summary>
    public static void MoveTo(InputState input, float x, float y) => input.MouseMoved(new Vector2(x, input.ScreenSize.Y - y), new Vector2(1, 0));

    public void Click(float x, float y) => Frame(i => { MoveTo(i, x, y); i.ButtonDown(MouseButton.Left); i.ButtonUp(MouseButton.Left); });

    public void Keys(params Key[] keys) => Frame(i =>
    {
        foreach (var k in keys) i.KeyDown(k);
        foreach (var k in keys) i.KeyUp(k);
    });

    /// <summary>A key pressed while modifiers are held.</summary>
    public void Chord(Key key, params Key[] modifiers)
    {
        Frame(i =>
        {
            foreach (var m in modifiers) i.KeyDown(m);
            i.KeyDown(key);
            i.KeyUp(key);
        });
        Frame(i =>
        {
            foreach (var m in modifiers) i.KeyUp(m);
        });
    }

    public void Type(string text) => Frame(i => i.Typed(text));

    public sealed class HookComponent : Component
    {
        public Action? Gui;
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
        protected internal override void OnGui() => Gui?.Invoke();
    }
}
