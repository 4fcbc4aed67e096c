namespace Tarnwick.Platform;

/// <summary>A scene object: a transform, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private readonly List<IOwnedResource> owned = [];
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private bool finished;

    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        Scene = parent?.GameObject.Scene ?? scene;
        Name = name;
        Transform = new Transform(this);
        Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent);
        else RefreshActive();
    }

    /// <summary>A new object under a parent, in the parent's scene.</summary>
    public GameObject(string name, Transform parent) : this(parent.GameObject.Scene, name, parent) { }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Layer 0 … 31; cameras and physics filter on it.</summary>
    public int Layer { get; set; }

    /// <summary>True once <see cref="Destroy"/> was called; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed.");
        component.GameObject = this;
        components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy) Scene.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) yield return t;
    }

    /// <summary>The first component of the type on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var c in o.Transform.Children) Collect(c.GameObject, into, inactive);
        }
    }

    /// <summary>Hands a mesh, material or other resource to this object: it is freed when the object is destroyed.</summary>
    public T Own<T>(T resource) where T : IOwnedResource
    {
        owned.Add(resource);
        return resource;
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        MarkDestroyed(wasActive);
        Scene.QueueDestroy(this);
    }

    private void MarkDestroyed(bool wasActive)
    {
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyed(wasActive && child.GameObject.activeSelf);
        if (wasActive)
            foreach (var c in components)
                if (c.Enabled && c.Awoken) Scene.Invoke(c, static x => x.OnDisable());
        IsDestroyed = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsActive && c.Awoken) Scene.Invoke(c, static x => x.OnDisable());
        c.IsDestroyed = true;
        Scene.QueueDestroy(c);
    }

    /// <summary>Runs at the end of the frame: calls OnDestroy below and on this object and frees what it owns.</summary>
    internal void FinishDestroy()
    {
        if (finished) return;
        finished = true;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.FinishDestroy();
        foreach (var c in components)
        {
            c.IsDestroyed = true;
            if (c.Awoken) Scene.Invoke(c, static x => x.OnDestroy());
        }
        components.Clear();
        foreach (var r in owned) r.Destroy();
        owned.Clear();
        Transform.Detach();
        Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c)
    {
        if (c.Awoken) Scene.Invoke(c, static x => x.OnDestroy());
        components.Remove(c);
    }

    internal void ParentChanged()
    {
        if (Transform.Parent == null) Scene.AddRoot(this);
        else Scene.RemoveRoot(this);
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
        if (now == activeInHierarchy)
        {
            if (now) WakeAll();
            return;
        }
        activeInHierarchy = now;
        if (now) WakeAll();
        foreach (var c in components)
        {
            if (!c.Enabled || c.IsDestroyed || !c.Awoken) continue;
            if (now) Scene.Invoke(c, static x => x.OnEnable());
            else Scene.Invoke(c, static x => x.OnDisable());
        }
        foreach (var child in Transform.Children) child.GameObject.RefreshActive();
    }

    private void WakeAll()
    {
        if (IsDestroyed) return;
        foreach (var c in components.ToArray())
            if (!c.Awoken) Scene.Wake(c);
    }

    public override string ToString() => Name;
}

/// <summary>Something an object can own and free with itself: a mesh, a material, a collider.</summary>
public interface IOwnedResource
{
    bool IsDestroyed { get; }
    void Destroy();
}
