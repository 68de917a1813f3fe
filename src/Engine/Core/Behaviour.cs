using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Game logic attached to a scene object. The engine calls the hooks named after when they run;
/// docs/engine.md gives the exact order within a frame.</summary>
public abstract class Behaviour : Component
{
    [NotCloned] internal bool created, started, enabledNotified;
    private bool enabled = true;

    /// <summary>Switches the behaviour on or off. Disabled behaviours get no frame, step or trigger hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (HasObject) SceneObject.World?.OnBehaviourEnabledChanged(this);
        }
    }

    internal override bool EnabledFlag => enabled;

    /// <summary>Which of the hooks called every step, frame or overlap this class overrides: a scene of a few hundred
    /// behaviours otherwise pays a guarded call into an empty method for each of them, several times a frame.</summary>
    internal readonly Hooks overrides;

    protected Behaviour() { overrides = OverridesOf(GetType()); }

    private static readonly ConcurrentDictionary<Type, Hooks> overridesByType = new();

    private static Hooks OverridesOf(Type type) => overridesByType.GetOrAdd(type, static t =>
    {
        var h = Hooks.None;
        if (Declared(t, nameof(OnFixedStep))) h |= Hooks.FixedStep;
        if (Declared(t, nameof(OnFrame))) h |= Hooks.Frame;
        if (Declared(t, nameof(OnLateFrame))) h |= Hooks.LateFrame;
        if (Declared(t, nameof(OnTriggerEnter), typeof(Physics.Collider))) h |= Hooks.TriggerEnter;
        if (Declared(t, nameof(OnTriggerStay), typeof(Physics.Collider))) h |= Hooks.TriggerStay;
        if (Declared(t, nameof(OnTriggerExit), typeof(Physics.Collider))) h |= Hooks.TriggerExit;
        return h;
    });

    private static bool Declared(Type t, string name, params Type[] parameters) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Behaviour);

    public bool IsActiveAndEnabled => enabled && HasObject && !IsDestroyed && SceneObject.ActiveInHierarchy && SceneObject.IsLive;

    internal override void EngineAfterClone() { created = started = enabledNotified = false; }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    protected virtual void OnTriggerStay(Physics.Collider other) { }
    protected virtual void OnTriggerExit(Physics.Collider other) { }

    // The engine calls the hooks through these (game code overrides the protected hooks above).
    internal void HookCreate() => OnCreate();
    internal void HookEnable() => OnEnable();
    internal void HookStart() => OnStart();
    internal void HookFixedStep() => OnFixedStep();
    internal void HookFrame() => OnFrame();
    internal void HookLateFrame() => OnLateFrame();
    internal void HookDisable() => OnDisable();
    internal void HookDestroy() => OnDestroy();
    internal void HookTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void HookTriggerStay(Physics.Collider other) => OnTriggerStay(other);
    internal void HookTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    // ---- scheduling, owned by this behaviour and dropped when it is destroyed ----
    /// <summary>Runs action after delay scaled seconds (after the frame hooks of that frame).</summary>
    public void Invoke(Action action, float delay) => W.Scheduler.Add(this, delay, -1f, action);

    /// <summary>Runs action(argument) after delay scaled seconds: with a delegate kept by the caller, a delayed call
    /// that needs a value costs no closure.</summary>
    public void Invoke(Action<float> action, float argument, float delay) => W.Scheduler.Add(this, delay, action, argument);

    /// <summary>Runs action first after delay, then every interval scaled seconds, at most once per frame.</summary>
    public void InvokeRepeating(Action action, float delay, float interval)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "interval must be positive");
        W.Scheduler.Add(this, delay, interval, action);
    }

    public void CancelInvokes() => W.Scheduler.CancelAll(this);

    private World W => (HasObject ? SceneObject.World : null) ?? World.Current ?? throw new InvalidOperationException("no world is running");
}
