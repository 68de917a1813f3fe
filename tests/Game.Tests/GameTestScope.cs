using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests;

/// <summary>The real game scene running headless in a fresh data folder, with the run's statics reset.</summary>
internal sealed class GameTestScope : IDisposable
{
    public readonly SaveTestScope Save = new();
    public readonly HeadlessRunner Runner;
    public readonly ManualInput Input = new();

    /// <summary>A scope whose save holds the given level index.</summary>
    public static GameTestScope AtLevel(int level, int seed = 3) => new(true, seed, level);

    public GameTestScope(bool accepted = true, int seed = 3, int level = 0)
    {
        ResetRunStatics();
        scr_Perm.i_level = level;
        scr_Perm.accept = accepted;
        if (accepted) scr_Perm.Save(); // the holder reloads the save when the scene starts
        Runner = new HeadlessRunner(seed, Input);
        Runner.World.RethrowHookExceptions = true;
        GameContent.Register(Runner.World);
        Runner.LoadScene(0);
        Runner.Run(30); // past the opening fade, which takes no taps
    }

    public World World => Runner.World;
    public scr_Game Game => World.FindFirst<scr_Game>()!;

    public static void ResetRunStatics()
    {
        scr_Game.stageNow = 0; scr_Game.i_score = 0; scr_Game.i_best = 0;
        scr_Game.bl_start = false; scr_Game.won = false; scr_Game.bl_waitEnd = false; scr_Game.scoreBounceAnim = false;
        scr_Game.isStart = false; scr_Game.i_levelGems = 0; scr_Game.i_bonusGems = 0; scr_Game.i_shownGems = 0;
        scr_Game.bl_countGems = false; scr_Game.bl_showPanels = false; scr_Game.bl_panelsWon = false;
        scr_Perm.i_level = 0; scr_Perm.i_gems = 0; scr_Perm.difficulty = 0; scr_Perm.bl_setVibrate = true;
        scr_Player.bl_move = false; scr_Player.done = false; scr_Player.perfect = false; scr_Player.bl_sizeUp = false;
        scr_Player.playerSpeed = 50f; scr_Player.rand = 0f;
        Scr_Fade.instance = null;
        SoundManager_KESTA._soundManager = null;
    }

    public void Frames(int n) => Runner.Run(n);

    /// <summary>Presses and releases the pointer at the centre of an interface element.</summary>
    public void Tap(SceneObject element)
    {
        var r = ((RectTransform)element.Transform).GetScreenRect();
        Input.Position = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Input.Held = true;
        Runner.Step();
        Input.Held = false;
        Runner.Step();
    }

    public void Dispose()
    {
        World.ClearCurrent();
        Save.Dispose();
    }
}
