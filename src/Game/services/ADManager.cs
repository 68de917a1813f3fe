using Engine.Audio;
using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>The one entry point for ads. On a mobile host every request goes to the host and its answers come
/// back as messages; on the plain desktop build it answers at once with <see cref="isAdReady"/> /
/// <see cref="isAdOpen"/>; on iOS it asks nothing. Answers reach the screens that asked through
/// <see cref="EventCenter"/>, under the answer string itself.</summary>
public class ADManager : Behaviour
{
    /// <summary>The name of the object that carries the manager: the host addresses its answers to it.</summary>
    public const string ObjectName = "ADManager";

    /// <summary>Interstitials and the banner; every other placement is a rewarded video.</summary>
    public static readonly string[] NonRewarded =
        ["banner", "game_fail", "exit_game", "level_fail", "game_win", "level_win", "game_in", "game_out"];

    public static bool isExistExitPanel = false;
    public static bool isExistExit = false;
    /// <summary>The time scale the back key found: closing its dialog goes back to it, so a game that stood still
    /// for a video stays still under it.</summary>
    public static float scaleBeforeBack = 1f;
    private static bool instanceCreated = false;
    private static ADManager? instance;
    /// <summary>Simulated answer of availability checks off the mobile hosts.</summary>
    public static bool isAdReady = true;
    /// <summary>Simulated result of videos off the mobile hosts.</summary>
    public static bool isAdOpen = true;
    public static bool isTestVer = false;
    public static bool isADVer = false;

    public static ADManager Instance => instance ??= new ADManager();

    internal static void ResetStatics()
    {
        isExistExitPanel = false; isExistExit = false; scaleBeforeBack = 1f; instanceCreated = false; instance = null;
        isAdReady = true; isAdOpen = true; isTestVer = false; isADVer = false;
    }

    private static bool OnAndroid => Application.Platform == RuntimePlatform.Android;
    private static bool OnIos => Application.Platform == RuntimePlatform.IPhone;

    protected override void OnCreate()
    {
        if (instanceCreated) SceneObject.Destroy(SceneObject);
        else
        {
            SceneObject.KeepAlive();
            instanceCreated = true;
            instance = this;
        }
        if (OnAndroid) AndroidManager.Init();
    }

    protected override void OnStart() => Instance.OpenAd("banner");

    /// <summary>Set while the host's own exit dialog is open: the next press of the pointer closes it.</summary>
    private bool waitingForHostExit;

    /// <summary>The name of the exit panel's template among the resources.</summary>
    public const string ExitPanelTemplate = "ExitPanel";

    /// <summary>The back key pauses the game and asks whether to quit: in the host's dialog when it has one, else
    /// in the game's own panel (with an interstitial). A second back key while the panel is open adds nothing.
    /// It looks after the frame's other behaviours, so a screen that closes on the back key (shop, island) takes it
    /// first.</summary>
    protected override void OnLateFrame()
    {
        if (Input.ClaimBack())
        {
            if (!isExistExit && !isExistExitPanel) scaleBeforeBack = Time.TimeScale;
            Time.TimeScale = 0f;
            if (AndroidManager.IsSupportExit())
            {
                waitingForHostExit = true;
                AndroidManager.OpenExitGame();
                isExistExit = true;
            }
            else if (!isExistExitPanel)
            {
                isExistExitPanel = true;
                OpenExitPanel();
                Instance.OpenAd("exit_game");
            }
        }
        if (waitingForHostExit && Input.PointerDown)
        {
            // The host's dialog took that press (to close itself or to end the app): the game goes on.
            isExistExit = false;
            waitingForHostExit = false;
            Time.TimeScale = scaleBeforeBack;
        }
    }

    private static void OpenExitPanel()
    {
        var template = Resources.Load(ExitPanelTemplate);
        if (template == null)
        {
            Log.Warn("ADManager: no exit panel template; the back key only pauses");
            return;
        }
        var panel = SceneObject.Instantiate(template);
        // Kept like the manager: a scene load under way (the fades run on unscaled time) must not take the panel
        // away and leave the game paused with no way back.
        panel.KeepAlive();
    }

    public void OpenAd(string name)
    {
        Log.Info("ADManager:OpenAd " + name);
        bool simulated = !OnAndroid && !OnIos;
        if (OnAndroid) AndroidManager.OpenAd(name);
        else if (simulated) EventCenter.Instance.Dispatch(name + (isAdOpen ? "_video_success" : "_video_fail"));
        if (Array.IndexOf(NonRewarded, name) >= 0) return;
        SoundMute();
        Log.Info("关闭声音" + name);
        Log.Info("ADManager:OpenAd->adName is " + name);
        // The simulated answer above already was the end of the video, and no host message will come to unmute:
        // without this the game would stay silent after its first rewarded video.
        if (simulated) SoundOpen();
    }

    public void IsAdReady(string name)
    {
        if (OnAndroid) AndroidManager.IsAdReady(name);
        else if (!OnIos) EventCenter.Instance.Dispatch(name + (isAdReady ? "_ready_success" : "_ready_fail"));
        Log.Info("ADManager:IsAdReady->adName is " + name);
    }

    public void CloseAd(string name)
    {
        if (OnAndroid) AndroidManager.CloseAd(name);
        Log.Info("ADManager:CloseAd->adName is " + name);
    }

    /// <summary>Host message: the end of a rewarded video.</summary>
    public void VideoCallBack(string message)
    {
        SoundOpen();
        EventCenter.Instance.Dispatch(message);
        Log.Info("ADManager:VideoCallBack->" + message);
    }

    /// <summary>Host message: the answer to an availability check.</summary>
    public void AdCheckCallBack(string message)
    {
        EventCenter.Instance.Dispatch(message);
        Log.Info("ADManager:AdCheckCallBack->" + message);
    }

    public void SoundMute()
    {
        var sources = SceneSources();
        foreach (var s in sources) s.Mute = true;
        Log.Info("ADManager:sound->mute" + sources.Count);
    }

    public void SoundOpen()
    {
        var sources = SceneSources();
        if (sources.Count == 0) return;
        foreach (var s in sources) s.Mute = false;
        Log.Info("ADManager:sound->open" + sources.Count);
    }

    private static List<AudioSource> SceneSources() => World.Current?.FindAll<AudioSource>() ?? new List<AudioSource>();

    public void ShockPhone() { if (OnAndroid) AndroidManager.ShockPhone(); }
    public void TJCustomEvent(string e) { if (OnAndroid) AndroidManager.TJCustomEvent(e); }
    public void TJCustomEvent(string e, string value) { if (OnAndroid) AndroidManager.TJCustomEvent(e, value); }
}
