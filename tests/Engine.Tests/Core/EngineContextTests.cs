/*
 * Runs two HeadlessRunners, each over its own EngineContext, and checks that a template, a
 * platform setting and a log line made under one do not show under the other. The static
 * Resources, Application and Log calls act on the current world's context, so creating the second
 * runner redirects them.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests;

public class EngineContextTests
{
    [Fact]
    public void Worlds_in_contexts_of_their_own_share_no_log_templates_or_facts()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        var heardA = new List<string>();
        var heardB = new List<string>();
        a.Log.LineWritten += heardA.Add;
        b.Log.LineWritten += heardB.Add;
        a.Log.ToConsole = b.Log.ToConsole = false;

        using var inA = new HeadlessRunner(context: a);
        Resources.Register("panel", () => SceneObject.CreateTemplate("panel"));
        Application.Platform = RuntimePlatform.Android;
        Log.Warn("in a");

        using var inB = new HeadlessRunner(context: b);
        Assert.Null(Resources.Load("panel"));
        Assert.Equal(RuntimePlatform.Desktop, Application.Platform);
        Log.Warn("in b");
        Assert.Same(b, new World().Context); // a world made here joins the current one's context

        Assert.Equal(["[warn] in a"], heardA);
        Assert.Equal(["[warn] in b"], heardB);
        // Asked through the context itself, because the static calls now reach b.
        Assert.NotNull(a.Resources.Load("panel"));
        Assert.Equal(RuntimePlatform.Android, a.Application.Platform);
    }
}
