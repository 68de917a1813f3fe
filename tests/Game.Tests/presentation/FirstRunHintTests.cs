using Engine.Core;

namespace Game.Tests;

/// <summary>The steering hint of the first levels: shown until the player has steered through a stage, then never.</summary>
public class FirstRunHintTests
{
    private static FirstRunHint Hint(World w) => w.FindFirst<FirstRunHint>()!;

    private static float HandX(FirstRunHint h) => h.hand!.AnchoredPosition.X;

    [Fact]
    public void It_slides_on_the_title_and_the_first_seconds_of_the_run_then_steering_a_stage_makes_it_seen_once()
    {
        using var s = new GameTestScope(seed: 10);
        int calls = 0;
        FirstRunHint.OnSeen = () => calls++;
        var hint = Hint(s.World);
        Assert.True(hint.Showing);
        float x0 = HandX(hint);
        s.Frames(20);
        Assert.NotEqual(x0, HandX(hint)); // the hand moves

        // The careful pilot taps, steers through the first stage and passes it; the hint goes as soon as it steers.
        s.Runner.Input = new Autopilot(s.World, 10) { Sloppiness = 0f, HoldAtEndScreen = true };
        Assert.True(s.Runner.RunUntil(() => scr_Game.bl_start, 120));
        Assert.True(hint.Showing);
        Assert.True(s.Runner.RunUntil(() => !hint.Showing, 60 * 3), "still shown while steering");
        Assert.False(FirstRunHint.Seen); // not before the stage is passed
        Assert.True(s.Runner.RunUntil(() => scr_Game.stageNow == 1, 60 * 40));
        s.Frames(2);
        Assert.True(FirstRunHint.Seen);
        Assert.Equal(1, calls);
        Assert.True(s.Runner.RunUntil(() => scr_Game.bl_waitEnd, 60 * 60));
        Assert.Equal(1, calls); // once, not per stage
    }

    [Fact]
    public void Without_steering_it_shows_for_the_first_seconds_of_the_run_and_passing_a_stage_does_not_make_it_seen()
    {
        using var s = new GameTestScope(seed: 10);
        var hint = Hint(s.World);
        s.Runner.Input = new Autopilot(s.World, 10) { TapOnly = true, HoldAtEndScreen = true };
        // Up for the first seconds of the run, then gone.
        Assert.True(s.Runner.RunUntil(() => scr_Game.bl_start, 120));
        s.Frames(60);
        Assert.True(hint.Showing);
        s.Frames((int)(FirstRunHint.RunSeconds * 60));
        Assert.False(hint.Showing);
        Assert.True(s.Runner.RunUntil(() => scr_Game.stageNow == 1, 60 * 40), "the first stage was not passed without steering");
        s.Frames(2);
        Assert.False(FirstRunHint.Seen);
    }

    [Fact]
    public void It_stays_away_from_the_continue_offer()
    {
        using var s = new GameTestScope(seed: 10);
        var hint = Hint(s.World);
        Assert.True(hint.Showing);
        // The offer's card is not quite opaque: the hint would show through it.
        s.Game.obj_Revive!.SetActive(true);
        s.Frames(30);
        Assert.False(hint.Showing);
        s.Game.obj_Revive.SetActive(false);
        s.Frames(30);
        Assert.True(hint.Showing);
    }

    [Theory]
    [InlineData(true, 0)]   // seen in an earlier run of the program
    [InlineData(false, FirstRunHint.Levels)] // past the first levels
    public void It_never_shows_once_seen_or_after_the_first_levels(bool seen, int level)
    {
        using var save = new SaveTestScope();
        LevelSetup.Prepare(level);
        FirstRunHint.Seen = seen; // as the app sets it at start
        var input = new Engine.Hosting.ManualInput();
        using var runner = LevelSetup.Start(3, input);
        var hint = Hint(runner.World);
        bool everShown = false;
        for (int f = 0; f < 60; f++) { runner.Step(); everShown |= hint.Showing; }
        runner.Tap(input, runner.World.FindFirst<scr_Game>()!.img_start!.SceneObject);
        for (int f = 0; f < 180; f++) { runner.Step(); everShown |= hint.Showing; }
        Assert.True(scr_Game.bl_start);
        Assert.False(everShown);
    }
}
