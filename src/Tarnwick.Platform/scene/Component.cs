namespace Tarnwick.Platform;

/// <summary>Behaviour attached to a scene object. Overrides receive the calls of the frame loop.</summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public Clock Clock => GameObject.Scene.Clock;

    public bool IsDestroyed { get; internal set; }
    internal bool Started { get; set; }
    internal bool Awoken { get; set; }

    /// <summary>A disabled component gets no frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject.ActiveInHierarchy && Awoken && !IsDestroyed)
            {
                if (value) Scene.Invoke(this, static c => c.OnEnable());
                else Scene.Invoke(this, static c => c.OnDisable());
            }
        }
    }

    /// <summary>True while the component takes part in the frame: enabled, alive and on an active object.</summary>
    public bool IsActive => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Called once when added to an active object, or when its object first becomes active.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }

    /// <summary>Called before the component's first update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per physics step of 0.02 s.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>Called once per frame while the immediate-mode GUI draws.</summary>
    protected internal virtual void OnGui() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Called after the physics step in which a collider of this object's body first touched another.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Called after every further physics step in which the touch goes on.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Runs a routine that resumes once per frame after the updates; it ends with this component.</summary>
    public Routine StartRoutine(IEnumerator<object?> steps) => Scene.StartRoutine(this, steps);

    public void Destroy() => GameObject.DestroyComponent(this);
}
