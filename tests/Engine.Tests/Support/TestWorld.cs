using Engine.Core;

namespace Engine.Tests;

/// <summary>A world with one scene built by the given code, loaded and current, in a context of its own (its log,
/// templates and codec are the test's alone while other tests run beside it).</summary>
internal static class TestWorld
{
    public static World Create(Action build, bool rethrow = true)
    {
        var w = new World(new EngineContext()) { RethrowHookExceptions = rethrow };
        w.MakeCurrent();
        w.Scenes.Register(0, "test", build);
        w.Scenes.LoadNow(0);
        return w;
    }

    public const float Frame = 1f / 60f;
}

/// <summary>Records every hook it gets into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = null!;
    public string Label = "";
    public Action<Recorder>? OnFrameAction;

    private void Add(string hook) => Journal.Add($"{Label}.{hook}");
    protected override void OnCreate() => Add("create");
    protected override void OnEnable() => Add("enable");
    protected override void OnStart() => Add("start");
    protected override void OnFixedStep() => Add("fixed");
    protected override void OnFrame() { Add("frame"); OnFrameAction?.Invoke(this); }
    protected override void OnLateFrame() => Add("late");
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroy() => Add("destroy");
}
