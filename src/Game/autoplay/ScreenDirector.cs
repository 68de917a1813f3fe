using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game;

/// <summary>Brings the game to one screen to look at (the launcher's --show) through the game's own flow: the
/// title's buttons, the run started as a tap starts it, a basin deciding, the continue offer given up. Each step
/// waits for the state the previous one leads to, so a slower machine or a longer fade changes only when a screen
/// is reached, never what it shows. Also mutes and unmutes through the ad manager at two moments of unscaled time,
/// as a video ad would, for the sound check (--mute-between).</summary>
public sealed class ScreenDirector : IFrameSystem
{
    /// <summary>The screens it can bring up ("title" is where every run starts, so it needs nothing).</summary>
    public static readonly string[] Screens = ["win", "fail", "continue", "shop", "islands", "map", "settings", "pause"];

    /// <summary>The scores the forced outcomes show, so the cards read the same from run to run.</summary>
    public const int WinScore = 12, FailScore = 5;

    private readonly World world;
    private readonly string? screen;
    private readonly (double From, double To)? mute;
    private readonly Func<string> stamp;
    private Step step;
    private int muteDone;

    private enum Step { Title, Run, AtBasin, Offer, IslandScene, Done }

    /// <param name="stamp">Marks the mute lines with the clock the sound check lines its recording up with.</param>
    public ScreenDirector(World world, string? screen, (double From, double To)? muteBetween = null, Func<string>? stamp = null)
    {
        if (screen != null && Array.IndexOf(Screens, screen) < 0 && screen != "title")
            throw new ArgumentException($"no screen '{screen}' to show", nameof(screen));
        this.world = world;
        this.screen = screen is null or "title" ? null : screen;
        mute = muteBetween;
        this.stamp = stamp ?? (() => world.Time.UnscaledElapsedTime.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        step = this.screen == null ? Step.Done : Step.Title;
    }

    /// <summary>The screen asked for is up (or there was none to bring up).</summary>
    public bool Reached => step == Step.Done;

    public void AfterLateFrame(float dt, float unscaledDt)
    {
        Mute();
        if (step == Step.Done) return;
        Advance();
        if (step == Step.Done) Log.Info($"show {screen}: reached at frame {world.Time.FrameCount}");
    }

    private void Advance()
    {
        switch (step)
        {
            case Step.Title:
                if (world.Scenes.ActiveIndex != 0 || Scr_Fade.IsFading || world.FindFirst<scr_Game>() is not { } game) return;
                world.FindFirst<ConsentScreen>()?.Accept();
                FromTitle(game);
                break;
            case Step.Run:
                // The vehicle is under way: the win is decided here, as the last basin decides it.
                if (!scr_Game.bl_start || !scr_Player.bl_move) return;
                ForceWin();
                step = Step.Done;
                break;
            case Step.AtBasin:
                // The vehicle stands at a basin that is counting: it finds too few balls.
                if (scr_Game.stageNow >= scr_Game.scr_cup.Count || scr_Game.scr_cup[scr_Game.stageNow] is not { bl_check: true } cup) return;
                cup.bl_check = false;
                scr_Game.i_score = FailScore;
                scr_Game.bl_waitEnd = true;
                step = screen == "fail" ? Step.Offer : Step.Done;
                break;
            case Step.Offer:
                // A continue offered is given up; without one the game has ended the attempt itself.
                if (world.FindFirst<scr_Game>() is not { } g) return;
                if (g.obj_Revive is { ActiveInHierarchy: true }) g.GiveUpOnClick();
                else if (scr_Game.bl_waitEnd || g.obj_fail is not { ActiveInHierarchy: true }) return;
                step = Step.Done;
                break;
            case Step.IslandScene:
                if (world.Scenes.ActiveIndex != 1 || Scr_Fade.IsFading || world.FindFirst<IslandSwitch>() is not { } islands) return;
                if (screen == "map") islands.ShowMap();
                step = Step.Done;
                break;
        }
    }

    private void FromTitle(scr_Game game)
    {
        switch (screen)
        {
            case "shop":
                game.obj_shop?.GetComponent<Button>()?.Click();
                step = Step.Done;
                break;
            case "settings":
                Pause.settings?.Open();
                step = Step.Done;
                break;
            case "pause":
                game.GameStart();
                Pause.Enter();
                step = Step.Done;
                break;
            case "islands" or "map":
                game.obj_map?.GetComponent<Button>()?.Click();
                step = Step.IslandScene;
                break;
            case "win":
                game.GameStart();
                step = Step.Run;
                break;
            default: // fail, continue: the run goes on to its first basin
                game.GameStart();
                step = Step.AtBasin;
                break;
        }
    }

    /// <summary>What passing the last basin does to the run, with the vehicle brought to a stand: it would
    /// otherwise drive on into the level's basins, and the first would end the attempt a second time.</summary>
    private static void ForceWin()
    {
        scr_Player.bl_move = false;
        scr_Game.i_score = WinScore;
        scr_Game.won = true;
        scr_Game.bl_waitEnd = true;
    }

    private void Mute()
    {
        if (mute is not var (from, to)) return;
        double now = world.Time.UnscaledElapsedTime;
        if (muteDone == 0 && now >= from)
        {
            muteDone = 1;
            ADManager.Instance.SoundMute();
            Log.Info($"diagnostic mute at {stamp()}");
        }
        if (muteDone == 1 && now >= to)
        {
            muteDone = 2;
            ADManager.Instance.SoundOpen();
            Log.Info($"diagnostic unmute at {stamp()}");
        }
    }
}
