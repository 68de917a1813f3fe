namespace Engine.Core;

/// <summary>Game logic attached to a scene object. The engine calls the hooks named after when they run;
/// see the architecture notes for the exact order within a frame.</summary>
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

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    // ---- scheduling, owned by this behaviour and dropped when it is destroyed ----
    /// <summary>Runs action after delay scaled seconds (after the frame hooks of that frame).</summary>
    public void Invoke(Action action, float delay) => W.Scheduler.Add(this, delay, -1f, action);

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
