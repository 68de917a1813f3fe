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

    public bool IsInvoking() => W.Scheduler.HasAny(this);

    private World W => (HasObject ? SceneObject.World : null) ?? World.Current ?? throw new InvalidOperationException("no world is running");
}
