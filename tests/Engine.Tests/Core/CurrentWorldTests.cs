/*
 * Checks how World.Current moves: a scope from Enter puts back the world that was current before
 * it, and disposing a HeadlessRunner empties the slot only while that runner's own world is in it.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

public class CurrentWorldTests
{
    [Fact]
    public void A_scope_brings_back_the_world_before_it_and_a_runner_clears_only_its_own()
    {
        World.ClearCurrent();
        var outer = new World();
        using (outer.Enter())
        {
            var inner = new World();
            using (inner.Enter()) Assert.Same(inner, World.Current);
            Assert.Same(outer, World.Current);
        }
        Assert.Null(World.Current);

        var first = new HeadlessRunner();
        var second = new HeadlessRunner(); // current now
        first.Dispose();
        Assert.Same(second.World, World.Current); // another runner's world is left alone
        second.Dispose();
        Assert.Null(World.Current);
    }
}
