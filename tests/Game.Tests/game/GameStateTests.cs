using Engine.Core;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>The one reset of the game's statics: after it, a level plays exactly as in a fresh process.</summary>
public class GameStateTests
{
    [Theory]
    [InlineData(5, 3)] // the first level with enemies, whose allowed kinds only grow during a process
    public void A_level_played_again_after_the_reset_gives_the_same_result(int level, int seed)
    {
        using var save = new SaveTestScope();
        string first = Play(level, seed);
        // The first play leaves its mark on the statics, so the replay only matches when the reset clears it.
        Assert.NotEqual(0, scr_Perm.i_gems);
        Assert.NotEqual(0, scr_Perm.difficulty);
        Assert.NotEmpty(scr_Perm.type);

        string again = Play(level, seed);
        Assert.Equal(first, again);
    }

    private static string Play(int level, int seed)
    {
        GameState.ResetAll();
        scr_Perm.i_level = level;
        scr_Perm.accept = true;
        scr_Perm.Save();
        var runner = new HeadlessRunner(seed);
        try
        {
            runner.World.RethrowHookExceptions = true;
            GameContent.Register(runner.World);
            var watcher = new LevelWatcher(runner.World);
            runner.World.AddSystem(watcher);
            runner.Input = new Autopilot(runner.World, seed) { HoldAtEndScreen = true };
            runner.LoadScene(0);
            for (int f = 0; f < 60 * 180 && watcher.Results.Count == 0; f++) runner.Step();
            Assert.Single(watcher.Results);
            return watcher.Results[0].ToJson();
        }
        finally { World.ClearCurrent(); }
    }
}
