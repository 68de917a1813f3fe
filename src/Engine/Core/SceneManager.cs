using Engine.Platform;

namespace Engine.Core;

/// <summary>Scenes by index, built by content code. A load requested during a frame happens at its end.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<int, (string Name, Action Build)> scenes = new();
    private int? pendingLoad;

    internal SceneManager(World world) { this.world = world; }

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 && scenes.TryGetValue(ActiveIndex, out var s) ? s.Name : "";
    public int LoadCount { get; private set; }

    public void Register(int index, string name, Action build) => scenes[index] = (name, build);

    public bool Has(int index) => scenes.ContainsKey(index);

    /// <summary>Requests a load at the end of the current frame; a later request in the same frame wins.</summary>
    public void Load(int index)
    {
        if (!scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index} is registered");
        pendingLoad = index;
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is not int i) return;
        pendingLoad = null;
        LoadNow(i);
    }

    /// <summary>Destroys every object that is not kept, then builds scene i; created and enabled hooks run
    /// once the whole scene exists.</summary>
    public void LoadNow(int index)
    {
        if (!scenes.TryGetValue(index, out var scene)) throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index} is registered");
        var prev = World.Current;
        world.MakeCurrent();
        try
        {
            foreach (var o in world.objects.ToArray())
                if (o.IsLive && o.Transform.Parent == null && !o.KeepAcrossLoads) world.DestroyNow(o);
            world.ProcessDestroys();
            world.Render.Reset();
            if (world.CollectBetweenScenes) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            ActiveIndex = index;
            LoadCount++;
            world.Context.Log.Info($"Loading scene {index} ({scene.Name})");
            world.Wire(scene.Build);
            world.NotifySceneLoaded();
        }
        finally { if (prev != null) prev.MakeCurrent(); }
    }
}
