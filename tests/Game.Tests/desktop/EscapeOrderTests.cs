/*
 * Brings the game into a given state with simulated taps and keys, presses Escape once and checks
 * what is left open. The Order table names the state before and after, and the theory reads those
 * labels both to set the state up and to work out what to expect. The pause, the shop, the dialog
 * flag and the clock are static state, so each test sets up its own GameTestScope before touching
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests;

/// <summary>Escape closes what lies on top first; the quit dialog comes only when nothing is open.</summary>
public class EscapeOrderTests
{
    private static void Escape(GameTestScope s)
    {
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
    }

    /// <summary>
    /// The assert makes a start that didn't take fail here, not later as a wrong Escape result.
    /// </summary>
    private static void StartRun(GameTestScope s)
    {
        s.Tap(s.Game.img_start!.SceneObject);
        s.Frames(20);
        Assert.True(scr_Game.bl_start);
    }

    private static void OpenSettings(GameTestScope s) => s.Tap(s.Game.obj_option!.Transform.Find("SettingsButton")!.Owner);

    private static void PauseRun(GameTestScope s)
    {
        StartRun(s);
        s.Input.Keys.Add(Key.P);
        s.Frames(1);
        Assert.True(Pause.IsPaused);
    }

    /// <summary>
    /// The words matter: the theory searches the labels for "dialog" and "settings" and compares
    /// "run" and "pause", so a new row has to use the same ones.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Order => new()
    {
        // what is open          what Escape leaves open   dialog  paused
        { "title",               "title",                  true,   false },
        { "title+dialog",        "title",                  false,  false },
        { "title+settings",      "title",                  false,  false },
        { "run",                 "run",                    true,   false },
        { "pause",               "run",                    false,  false },
        { "pause+settings",      "pause",                  false,  true },
        { "shop",                "title",                  false,  false },
        { "title+settings+dialog", "title+settings",       false,  false },
    };

    [Theory, MemberData(nameof(Order))]
    public void Escape_closes_the_topmost_thing_first(string open, string left, bool dialog, bool paused)
    {
        using var s = new GameTestScope();
        // "title" has no case because a fresh scope already stands there.
        switch (open)
        {
            case "title+dialog": Escape(s); break;
            case "title+settings": OpenSettings(s); break;
            case "run": StartRun(s); break;
            case "pause": PauseRun(s); break;
            case "pause+settings": PauseRun(s); s.Tap(Taps.ButtonIn(Pause.overlay!, "Settings")); break;
            case "shop": s.Tap(s.Game.obj_shop!); Assert.True(scr_Shop.IsOpen); break;
            case "title+settings+dialog":
                OpenSettings(s);
                // Built by hand, as Escape would close the open settings instead of asking to
                // quit. Flag, panel and stopped clock are set together because the checks below
                // expect Escape to undo all three.
                ADManager.isExistExitPanel = true; // as the back key opens it (a host's key, a script)
                SceneObject.Instantiate(Resources.Load(ADManager.ExitPanelTemplate)!).KeepAlive();
                Time.TimeScale = 0f;
                s.Frames(1);
                break;
        }
        // Confirms the starting state, so a dialog that never opened can't pass as one that was
        // closed.
        Assert.Equal(open.Contains("dialog"), s.World.FindAll<ExitPanelUI>().Count == 1);

        Escape(s);
        s.Frames(1);

        Assert.Equal(dialog, s.World.FindAll<ExitPanelUI>().Count == 1);
        Assert.Equal(dialog, ADManager.isExistExitPanel);
        Assert.Equal(paused, Pause.IsPaused);
        Assert.Equal(left.Contains("settings"), Pause.settings!.SceneObject.ActiveSelf);
        Assert.Equal(left == "pause", Pause.overlay!.ActiveSelf);
        Assert.False(scr_Shop.IsOpen);
        // A paused run is still a started run, so "pause" counts as well as "run".
        Assert.Equal(left.StartsWith("run") || left == "pause", scr_Game.bl_start);
        // Only an open dialog or the pause holds the clock.
        Assert.Equal(dialog || paused ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void The_quit_dialog_is_drawn_and_pressed_above_the_pause_and_the_settings()
    {
        using var s = new GameTestScope();
        PauseRun(s);
        s.Tap(Taps.ButtonIn(Pause.overlay!, "Settings"));
        Assert.True(Pause.settings!.SceneObject.ActiveSelf);
        var panel = SceneObject.Instantiate(Resources.Load(ADManager.ExitPanelTemplate)!);
        s.Frames(1);
        var no = Taps.ButtonIn(panel, "Btn_No");
        var hit = s.World.UI.Raycast(Taps.Centre(no));
        Assert.NotNull(hit);
        // The hit may be a part inside the button, such as its label, so belonging to the panel is
        // enough.
        Assert.True(hit!.Transform.IsChildOf(panel.Transform), $"'{hit.SceneObject.Name}' is above the dialog");
        Assert.Same(panel.GetComponent<Canvas>(), s.World.UI.Canvases.Last(c => c.SceneObject.Name is not ("Fade" or "DesktopOverlay")));
    }
}
