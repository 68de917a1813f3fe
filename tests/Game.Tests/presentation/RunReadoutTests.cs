using Engine.UI;

namespace Game.Tests;

/// <summary>What the run tells the player: the balls in the scoop against the next basin's need while it goes, and
/// on the continue offer and the FAILED card what the failed basin counted, needed and missed.</summary>
public class RunReadoutTests
{
    private static Text TextOf(scr_Game game, string name) =>
        game.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.SceneObject.Name == name);

    [Fact]
    public void Both_cards_of_a_failed_basin_say_what_it_counted_needed_and_missed()
    {
        using var s = new GameTestScope();
        var game = s.Game;
        s.Tap(game.img_start!.SceneObject);
        var cup = scr_Game.scr_cup[0];
        cup.i_ballNeed = 25;
        cup.i_ballCount = 24;
        scr_Game.bl_waitEnd = true; // the basin found too few balls
        s.Frames(2);
        Assert.True(game.obj_Revive!.ActiveSelf);
        Assert.Equal("24 / 25 — 1 short", TextOf(game, "ReviveShort").Value);

        cup.i_ballCount = 17; // what the card says is read as it opens
        game.GiveUpOnClick();
        s.Frames(2);
        Assert.True(game.obj_fail!.ActiveSelf);
        Assert.Equal("17 / 25 — 8 short", TextOf(game, "FailShort").Value);
    }

    [Theory]
    [InlineData(0, 3, "0 / 3 — 3 short")]
    [InlineData(3, 3, "3 / 3")]
    [InlineData(5, 3, "5 / 3")]
    public void The_shortfall_line_names_the_missing_balls_only_when_some_are_missing(int count, int need, string line) =>
        Assert.Equal(line, Shortfall.Line(count, need));

    [Fact]
    public void The_scoop_readout_counts_the_balls_the_vehicle_pushes_and_shows_only_while_the_run_goes()
    {
        using var s = new GameTestScope(seed: 4);
        var readout = s.World.FindFirst<ScoopReadout>()!;
        s.Frames(2);
        Assert.Equal(0f, readout.group!.Alpha); // not on the title
        s.Runner.Input = new Autopilot(s.World, 4) { Sloppiness = 0f, HoldAtEndScreen = true };
        int most = 0;
        string? shownAtMost = null;
        Assert.True(s.Runner.RunUntil(() =>
        {
            if (readout.Carried > most) { most = readout.Carried; shownAtMost = readout.text!.Value; }
            return scr_Player.bl_move == false && scr_Game.bl_start && scr_Game.scr_cup[0].bl_check;
        }, 60 * 60), "the vehicle never reached the first stop line");
        Assert.Equal(1f, readout.group.Alpha);
        // The autopilot gathers balls into the scoop on the way: more than a few, and the readout says so with the need.
        Assert.True(most >= 5, $"at most {most} balls in the scoop");
        Assert.Equal(most + " / " + scr_Game.scr_cup[0].i_ballNeed, shownAtMost);
        // Thrown into the basin at the stop line, they leave the scoop.
        s.Frames(60);
        Assert.True(readout.Carried < most / 2, $"{readout.Carried} of {most} still in the scoop after the throw");
        Assert.True(s.Runner.RunUntil(() => scr_Game.EndCardShown, 60 * 120));
        s.Frames(1);
        Assert.Equal(0f, readout.group.Alpha);
    }
}
