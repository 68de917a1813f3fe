namespace Engine.Core;

/// <summary>Anything attached to a scene object. Engine parts (colliders, renderers, sources) derive from this;
/// game logic derives from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private SceneObject? owner;
    internal int creationIndex;

    /// <summary>The object this component sits on. Null only for a bare instance made without an object.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} has no scene object.");
    public bool HasObject => owner != null;
    public Transform Transform => SceneObject.Transform;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; internal set; }

    internal void SetOwner(SceneObject? o) => owner = o;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Whether the engine counts this component as switched on (behaviours, colliders and renderers have a flag).</summary>
    internal virtual bool EnabledFlag => true;

    /// <summary>Called by the engine when the component's object goes live in the scene (after wiring).</summary>
    internal virtual void EngineAttach() { }
    /// <summary>Called when the component becomes active-and-enabled (or stops being so) in a live scene.</summary>
    internal virtual void EngineActiveChanged(bool active) { }
    /// <summary>Called when the component is finally destroyed.</summary>
    internal virtual void EngineDetach() { }
    /// <summary>Called on the fresh copy after cloning, before any hook, to clear runtime state.</summary>
    internal virtual void EngineAfterClone() { }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
