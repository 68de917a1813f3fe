using Engine.Hosting;

namespace Game.Tests;

/// <summary>The game's first screen takes a tap while it fades in out of the start-up cover; a screen reached later
/// takes none while its fade-in is still mostly dark.</summary>
public class OpeningFadeTests
{
    [Fact]
    public void The_title_takes_a_tap_in_its_first_frame_but_not_in_the_dark_start_of_a_later_fade_in()
    {
        using var save = new SaveTestScope();
        LevelSetup.Prepare(0);
        var input = new ManualInput();
        using var runner = LevelSetup.Start(seed: 3, input);
        runner.World.RethrowHookExceptions = true;
        var game = runner.World.FindFirst<scr_Game>()!;
        runner.Step(); // the title's first frame
        Assert.True(Scr_Fade.IsFading);
        runner.Tap(input, game.img_start!.SceneObject);
        Assert.True(scr_Game.bl_start);

        // Back to the title through the fade, as giving up a run does: its fade-in lets no tap through at first.
        Scr_Fade.SetScene(0);
        Assert.True(runner.RunUntil(() => !scr_Game.bl_start && runner.World.FindFirst<scr_Game>() != game, 120));
        game = runner.World.FindFirst<scr_Game>()!;
        Assert.True(Scr_Fade.IsFading);
        runner.Tap(input, game.img_start!.SceneObject);
        Assert.False(scr_Game.bl_start);
    }
}
