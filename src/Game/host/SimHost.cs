using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using static Game.UiKit;
using static Game.Labels;

namespace Game;

/// <summary>A stand-in for the mobile host layer, for tests and demos on the desktop. It reports Android, answers
/// every host method the game calls and sends its answers back as one-string messages to the ad manager's object,
/// between frames, as a real host does. What it shows sits on a canvas above everything: a rewarded video with its
/// countdown and close cross, interstitials, a banner strip, its exit dialog, and short notices for the pages it
/// would open; vibration shakes the picture. Its timers run on unscaled time: the game may be paused meanwhile.</summary>
public sealed class SimHost : IFrameSystem, IHostClass, IHostObject
{
    /// <summary>The host installed last (in this process), if any.</summary>
    public static SimHost? Current { get; private set; }

    public const int SortOrder = 1000;
    public const float ShakeSeconds = 0.3f;
    public const float NoticeSeconds = 1.5f;

    public SimHostSettings Settings { get; }
    /// <summary>The world the host shows itself in.</summary>
    public World World => world;
    /// <summary>The cross-promotion icons; none until one is attached.</summary>
    public IIconSource? IconSource { get; set; }
    /// <summary>Every call the game made, as "method(arg, ...)", in order.</summary>
    public List<string> Calls { get; } = new();
    public bool KeysEnabled { get; private set; }

    private readonly World world;
    private readonly List<(double Due, string Method, string Message)> pending = new();
    private double clock;

    // What is on screen.
    private SceneObject? root, banner, video, interstitial, exitDialog, notice;
    private Text? videoCount, videoTitle, interstitialTitle, noticeText;
    private Image? videoBar;
    private SceneObject? videoClose, interstitialClose;
    private string? videoName, interstitialName;
    private bool videoBroken;
    private float videoLeft, interstitialAge, noticeLeft;
    private CameraShake? shake;

    private SimHost(World world, SimHostSettings settings)
    {
        this.world = world;
        Settings = settings;
    }

    /// <summary>Switches the host on for this world: the platform becomes Android and the bridge finds the host's
    /// activity. Install it before the game scene loads, so the ad manager's creation finds it.</summary>
    public static SimHost Install(World world, SimHostSettings? settings = null)
    {
        var host = new SimHost(world, settings ?? new SimHostSettings());
        Application.Platform = RuntimePlatform.Android;
        HostBridge.Install(name => name == AndroidManager.PlayerClass ? host : null);
        world.AddSystem(host);
        Current = host;
        return host;
    }

    /// <summary>Takes the host away again (part of <see cref="GameState.ResetAll"/>): the plain desktop build.</summary>
    internal static void ResetStatics()
    {
        if (Current == null) return;
        Current = null;
        HostBridge.Install(null);
        Application.Platform = RuntimePlatform.Desktop;
    }

    // ---- the bridge ----
    IHostObject? IHostClass.GetStatic(string field) => field == AndroidManager.ActivityField ? this : null;

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Call<T>(string method, T fallback, params object?[] args) => Invoke(method, args) is T t ? t : fallback;

    private object? Invoke(string method, object?[] args)
    {
        Calls.Add(method + "(" + string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")");
        string S(int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";
        int I(int i) => i < args.Length && args[i] is int n ? n : -1;
        switch (method)
        {
            case "openAd": OpenAd(S(0)); return null;
            case "isAdReady": Answer("AdCheckCallBack", S(0) + (Settings.AdsReady ? "_ready_success" : "_ready_fail"), Settings.AnswerDelay); return null;
            case "closeAd": CloseAd(S(0)); return null;
            case "isSupportExit": return Settings.SupportsExit;
            case "openExitGame": Show(ref exitDialog, BuildExitDialog); return null;
            case "ApplicationExit": Application.Quit(); return null;
            case "SetKeyEnable": KeysEnabled = true; return null;
            case "ShockPhone": shake = CameraShake.On(Camera.Main, ShakeSeconds, 0.6f, unscaled: true); return null;
            case "TJCustomEvent": Log.Info("host: analytics event " + string.Join(" = ", args)); return null;
            case "GetIconCount": return IconCount();
            case "GetIconURL": return IconSource != null && I(0) >= 0 && I(0) < IconCount() ? IconSource.Url(I(0)) : null; // null: the caller's default
            case "OnIconClicked":
                if (IconSource != null && I(0) >= 0 && I(0) < IconCount()) IconSource.Clicked(I(0));
                return null;
            case "openMoreGame": Notice("More games"); return null;
            case "openUserAgreement": Notice("User agreement"); return null;
            case "openActivityNotice": Notice("Notices"); return null;
            case "openActivity": Notice("Events"); return null;
            case "openRank": Notice("Rankings"); return null;
            case "isMoreGameBtn": return Settings.MoreGameButton;
            default:
                Log.Warn($"host: no method '{method}'");
                return null;
        }
    }

    /// <summary>The icons offered: the set count, no more than the source has, none without a source.</summary>
    private int IconCount() => IconSource == null ? 0 : Math.Clamp(Math.Min(Settings.IconCount, IconSource.Count), 0, SimHostSettings.MaxIconCount);

    // ---- ads ----
    private void OpenAd(string name)
    {
        if (name == "banner")
        {
            if (Settings.AdsReady) Show(ref banner, BuildBanner);
            return;
        }
        if (Array.IndexOf(ADManager.NonRewarded, name) >= 0)
        {
            if (!Settings.AdsReady || interstitialName != null || videoName != null) return;
            interstitialName = name;
            interstitialAge = 0f;
            Show(ref interstitial, BuildInterstitial);
            interstitialTitle!.Value = "AD  ·  " + name;
            interstitialClose!.SetActive(false);
            return;
        }
        // A rewarded video: none to show, or one already playing, fails at once.
        if (!Settings.AdsReady || videoName != null)
        {
            Answer("VideoCallBack", name + "_video_fail", Settings.AnswerDelay);
            return;
        }
        videoName = name;
        videoBroken = !Settings.VideosSucceed;
        videoLeft = videoBroken ? 1f : Settings.VideoSeconds;
        Show(ref video, BuildVideo);
        videoTitle!.Value = videoBroken ? "VIDEO FAILED TO LOAD" : "REWARDED VIDEO";
        UpdateVideo();
    }

    private void CloseAd(string name)
    {
        if (name == "banner") banner?.SetActive(false);
        else if (name == interstitialName) CloseInterstitial();
        else if (name == videoName) EndVideo(false);
    }

    /// <summary>What the host says when its video is closed before the end.</summary>
    public const string ClosedEarlyText = "Video closed early: no reward";

    /// <summary>The video's close cross: closing before the end gets no reward, and the host says so.</summary>
    public void CloseVideo()
    {
        if (videoName == null) return;
        EndVideo(false);
        ShowNotice(ClosedEarlyText);
    }

    private void EndVideo(bool watched)
    {
        var name = videoName!;
        videoName = null;
        video?.SetActive(false);
        Answer("VideoCallBack", name + (watched && !videoBroken ? "_video_success" : "_video_fail"), 0f);
    }

    public void CloseInterstitial()
    {
        interstitialName = null;
        interstitial?.SetActive(false);
    }

    public void ExitDialogCancel() => exitDialog?.SetActive(false);

    public void ExitDialogExit()
    {
        exitDialog?.SetActive(false);
        Application.Quit();
    }

    private void Answer(string method, string message, float delay)
    {
        if (Settings.Answers) pending.Add((clock + delay, method, message));
    }

    private void Notice(string page) => ShowNotice("host page: " + page);

    private void ShowNotice(string text)
    {
        Show(ref notice, BuildNotice);
        noticeText!.Value = text;
        noticeLeft = NoticeSeconds;
    }

    // ---- what tests, the autopilot and screenshots look at ----
    public string? VideoShowing => videoName;
    public string? InterstitialShowing => interstitialName;
    public bool BannerShowing => banner is { ActiveSelf: true };
    public bool ExitDialogShowing => exitDialog is { ActiveSelf: true };
    public bool NoticeShowing => notice is { ActiveSelf: true };
    public string? NoticeText => NoticeShowing ? noticeText?.Value : null;
    public bool Shaking => shake is { IsDestroyed: false, Shaking: true };
    /// <summary>Seconds the video still runs.</summary>
    public float VideoLeft => videoName != null ? videoLeft : 0f;
    /// <summary>The cross that closes the interstitial, once it can be closed; the video's cross.</summary>
    public SceneObject? InterstitialCloseButton => interstitialName != null && interstitialClose is { ActiveSelf: true } ? interstitialClose : null;
    public SceneObject? VideoCloseButton => videoName != null ? videoClose : null;
    /// <summary>Answers waiting for their time.</summary>
    public int PendingAnswers => pending.Count;

    // ---- the frame ----
    public void AfterLateFrame(float dt, float unscaledDt)
    {
        clock += unscaledDt;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > clock) continue;
            world.Messages.Post(ADManager.ObjectName, pending[i].Method, pending[i].Message);
            pending.RemoveAt(i--);
        }
        if (videoName != null)
        {
            videoLeft -= unscaledDt;
            if (videoLeft <= 0f) EndVideo(true);
            else UpdateVideo();
        }
        if (interstitialName != null)
        {
            interstitialAge += unscaledDt;
            if (interstitialAge >= Settings.InterstitialLock) interstitialClose?.SetActive(true);
        }
        if (noticeLeft > 0f && (noticeLeft -= unscaledDt) <= 0f) notice?.SetActive(false);
    }

    private void UpdateVideo()
    {
        if (videoCount != null) videoCount.Value = Num((int)MathF.Ceiling(videoLeft));
        float total = videoBroken ? 1f : MathF.Max(Settings.VideoSeconds, 0.01f);
        if (videoBar != null) videoBar.FillAmount = 1f - videoLeft / total;
    }

    // ---- building what it shows (once each, on a kept canvas of its own) ----
    private void Show(ref SceneObject? part, Func<SceneObject, SceneObject> build)
    {
        if (root == null || root.IsDestroyed)
        {
            root = Canvas("SimHost", SortOrder);
            root.KeepAlive();
            banner = video = interstitial = exitDialog = notice = null;
        }
        part ??= build(root);
        part.SetActive(true);
        part.Transform.SetParent(root.Transform, keepWorld: false); // the latest on top
    }

    private static readonly Color HostDark = new(0.07f, 0.07f, 0.09f, 1f), HostGrey = new(0.55f, 0.56f, 0.6f, 1f);

    private SceneObject BuildBanner(SceneObject canvas)
    {
        var b = Image(Node(canvas, "Banner", Bottom, new Vector2(0, 45), new Vector2(720, 90)), new Color(0.93f, 0.94f, 0.96f, 1f), raycast: true).SceneObject;
        Image(Node(b, "Badge", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(64, 40)), Palette.Yellow, Sprites.RoundedSmall);
        Label(b, "AdMark", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(64, 40), "AD", 26, TextDark);
        Label(b, "Text", Center, new Vector2(30, 0), new Vector2(560, 80), "Simulated banner  ·  host ad strip", 30, new Color(0.3f, 0.3f, 0.36f));
        return b;
    }

    private SceneObject BuildVideo(SceneObject canvas)
    {
        var v = Fill(canvas, "Video");
        Image(v, HostDark, raycast: true);
        videoTitle = Label(v, "Title", Top, new Vector2(0, -220), new Vector2(680, 90), "REWARDED VIDEO", 54);
        Label(v, "Hint", Top, new Vector2(0, -300), new Vector2(680, 60), "Watch to the end to get the reward", 32, HostGrey);
        var ring = Image(Node(v, "Ring", Center, new Vector2(0, 40), new Vector2(260, 260)), new Color(0.2f, 0.2f, 0.25f, 1f), Sprites.Circle);
        videoCount = Label(ring.SceneObject, "Count", Center, Vector2.Zero, new Vector2(260, 260), "5", 140);
        var track = Image(Node(v, "Track", Center, new Vector2(0, -180), new Vector2(560, 22)), new Color(0.2f, 0.2f, 0.25f, 1f), Sprites.RoundedSmall);
        videoBar = Image(Node(track.SceneObject, "Bar", Center, Vector2.Zero, new Vector2(560, 22)), Palette.Green, Sprites.RoundedSmall);
        videoBar.Type = ImageType.Filled;
        videoBar.FillMethod = FillMethod.Horizontal;
        videoClose = Button(v, "Close", new Vector2(1f, 1f), new Vector2(-90, -110), new Vector2(84, 84), new Color(0.3f, 0.3f, 0.35f, 1f), "X", 44, CloseVideo).SceneObject;
        return v;
    }

    private SceneObject BuildInterstitial(SceneObject canvas)
    {
        var i = Fill(canvas, "Interstitial");
        Image(i, new Color(0.16f, 0.2f, 0.42f, 1f), raycast: true);
        Label(i, "Ad", Center, new Vector2(0, 120), new Vector2(600, 260), "AD", 220, Palette.Yellow);
        interstitialTitle = Label(i, "Title", Center, new Vector2(0, -60), new Vector2(680, 70), "AD", 40);
        Label(i, "Hint", Center, new Vector2(0, -130), new Vector2(680, 60), "Simulated interstitial", 32, HostGrey);
        interstitialClose = Button(i, "Close", new Vector2(1f, 1f), new Vector2(-90, -110), new Vector2(84, 84), new Color(0.3f, 0.3f, 0.35f, 1f), "X", 44, CloseInterstitial).SceneObject;
        return i;
    }

    private SceneObject BuildExitDialog(SceneObject canvas)
    {
        var d = Fill(canvas, "ExitDialog");
        // A press beside the dialog dismisses it, as on the phone.
        Image(d, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        d.AddComponent<Button>().AddListener(ExitDialogCancel);
        var card = Panel(d, "Dialog", Center, Vector2.Zero, new Vector2(600, 380), new Color(0.97f, 0.97f, 0.98f, 1f), Sprites.RoundedSmall).SceneObject;
        Label(card, "Title", Top, new Vector2(0, -80), new Vector2(540, 80), "Exit the game?", 50, TextDark);
        Label(card, "Hint", Top, new Vector2(0, -150), new Vector2(540, 50), "(the host's own dialog)", 28, HostGrey);
        Button(card, "Cancel", Bottom, new Vector2(-140, 80), new Vector2(240, 90), HostGrey, "CANCEL", 38, ExitDialogCancel);
        Button(card, "Exit", Bottom, new Vector2(140, 80), new Vector2(240, 90), Palette.Blue, "EXIT", 38, ExitDialogExit);
        return d;
    }

    private SceneObject BuildNotice(SceneObject canvas)
    {
        var n = Panel(canvas, "Notice", Top, new Vector2(0, -170), new Vector2(560, 80), new Color(0.07f, 0.07f, 0.09f, 0.85f)).SceneObject;
        noticeText = Label(n, "Text", Center, Vector2.Zero, new Vector2(540, 70), "", 32);
        return n;
    }
}
