using Engine.Platform;

namespace Engine.Core;

/// <summary>The running game: every live object, the behaviours in creation order, time, scheduling,
/// scenes, physics and the frame order. One world is current at a time.</summary>
public sealed partial class World
{
    [ThreadStatic] private static World? current;
    public static World? Current => current;

    internal readonly List<SceneObject> objects = new();
    internal readonly List<Behaviour> behaviours = new();
    private readonly List<SceneObject> pending = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<IFrameSystem> systems = new();
    private int wiringDepth;
    private int nextCreation;
    private bool objectsDirty, behavioursDirty;

    public TimeState Time { get; } = new();
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public RenderSettings Render { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public MessageQueue Messages { get; } = new();
    public Physics.PhysicsWorld Physics { get; }
    public UI.UiSystem UI { get; }
    public Audio.AudioSystem Audio { get; }
    /// <summary>Where this world runs, its log and templates (shared with the code outside it).</summary>
    public EngineContext Context { get; }
    /// <summary>The generator the game draws its layouts from (<see cref="GameRandom"/>).</summary>
    public SeededRandom Random { get; } = new();
    /// <summary>Seeds handed to particle systems without one of their own.</summary>
    internal int effectSeeds;

    /// <summary>When set, an exception thrown by a hook propagates instead of being logged (for tests).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Upper bound on physics steps in one frame, so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;
    /// <summary>A frame delta above this is clamped (a stall, a debugger pause).</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;
    /// <summary>The two frames after a scene load run at most one fixed step each (the window turns this on; with
    /// measured frame times those frames time the load, not play).</summary>
    public bool CalmAfterSceneLoad { get; set; }
    /// <summary>A scene load collects the young generations after the old scene is destroyed and before the new one
    /// is built, when little of what is young is still alive (the window turns this on: the load frame is covered by
    /// the fade anyway, and a collection during the build had the whole new scene to copy).</summary>
    public bool CollectBetweenScenes { get; set; }

    /// <summary>A world in <paramref name="context"/>, or else in the context current where it is made.</summary>
    public World(EngineContext? context = null)
    {
        Context = context ?? EngineContext.Current;
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics.PhysicsWorld(this);
        AddSystem(new Physics.PhysicsFrameSystem(Physics));
        UI = AddSystem(new UI.UiSystem(this));
        Audio = AddSystem(new Audio.AudioSystem { World = this });
    }

    /// <summary>Makes this world the current one for the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public static void ClearCurrent() => current = null;

    /// <summary>Makes this world current until the returned scope is disposed, which brings back the world that was
    /// current before (or none): <c>using var _ = world.Enter();</c>.</summary>
    public CurrentWorld Enter() => new(this);

    /// <summary>Adds a system to the frame; it runs after those added before it.</summary>
    public T AddSystem<T>(T s) where T : IFrameSystem
    {
        systems.Add(s);
        return s;
    }

    /// <summary>The first system of this type, if one was added.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, added on first use (for systems only some scenes need, such as effects).</summary>
    public T GetOrAddSystem<T>(Func<T> create) where T : class, IFrameSystem => GetSystem<T>() ?? AddSystem(create());

    // ---------------------------------------------------------------- registration and wiring
    internal void Register(SceneObject o)
    {
        pending.Add(o);
        if (wiringDepth == 0) FlushPending();
    }

    /// <summary>Runs code that builds a hierarchy; hooks of what it creates run once it returns.</summary>
    public void Wire(Action build)
    {
        wiringDepth++;
        try { build(); }
        finally
        {
            wiringDepth--;
            if (wiringDepth == 0) FlushPending();
        }
    }

    internal T Wire<T>(Func<T> build)
    {
        T result = default!;
        Wire(() => { result = build(); });
        return result;
    }

    private void FlushPending()
    {
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        // Everything exists and is findable before the first hook runs.
        foreach (var o in batch)
        {
            if (o.state != SceneObject.State.Pending) continue;
            o.SetLive();
            o.creationIndex = nextCreation++;
            objects.Add(o);
            foreach (var c in o.components) RegisterComponent(c);
        }
        foreach (var o in batch)
        {
            if (!o.IsLive) continue;
            foreach (var c in o.components.ToArray()) c.EngineAttach();
        }
        foreach (var o in batch)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            ActivateComponents(o);
        }
    }

    private void RegisterComponent(Component c)
    {
        c.creationIndex = nextCreation++;
        if (c is Behaviour b) behaviours.Add(b);
    }

    internal void OnComponentAdded(SceneObject o, Component c)
    {
        if (!o.IsLive) return; // pending objects register their components when they go live
        RegisterComponent(c);
        c.EngineAttach();
        if (o.ActiveInHierarchy) ActivateComponent(c);
    }

    private void ActivateComponents(SceneObject o)
    {
        foreach (var c in o.components.ToArray())
        {
            if (!o.ActiveInHierarchy || !o.IsLive) return; // a hook may have switched the object off
            ActivateComponent(c);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!b.created)
            {
                b.created = true;
                CallHook(b, static x => x.HookCreate(), "OnCreate");
            }
            if (b.Enabled && !b.enabledNotified && b.SceneObject.ActiveInHierarchy && !b.IsDestroyed)
            {
                b.enabledNotified = true;
                CallHook(b, static x => x.HookEnable(), "OnEnable");
            }
        }
        else if (c.EnabledFlag) c.EngineActiveChanged(true);
    }

    private void DeactivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enabledNotified)
            {
                b.enabledNotified = false;
                CallHook(b, static x => x.HookDisable(), "OnDisable");
            }
        }
        else if (c.EnabledFlag) c.EngineActiveChanged(false);
    }

    internal void OnObjectActiveChanged(SceneObject o, bool active)
    {
        if (active) ActivateComponents(o);
        else foreach (var c in o.components.ToArray()) DeactivateComponent(c);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.SceneObject.IsLive || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled) ActivateComponent(b);
        else DeactivateComponent(b);
    }

    /// <summary>For engine components with their own enabled flag (colliders, renderers).</summary>
    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (c.IsDestroyed || !c.SceneObject.IsLive || !c.SceneObject.ActiveInHierarchy) return;
        c.EngineActiveChanged(enabled);
    }

    // ---------------------------------------------------------------- hooks
    internal void CallHook(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e) when (!RethrowHookExceptions)
        {
            string objName = b.HasObject ? b.SceneObject.Name : "(no object)";
            Context.Log.Error($"{hookName} of {b.GetType().Name} on '{objName}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Runs an arbitrary callback with the same guard as hooks (for engine systems calling game code).</summary>
    public void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e) when (!RethrowHookExceptions)
        {
            Context.Log.Error($"{what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
