namespace Engine.Core;

/// <summary>A node of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// Objects are either live (in the current world) or templates (kept out of the scene for later copying).</summary>
public sealed class SceneObject
{
    internal enum State { Template, Pending, Live, Destroyed }

    private string name;
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal readonly List<Component> components = new();
    /// <summary>The hooks any behaviour of this object has ever overridden (a removed one's stay): the trigger pass
    /// skips the walk over the components of an object none of whose behaviours has the call.</summary>
    internal Hooks behaviourHooks;
    internal State state;
    internal bool pendingDestroy;
    internal int creationIndex;

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>The world the object lives in; null for templates.</summary>
    public World? World { get; private set; }
    /// <summary>Kept objects survive scene loads.</summary>
    public bool KeepAcrossLoads { get; private set; }

    /// <summary>Creates an object in the current world, or inside a template when the parent is part of one.</summary>
    public SceneObject(string name, Transform? parent = null) : this(name, parent, null, false) { }

    private SceneObject(string name, Transform? parent, Transform? transform, bool template)
    {
        this.name = name;
        Transform = transform ?? new Transform();
        Transform.Owner = this;
        bool isTemplate = template || (parent != null && parent.Owner.state == State.Template);
        if (isTemplate) state = State.Template;
        else
        {
            World = World.Current ?? throw new InvalidOperationException("No world is running; create templates with SceneObject.CreateTemplate.");
            state = State.Pending;
            if (parent != null) CheckSameWorld(this, parent.Owner);
        }
        if (parent != null)
        {
            parent.AttachChildRaw(Transform);
            RecomputeActive(notify: false);
        }
        World?.Register(this);
    }

    /// <summary>A template root: never in a scene, gets no hooks, is only copied by <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name, Transform? transform = null) => new(name, null, transform, true);

    /// <summary>Creates an object with a special transform (a RectTransform for interface elements).</summary>
    public static SceneObject CreateWith(string name, Transform? parent, Transform transform) => new(name, parent, transform, false);

    public string Name { get => name; set => name = value ?? ""; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (layer == value) return;
            layer = value;
            Transform.NoteMoved(); // physics re-reads the layers of what it was told about
        }
    }

    public bool IsTemplate => state == State.Template;
    public bool IsLive => state == State.Live;
    public bool IsDestroyed => state == State.Destroyed;
    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsPendingDestroy => pendingDestroy;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    internal void CheckNotDestroyed()
    {
        if (state == State.Destroyed) throw new DestroyedObjectException(name);
    }

    internal static void CheckSameWorld(SceneObject child, SceneObject parent)
    {
        if ((child.state == State.Template) != (parent.state == State.Template))
            throw new InvalidOperationException($"'{child.name}' and '{parent.name}' cannot be joined: one is a template, the other lives in the scene.");
    }

    /// <summary>Keeps this root object (and its subtree) alive across scene loads.</summary>
    public void KeepAlive()
    {
        CheckNotDestroyed();
        if (Transform.Parent != null) Transform.SetParent(null, true);
        KeepAcrossLoads = true;
    }

    public void SetActive(bool value)
    {
        CheckNotDestroyed();
        if (activeSelf == value) return;
        activeSelf = value;
        RecomputeActive(notify: state == State.Live);
    }

    internal void OnParentChanged() => RecomputeActive(notify: state == State.Live);

    private void RecomputeActive(bool notify)
    {
        bool parentActive = Transform.Parent?.Owner.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive;
        if (now == activeInHierarchy)
        {
            // Children may still differ if we were re-parented; walk only when needed.
            return;
        }
        activeInHierarchy = now;
        if (notify) World!.OnObjectActiveChanged(this, now);
        foreach (var c in Transform.children.ToArray()) c.Owner.RecomputeActive(notify);
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        CheckNotDestroyed();
        if (c.HasObject) throw new InvalidOperationException("component already belongs to an object");
        c.SetOwner(this);
        components.Add(c);
        if (c is Behaviour b) behaviourHooks |= b.overrides;
        World?.OnComponentAdded(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        CheckNotDestroyed();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        CheckNotDestroyed();
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Components of type T on this object and below, depth first. Objects inactive in the hierarchy are
    /// skipped unless includeInactive; disabled components are returned.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        CheckNotDestroyed();
        var list = new List<T>();
        Collect(Transform, list, includeInactive);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = GetComponentsInChildren<T>(includeInactive);
        return l.Count > 0 ? l[0] : null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private static void Collect<T>(Transform t, List<T> list, bool includeInactive) where T : class
    {
        var o = t.Owner;
        if (!includeInactive && !o.activeInHierarchy) return;
        foreach (var c in o.components) if (c is T x && !c.IsDestroyed) list.Add(x);
        foreach (var ch in t.children) Collect(ch, list, includeInactive);
    }

    internal void MarkDestroyed()
    {
        state = State.Destroyed;
        foreach (var c in components) c.IsDestroyed = true;
    }

    internal void SetLive() { if (state == State.Pending) state = State.Live; }

    // ---- static helpers ----
    /// <summary>Marks the object for destruction at the end of the frame; until then it stays usable.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.state == State.Destroyed || obj.pendingDestroy) return;
        if (obj.state == State.Template) throw new InvalidOperationException($"Template '{obj.name}' cannot be destroyed.");
        obj.World!.QueueDestroy(obj);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || !c.HasObject) return;
        c.SceneObject.World?.QueueDestroy(c);
    }

    /// <summary>Readies the copying of the template's kinds of component ahead of its first <see cref="Instantiate(SceneObject, Transform?)"/>
    /// (see <see cref="Cloner.Prepare"/>): for a worker thread while nothing is being copied yet. Reads the template only.</summary>
    public static void PrepareInstantiate(SceneObject template) => Cloner.Prepare(template);

    /// <summary>Deep copy of original's hierarchy with its components into the current world (see <see cref="Cloner"/>).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => Cloner.Instantiate(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>The first active live object with this exact name, in creation order.</summary>
    public static SceneObject? Find(string name) => World.Current?.FindByName(name);

    public override string ToString() => name;
}
