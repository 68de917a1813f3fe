using Engine.Core;
using Engine.Physics;

namespace Engine.Tests;

public class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_reaches_triggers_sub_steps_and_sleep_and_leaves_the_callers_world_current()
    {
        // The window swallows a failing warm-up, so this is where a broken one shows.
        var mine = new World();
        mine.MakeCurrent();
        var reached = PhysicsWarmUp.Run();
        Assert.Same(mine, World.Current);
        Assert.True(reached.TriggerCalls > 0, "no trigger call");
        Assert.True(reached.MostSubsteps > 1, "never sub-stepped");
        Assert.True(reached.FewestAwake < 48, "nothing ever slept");
    }
}
