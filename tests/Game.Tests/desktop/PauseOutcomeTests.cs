using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests;

/// <summary>A pause opened after the level's outcome is decided cannot take the outcome away: TITLE ends the level as
/// its own end would.</summary>
public class PauseOutcomeTests
{
    /// <summary>Plays level 1 with 40 carried in until the outcome is decided: a win (its one-second delay) or a
    /// failed first basin (the continue offer).</summary>
    private static GameTestScope Decided(bool win)
    {
        var s = new GameTestScope(seed: 10);
        scr_Game.i_score = 40;
        s.Runner.LoadScene(0);
        s.Frames(30);
        if (win)
        {
            s.Runner.Input = new Autopilot(s.World, 10) { Sloppiness = 0f, HoldAtEndScreen = true };
            Assert.True(s.Runner.RunUntil(() => scr_Game.bl_waitEnd && scr_Game.won, 60 * 120), "no win");
            s.Runner.Input = s.Input;
        }
        else
        {
            s.Tap(s.Game.img_start!.SceneObject);
            s.Input.Position = new Vector2(360, 900);
            s.Input.Held = true;
            s.Frames(1);
            s.Input.Position = new Vector2(0, 900); // hug the left wall: too few balls for the first basin
            Assert.True(s.Runner.RunUntil(() => s.Game.obj_Revive!.ActiveSelf, 60 * 40), "no continue offer");
            s.Input.Held = false;
        }
        s.Frames(1);
        return s;
    }

    private static string State(GameTestScope s) =>
        $"level={scr_Perm.i_level} gems={scr_Perm.i_gems} score={scr_Game.i_score} best={scr_Game.i_best} " +
        $"difficulty={scr_Perm.difficulty} skin={scr_Shop.tempSelectIndex} " +
        string.Join(",", s.Save.LogLines.Where(l => l.Contains("level won") || l.Contains("level failed") || l.Contains("OpenAd")).Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));

    private static (string State, byte[] Save) AfterLoad(GameTestScope s, int loads)
    {
        Assert.True(s.Runner.RunUntil(() => s.World.Scenes.LoadCount > loads, 60 * 5), "no reload");
        s.Frames(30);
        Assert.False(Pause.IsPaused);
        Assert.False(scr_Game.bl_start);
        Assert.Equal(1f, Time.TimeScale);
        return (State(s), File.ReadAllBytes(s.Save.SavePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Title_from_the_pause_after_the_outcome_ends_the_level_as_its_own_end_does(bool win)
    {
        (string, byte[]) own, paused;
        using (var s = Decided(win))
        {
            int loads = s.World.Scenes.LoadCount;
            var card = win ? s.Game.obj_win! : s.Game.obj_fail!;
            Assert.True(s.Runner.RunUntil(() => card.ActiveSelf, 60 * 12)); // the delay or the countdown runs out
            Assert.True(s.Runner.RunUntil(() => !scr_Game.bl_showPanels, 60 * 5));
            s.Tap(Taps.ButtonIn(card, win ? "Continue" : "Retry"));
            own = AfterLoad(s, loads);
        }
        using (var s = Decided(win))
        {
            int loads = s.World.Scenes.LoadCount;
            s.Input.Keys.Add(Key.P);
            s.Frames(1);
            Assert.True(Pause.IsPaused);
            s.Tap(Taps.ButtonIn(Pause.overlay!, "Title"));
            paused = AfterLoad(s, loads);
        }
        Assert.Equal(own.Item1, paused.Item1);
        Assert.Equal(own.Item2, paused.Item2);
        Assert.Contains(win ? "level won" : "level failed", paused.Item1);
        Assert.Contains(win ? "level=1 " : "score=0 ", paused.Item1);
    }
}
