/*
 * Brings up each named screen and has TextContrast list the texts that do not read against their
 * background, then checks that buttons look different once they can no longer be used. The first
 * test picks an island or a game scope by name, puts it in the wanted state, runs frames and reads
 * the result. The second takes button colours from the interface's draw list before and after a
 * change and compares them. Much of the state is static (scr_Game, scr_Perm, Pause.settings), so
 * it is touched only after a scope has been made.
 */
using Engine.Core;
using Engine.Platform;

namespace Game.Tests;

/// <summary>Every screen's texts read against what lies behind them: 4.5 : 1 at least against their card or button,
/// an outline or a shadow over the 3D picture.</summary>
public class ContrastTests
{
    private static void Settle(Action frames) => frames();

    /// <summary>
    /// A name needs a branch in the test below, except "title" and "consent", which the scope alone
    /// opens. A name without a branch would be read as the title screen and prove nothing new.
    /// </summary>
    public static TheoryData<string> Screens() => new() { "title", "consent", "run", "continue", "fail", "win", "shop", "settings", "pause", "exit", "islands", "map" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_the_screen_reads_against_what_is_behind_it(string screen)
    {
        List<string> faults;
        int texts;
        if (screen is "islands" or "map")
        {
            using var i = new IslandTestScope(gems: 40);
            if (screen == "map") i.Tap(i.World.LiveObjects.First(o => o.Name == "ToMap"));
            i.Frames(40);
            texts = TextContrast.Read(i.World).Count;
            faults = TextContrast.Faults(i.World);
        }
        else
        {
            using var s = new GameTestScope(accepted: screen != "consent", seed: 4);
            var game = s.Game;
            switch (screen)
            {
                case "run":
                    s.Runner.Input = new Autopilot(s.World, 4) { Sloppiness = 0f };
                    s.Frames(240);
                    break;
                case "continue":
                    game.GameStart();
                    // The flag alone brings up the continue offer, on the frames run after the
                    // switch.
                    scr_Game.bl_waitEnd = true;
                    break;
                case "fail":
                    game.GameStart();
                    scr_Game.End(false);
                    break;
                case "win":
                    game.GameStart();
                    scr_Game.won = true;
                    scr_Game.End(true);
                    game.obj_getGems!.SetActive(true);
                    break;
                case "shop": s.Tap(game.obj_shop!); break;
                case "settings": Pause.settings!.Open(); break;
                case "pause": game.GameStart(); Pause.Enter(); break;
                // This only puts the key in the input; the game acts on it in the frames that
                // follow.
                case "exit": s.Input.Keys.Add(Key.Escape); break;
            }
            s.Frames(60); // past the cards' pop-in and the end panels' reveal
            texts = TextContrast.Read(s.World).Count;
            faults = TextContrast.Faults(s.World);
        }
        // A screen with no texts would have no faults either, so the count is checked first to
        // keep an empty list from passing.
        Assert.True(texts >= 2, $"only {texts} texts read on the {screen} screen");
        Assert.True(faults.Count == 0, $"{screen}: " + string.Join("; ", faults));
    }
    /// <summary>The colour a button's face is drawn with this frame.</summary>
    private static Engine.Core.Color Face(World world, Engine.UI.Button b)
    {
        var items = new List<Engine.UI.UiDrawItem>();
        world.UI.CollectDrawItems(items);
        // Single throws unless the button's graphic is drawn exactly once, so the button must be
        // on screen when this is called.
        return items.Single(i => i.Graphic == b.TargetGraphic).Color;
    }

    /// <summary>
    /// Sums the gaps of all four channels, alpha included. A face 0.2 darker in red, green and blue
    /// scores 0.6 and passes the 0.3 limit used below; one 0.05 darker scores 0.15 and does not.
    /// </summary>
    private static float Difference(Engine.Core.Color a, Engine.Core.Color b) =>
        MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a);

    [Fact]
    public void Volume_steps_at_their_ends_and_a_build_the_balance_does_not_cover_look_it()
    {
        using (var s = new GameTestScope())
        {
            Pause.settings!.Open();
            s.Frames(30);
            var row = Pause.settings.musicText!.Transform.Parent!;
            var down = row.Find("Down")!.Owner.GetComponent<Engine.UI.Button>()!;
            var up = row.Find("Up")!.Owner.GetComponent<Engine.UI.Button>()!;
            // Ten steps must cover the whole range, whatever the starting volume; with finer steps
            // the check that Down is off would fail.
            for (int k = 0; k < 10; k++) Pause.settings.Music(-1);
            s.Frames(1);
            Assert.False(down.Interactable);
            Assert.True(up.Interactable);
            var downAtBottom = Face(s.World, down);
            Pause.settings.Music(1);
            s.Frames(1);
            Assert.True(down.Interactable);
            Assert.True(Difference(downAtBottom, Face(s.World, down)) > 0.3f, "the − at 0% looks as it does above");
            var upBelowTop = Face(s.World, up);
            for (int k = 0; k < 10; k++) Pause.settings.Music(1);
            s.Frames(1);
            Assert.False(up.Interactable);
            Assert.True(Difference(upBelowTop, Face(s.World, up)) > 0.3f, "the + at 100% looks as it does below");
        }
        using (var i = new IslandTestScope(gems: 40))
        {
            var buy = i.Up.but_Buy!;
            var poor = Face(i.World, buy);
            // The test counts on the price lying between the two balances, 40 and 60. The trip to
            // the map and back comes before the button is read again.
            scr_Perm.i_gems = 60;
            i.Tap(i.World.LiveObjects.First(o => o.Name == "ToMap"));
            i.Tap(i.World.LiveObjects.First(o => o.Name == "ToIslands"));
            Assert.Equal(scr_MapNew.White, i.Up.txt_cost!.Color);
            Assert.True(Difference(poor, Face(i.World, buy)) > 0.3f, "the build button looks the same whether or not the balance covers it");
        }
    }
}
