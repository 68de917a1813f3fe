using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>Every level loads the game scene again. Whatever a destroyed scene leaves registered in a process-wide
/// place keeps that whole scene alive: the memory grows level by level and each collection has more to copy.</summary>
public class SceneReloadRetentionTests
{
    [Fact]
    public void A_reloaded_scene_leaves_the_old_one_to_the_collector_and_one_shop_listening()
    {
        using var s = new GameTestScope();
        var old = Track(s);
        for (int i = 0; i < 2; i++)
        {
            s.World.Scenes.Load(0);
            s.Frames(3);
        }

        // The trial's end stays registered while the shop is closed: once, for the live shop only.
        var entry = EventCenter.Instance.entries.Single(e => e.name == "SkinTryOver");
        var listener = Assert.Single(entry.callback!);
        Assert.Same(Shop(s), listener.Target);

        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(old.shop.IsAlive, "the first scene's shop is still reachable");
        Assert.False(old.game.IsAlive, "the first scene's level controller is still reachable");
    }

    // Kept out of the test's own frame, so no local of it holds the objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference shop, WeakReference game) Track(GameTestScope s) =>
        (new WeakReference(Shop(s)), new WeakReference(s.Game));

    // The shop sits on the closed shop panel, so it is looked for among inactive objects too.
    private static scr_Shop Shop(GameTestScope s) =>
        s.World.LiveObjects.Select(o => o.GetComponent<scr_Shop>()).Single(c => c != null)!;
}
