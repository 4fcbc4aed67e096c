namespace Tarnwick.Platform;

/// <summary>
/// The world of scene objects and its frame loop. A frame is: input events (fed by the host), zero or more
/// physics steps, updates, routines, late updates, drawing, the GUI, then deferred destruction.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly List<Component> components = [];
    private readonly List<Component> snapshot = [];
    private readonly List<Routine> routines = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private bool componentsChanged;
    private GuiContext? gui;

    public Scene(Clock? clock = null) => Clock = clock ?? new Clock();

    public Clock Clock { get; }

    /// <summary>Sky, ambient light and fog of the scene.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>The keyboard and mouse as the host saw them this frame.</summary>
    public InputState Input { get; set; } = new();

    /// <summary>What the program runs on: desktop, phone or headset.</summary>
    public DeviceInfo Device { get; set; } = new();

    /// <summary>The stored settings this scene's game reads and writes.</summary>
    public Settings Settings { get; set; } = new Settings(null);

    /// <summary>The scene's immediate-mode GUI.</summary>
    public GuiContext Gui => gui ??= new GuiContext(this);

    /// <summary>When set, an exception thrown by a component is passed on instead of logged; tests set it.</summary>
    public bool RethrowComponentExceptions { get; set; }

    /// <summary>Runs once per physics step after the components' fixed updates: the physics world steps here.</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Runs once per frame before the physics steps.</summary>
    public event Action? FrameStarted;

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live component of the scene, in the order they were added.</summary>
    public IReadOnlyList<Component> AllComponents => components;

    /// <summary>Runs one frame of the given real length; <paramref name="draw"/> renders between the late updates and the GUI.</summary>
    public void Frame(float realSeconds, Action? draw = null, Action? gui = null)
    {
        int steps = Clock.BeginFrame(realSeconds);
        // Before any update reads the input, so a press on a GUI control never reaches the game.
        this.gui?.ClaimInput();
        Safe(FrameStarted);
        TakeSnapshot();
        for (int s = 0; s < steps; s++)
        {
            Clock.AdvanceFixed();
            foreach (var c in snapshot)
                if (c.IsActive) { StartIfNeeded(c); Invoke(c, static x => x.FixedUpdate()); }
            var step = PhysicsStep;
            if (step != null)
            {
                try { step(Clock.FixedStep); }
                catch (Exception e) when (!RethrowComponentExceptions) { Log.Exception(e, "physics step"); }
            }
        }
        TakeSnapshot();
        foreach (var c in snapshot)
            if (c.IsActive) StartIfNeeded(c);
        foreach (var c in snapshot)
            if (c.IsActive) Invoke(c, static x => x.Update());
        RunRoutines();
        foreach (var c in snapshot)
            if (c.IsActive) Invoke(c, static x => x.LateUpdate());
        draw?.Invoke();
        if (gui != null) gui();
        else Gui.RunPass();
        FinishDestruction();
    }

    /// <summary>Calls every active component's GUI hook once; the GUI pass calls it for each of its events.</summary>
    public void RunGui()
    {
        TakeSnapshot();
        foreach (var c in snapshot)
            if (c.IsActive && c.Started) Invoke(c, static x => x.OnGui());
    }

    /// <summary>Objects whose name matches, anywhere in the scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var found = FindBelow(r, name);
            if (found != null) return found;
        }
        return null;

        static GameObject? FindBelow(GameObject o, string n)
        {
            if (o.Name == n && !o.IsDestroyed) return o;
            foreach (var c in o.Transform.Children)
            {
                var f = FindBelow(c.GameObject, n);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Every live component of a type, in the order they were added.</summary>
    public IEnumerable<T> ComponentsOf<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) yield return t;
    }

    internal void AddRoot(GameObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal void Register(Component c)
    {
        components.Add(c);
        componentsChanged = true;
    }

    internal void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        Invoke(c, static x => x.Awake());
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Invoke(c, static x => x.OnEnable());
    }

    internal void QueueDestroy(GameObject o) => destroyQueue.Add(o);
    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    internal Routine StartRoutine(Component owner, IEnumerator<object?> steps)
    {
        var r = new Routine(owner, steps);
        routines.Add(r);
        return r;
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        if (RethrowComponentExceptions)
        {
            call(c);
            return;
        }
        try { call(c); }
        catch (Exception e) { Log.Exception(e, c.GetType().Name + " on " + c.GameObject.Name); }
    }

    private void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) when (!RethrowComponentExceptions) { Log.Exception(e, "frame start"); }
    }

    private void StartIfNeeded(Component c)
    {
        if (c.Started) return;
        c.Started = true;
        Invoke(c, static x => x.Start());
    }

    private void TakeSnapshot()
    {
        if (!componentsChanged && snapshot.Count == components.Count) return;
        snapshot.Clear();
        snapshot.AddRange(components);
        componentsChanged = false;
    }

    private void RunRoutines()
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (!r.Owner.GameObject.ActiveInHierarchy) continue;
            if (r.FramesToSkip > 0) { r.FramesToSkip--; continue; }
            if (Clock.Time < r.ResumeAt) continue;
            bool more;
            try { more = r.Steps.MoveNext(); }
            catch (Exception e) when (!RethrowComponentExceptions)
            {
                Log.Exception(e, "routine of " + r.Owner.GetType().Name);
                more = false;
            }
            if (!more) { r.IsDone = true; continue; }
            switch (r.Steps.Current)
            {
                case Wait.FrameWait f: r.FramesToSkip = Maths.Max(0, f.FrameCount - 1); break;
                case Wait.TimeWait t: r.ResumeAt = Clock.Time + t.Duration; break;
            }
        }
        routines.RemoveAll(r => r.IsDone);
    }

    private void FinishDestruction()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var objects = destroyQueue.ToArray();
            var comps = componentDestroyQueue.ToArray();
            destroyQueue.Clear();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
                if (!c.GameObject.IsDestroyed) c.GameObject.RemoveComponent(c);
            foreach (var o in objects) o.FinishDestroy();
            components.RemoveAll(c => c.IsDestroyed);
            componentsChanged = true;
        }
    }
}
