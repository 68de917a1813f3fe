using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game;

/// <summary>The game's own "quit?" panel, opened by the back key when the host has no exit dialog. Every button
/// closes it and lets the paused game go on; yes then ends the game.</summary>
public class ExitPanelUI : Behaviour
{
    public Button? btn_yes, btn_no, btn_close;

    // The buttons are bound here rather than in the template: a copy's listeners must reach the copy.
    protected override void OnCreate()
    {
        btn_yes?.AddListener(Btn_Yes);
        btn_no?.AddListener(Btn_No);
        btn_close?.AddListener(Btn_Close);
    }

    public void Btn_Yes()
    {
        Close();
        if (Application.Platform == RuntimePlatform.Android) AndroidManager.ApplicationExit();
        // Without a host to end the app, "yes" must still quit: that is what the player asked for.
        else if (Application.Platform == RuntimePlatform.Desktop) Application.Quit();
    }

    public void Btn_No() => Close();

    public void Btn_Close() => Close();

    private void Close()
    {
        scr_Sounds.PlayOnce(scr_Sounds.ac_but_);
        ADManager.isExistExitPanel = false;
        Time.TimeScale = ADManager.scaleBeforeBack;
        SceneObject.Destroy(SceneObject);
    }
}
