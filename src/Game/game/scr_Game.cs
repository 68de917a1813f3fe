using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>The controller of one attempt at one level: title, run, outcome, end screen, restart.
/// A fresh instance comes with every load of the game scene; the statics carry the run across loads.</summary>
public partial class scr_Game : Behaviour
{
    // ---- shared state of the run (process lifetime); their start values are set in ResetStatics only ----
    public static int stageNow;
    public static List<scr_Cup> scr_cup;
    public static int i_score;
    /// <summary>Highest score seen; kept in the save.</summary>
    public static int i_best;
    public static bool bl_start;
    public static bool won;
    public static bool bl_waitEnd;
    public static bool scoreBounceAnim;
    public static bool isStart;
    public static scr_Perm? perm_;
    public static int i_levelGems;
    public static int i_bonusGems;
    public static int i_shownGems;
    public static bool bl_countGems;
    public static bool bl_showPanels;
    public static bool bl_panelsWon;
    public static string s_perfect;
    public static List<string> s_textother;
    public static List<string> s_winAd;

    public static Text? txt_endScoreOutS, txt_endScoreS, txt_endBestOutS, txt_endBestS;
    public static Text? txt_FendScoreOutS, txt_FendScoreS, txt_FendBestOutS, txt_FendBestS;
    public static Text? txt_myCrystalS, txt_myCrystalOutS;
    public static SceneObject? obj_gemsS, obj_gridLevelS, obj_winS, obj_failS, obj_scoreS;
    public static SceneObject? obj_perfectTextS, obj_bonusTextS, obj_sizeTextS;
    /// <summary>The continue offer's screen.</summary>
    public static SceneObject? obj_reviveS;

    /// <summary>A card over the run is open: the win, the fail or the continue offer.</summary>
    public static bool EndCardShown =>
        obj_winS is { ActiveInHierarchy: true } || obj_failS is { ActiveInHierarchy: true } || obj_reviveS is { ActiveInHierarchy: true };

    static scr_Game() => ResetStatics();

    /// <summary>Gives the run's statics their start values: on the first use of the class and from
    /// <see cref="GameState.ResetAll"/>.</summary>
    [MemberNotNull(nameof(scr_cup), nameof(s_perfect), nameof(s_textother), nameof(s_winAd))]
    internal static void ResetStatics()
    {
        stageNow = 0; scr_cup = new(); i_score = 0; i_best = 0;
        bl_start = false; won = false; bl_waitEnd = false; scoreBounceAnim = false; isStart = false;
        perm_ = null; i_levelGems = 0; i_bonusGems = 0; i_shownGems = 0;
        bl_countGems = false; bl_showPanels = false; bl_panelsWon = false;
        s_perfect = "PERFECT"; s_textother = new() { "COOL", "GREAT", "GOOD JOB", "NICE", "GOOD" };
        s_winAd = new() { "level_win" };
        txt_endScoreOutS = txt_endScoreS = txt_endBestOutS = txt_endBestS = null;
        txt_FendScoreOutS = txt_FendScoreS = txt_FendBestOutS = txt_FendBestS = null;
        txt_myCrystalS = txt_myCrystalOutS = null;
        obj_gemsS = obj_gridLevelS = obj_winS = obj_failS = obj_scoreS = null;
        obj_perfectTextS = obj_bonusTextS = obj_sizeTextS = obj_reviveS = null;
    }

    // ---- scene references ----
    public Text? txt_scoreOut, txt_score;
    [NotCloned] private int shownScore = int.MinValue; // the score the two texts show
    public Text? txt_endScoreOut, txt_endScore, txt_endBestOut, txt_endBest;
    public Text? txt_FendScoreOut, txt_FendScore, txt_FendBestOut, txt_FendBest;
    public Text? EndLevelOut, EndLevel, FEndLevelOut, FEndLevel;
    public Text? txt_myCrystal, txt_myCrystalOut;
    public Text? txt_endCrystal, txt_endCrystalOut;
    public SceneObject? obj_titel, obj_tts;
    public SceneObject? obj_shop, obj_option, obj_map, obj_NoAD;
    public SceneObject? obj_gridLevel, obj_gems, obj_win, obj_fail;
    public List<SceneObject> obj_winPanel = new();
    public List<SceneObject> obj_losePanel = new();
    public Image? img_start;
    public Image? img_Vib;
    public Sprite? spr_VibOn, spr_VibOff;
    public SceneObject? obj_perfectText, obj_bonusText, obj_sizeText;
    public SceneObject? obj_mark;
    public scr_Perm? perm;

    // ---- rewarded continue and gem bonus (their ad answers come with the ad services) ----
    public List<string> s_reviveAd = new() { "level_fail_mfzs" };
    public List<string> s_gemsAd = new() { "level_win_mfzs" };
    public SceneObject? obj_Revive;
    public Image? img_fillRevive;
    public Text? countdownNum;
    public SceneObject? obj_getGems;
    public float fl_reviveTime;
    public bool bl_reviveReady, bl_reviveWatched, bl_gemsAdReady, bl_gemsAdWatched, bl_gemsRewarded;

    // ---- per attempt ----
    private float fl_winDelay;
    private float fl_crystalTimer;
    private int i_panelIndex;
    private float fl_panelTimer;
    private bool bl_bounceBack;

    protected override void OnEnable()
    {
        CheckReviveAd();
        CheckGemsAd();
        ResetCountdownText();
    }

    protected override void OnStart()
    {
        initEventOpen(); initEventOpen1(); initEventReady(); initEventReady1(); initEventReady2();
        CheckGemsAd();
        CheckReviveAd();
        AndroidManager.SetKeyEnable();
        SetMatCol(UpGradedILand(scr_MapNew.upGratedIndex));
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        txt_endScoreOutS = txt_endScoreOut; txt_endScoreS = txt_endScore;
        txt_endBestOutS = txt_endBestOut; txt_endBestS = txt_endBest;
        txt_FendScoreOutS = txt_FendScoreOut; txt_FendScoreS = txt_FendScore;
        txt_FendBestOutS = txt_FendBestOut; txt_FendBestS = txt_FendBest;
        i_levelGems = GameRandom.Range(25, 51); // 25 to 50 inclusive
        i_bonusGems = i_levelGems;
        string caption = "Level " + Num(scr_Perm.i_level + 1);
        SetPair(EndLevelOut, EndLevel, caption);
        SetPair(FEndLevelOut, FEndLevel, caption);
        txt_myCrystalS = txt_myCrystal; txt_myCrystalOutS = txt_myCrystalOut;
        ResetLevelState();
        BuildLevel();
        ChangeCoins();
        SetPair(txt_endCrystal, txt_endCrystalOut, "+" + Num(i_levelGems));
        obj_gridLevelS = obj_gridLevel;
        obj_scoreS = txt_scoreOut?.SceneObject;
        obj_winS = obj_win;
        obj_failS = obj_fail;
        obj_reviveS = obj_Revive;
        obj_gemsS = obj_gems;
        CacheTextObjects();
        ClickVib(true);
        perm_ = perm;
        MapMark();
        if ((scr_Perm.i_level + 1) % 3 == 0 && perm != null && perm.CheckNet()) obj_getGems?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        removeEventOpen(); removeEventOpen1(); removeEventReady(); removeEventReady1(); removeEventReady2();
    }

    private static void ResetLevelState()
    {
        bl_countGems = false;
        bl_start = false;
        bl_waitEnd = false;
        won = false;
        bl_showPanels = false;
        stageNow = 0;
        i_shownGems = 0;
    }

    private void CacheTextObjects()
    {
        obj_perfectTextS = obj_perfectText;
        obj_bonusTextS = obj_bonusText;
        obj_sizeTextS = obj_sizeText;
    }

    protected override void OnFrame()
    {
        ReviveCountdown();
        // Only when it changed: the text of a score of 300 or more was a new string every frame.
        if (i_score != shownScore)
        {
            shownScore = i_score;
            SetPair(txt_scoreOut, txt_score, Num(i_score));
        }
        if (bl_waitEnd)
        {
            Log.Info($"outcome pending (won={won})");
            if (won)
            {
                fl_winDelay += Time.DeltaTime;
                if (fl_winDelay >= 1f)
                {
                    End(won);
                    bl_waitEnd = false;
                }
            }
            else
            {
                if (perm_ != null && perm_.revive) End(false);
                else if (bl_reviveReady) obj_Revive?.SetActive(true);
                else End(false);
                bl_waitEnd = false;
            }
        }
        if (bl_countGems)
        {
            fl_crystalTimer += Time.DeltaTime;
            if (fl_crystalTimer >= 0.05f)
            {
                Crystal();
                fl_crystalTimer = 0f;
            }
        }
        if (scoreBounceAnim) TextBounce();
        RevealEndPanels();
    }

    /// <summary>Ends the attempt now if its outcome is already decided (the continue offer is up, or the win's
    /// one-second delay runs), as the countdown or the delay would end it; false when it is not decided.</summary>
    public bool EndDecidedOutcome()
    {
        if (obj_Revive is { ActiveSelf: true })
        {
            GiveUpOnClick();
            return true;
        }
        if (!bl_waitEnd) return false;
        bl_waitEnd = false;
        // A fail waits one frame here only when no continue can be offered: it ends as that frame would end it.
        End(won);
        return true;
    }

    /// <summary>Settles the attempt and shows the end screen.</summary>
    public static void End(bool win)
    {
        if (win)
        {
            Log.Info("level won");
            CheckWinAd();
            if (scr_Perm.i_level % 3 != 0) perm_?.ShownInterstitial();
            perm_?.InfoWin();
            scr_Sounds.PlayOnce(scr_Sounds.ac_win_);
            obj_gridLevelS?.SetActive(false);
            obj_scoreS?.SetActive(false);
            obj_winS?.SetActive(true);
            obj_gemsS?.SetActive(true);
            i_shownGems = scr_Perm.i_gems;
            bl_countGems = true;
            scr_Perm.i_gems = Saturating.Add(scr_Perm.i_gems, i_levelGems); // the stored total jumps at once; only the display counts up
            if (i_score > i_best) i_best = i_score;
            scr_Perm.Save();
            SetPair(txt_endScoreOutS, txt_endScoreS, "Score " + Num(i_score));
            SetPair(txt_endBestOutS, txt_endBestS, "Highest Score " + Num(i_best));
            scr_Perm.SetDifficulty(true);
        }
        else
        {
            Log.Info("level failed");
            ADManager.Instance.OpenAd("level_fail");
            EventCenter.Instance.Dispatch("SkinTryOver");
            if (perm_ != null && !perm_.revive) perm_.ShownInterstitial();
            perm_?.InfoFail();
            SetPair(txt_FendScoreOutS, txt_FendScoreS, "Score " + Num(i_score));
            if (i_score > i_best) i_best = i_score;
            SetPair(txt_FendBestOutS, txt_FendBestS, "Highest Score " + Num(i_best));
            i_score = 0;
            obj_gridLevelS?.SetActive(false);
            obj_scoreS?.SetActive(false);
            obj_failS?.SetActive(true);
            scr_Perm.SetDifficulty(false);
        }
        bl_showPanels = true;
        bl_panelsWon = win;
    }

    private void RevealEndPanels()
    {
        if (!bl_showPanels) return;
        fl_panelTimer += Time.DeltaTime;
        if (fl_panelTimer < 0.125f) return;
        var list = bl_panelsWon ? obj_winPanel : obj_losePanel;
        if (i_panelIndex < list.Count)
        {
            list[i_panelIndex].SetActive(true);
            i_panelIndex++;
            fl_panelTimer = 0f;
        }
        else bl_showPanels = false;
    }

    /// <summary>One tick of the gem count-up.</summary>
    public void Crystal()
    {
        if (i_levelGems == 0)
        {
            bl_countGems = false;
            return;
        }
        scr_Sounds.PlayOnce(scr_Sounds.ac_coin_);
        i_levelGems--;
        i_shownGems = Saturating.Add(i_shownGems, 1);
        SetPair(txt_myCrystal, txt_myCrystalOut, Num(i_shownGems));
        Log.Info($"gem count-up {i_shownGems}");
    }

    /// <summary>One step of the score bounce.</summary>
    public void TextBounce()
    {
        var panel = obj_scoreS;
        if (panel == null || panel.IsDestroyed) { scoreBounceAnim = false; return; }
        var t = panel.Transform;
        if (!bl_bounceBack)
        {
            float s = MathX.MoveTowards(t.LocalScale.X, 1.5f, 6f * Time.DeltaTime);
            t.LocalScale = new System.Numerics.Vector3(s);
            if (s == 1.5f) bl_bounceBack = true;
        }
        else
        {
            float s = MathX.MoveTowards(t.LocalScale.X, 1f, 2f * Time.DeltaTime);
            t.LocalScale = new System.Numerics.Vector3(s);
            if (s == 1f)
            {
                bl_bounceBack = false;
                scoreBounceAnim = false;
            }
        }
    }

    /// <summary>Leaves the title screen and starts the vehicle (after the player's tap).</summary>
    public void GameStart()
    {
        isStart = true;
        if (!scr_Perm.accept) return;
        perm_?.BannerShow();
        perm_?.InfoStart();
        obj_titel?.SetActive(false);
        obj_tts?.SetActive(false);
        obj_shop?.SetActive(false);
        obj_option?.SetActive(false);
        obj_map?.SetActive(false);
        if (obj_NoAD != null) obj_NoAD.SetActive(false);
        scr_Player.bl_move = true;
        bl_start = true;
        txt_scoreOut?.SceneObject.SetActive(true);
        obj_gridLevel?.SetActive(true);
        if (img_start != null) img_start.RaycastTarget = false;
    }

    /// <summary>Continue button of the end screens: optional interstitial, end of a skin trial, reload, save.</summary>
    public void GameRestart()
    {
        bool interstitial = won ? scr_Perm.i_level % 3 == 0 : (scr_Perm.i_level + 1) % 3 == 0;
        if (interstitial && !bl_gemsRewarded) perm_?.ShownInterstitial();
        if (!won && !scr_Shop.skins.Contains(scr_Shop.tempSelectIndex)) scr_Shop.tempSelectIndex = scr_Shop.SkinAfterTrial;
        Scr_Fade.SetScene(0);
        scr_Perm.Save();
    }

    /// <summary>Shows the praise popup.</summary>
    public static void ChangePerfectText(bool perfect)
    {
        var obj = obj_perfectTextS;
        if (obj == null || obj.IsDestroyed) return;
        string s = perfect ? s_perfect : s_textother[GameRandom.Range(0, s_textother.Count)];
        SetWithChild(obj.Transform, s);
        obj.SetActive(true);
    }

    public static void ChangeCoins() => SetPair(txt_myCrystalS, txt_myCrystalOutS, Num(scr_Perm.i_gems));

    /// <summary>Vibration button (keep false toggles); level start shows the setting with keep true. A desktop has
    /// nothing to vibrate: there the button is the settings' "screen shake and flashes".</summary>
    public void ClickVib(bool keep)
    {
        bool on;
        if (Application.Platform == RuntimePlatform.Desktop)
        {
            if (!keep) Settings.Change(s => s with { ShakeAndFlashes = !s.ShakeAndFlashes });
            on = Settings.Current.ShakeAndFlashes;
        }
        else
        {
            if (!keep) scr_Perm.bl_setVibrate = !scr_Perm.bl_setVibrate;
            on = scr_Perm.bl_setVibrate;
        }
        if (img_Vib != null) img_Vib.Sprite = on ? spr_VibOn : spr_VibOff;
        scr_Perm.Save();
    }

    public void ClickMap() => Scr_Fade.SetScene(1);

    /// <summary>Shows the map button's marker when an island can be afforded; never hides it.</summary>
    public void MapMark()
    {
        int gems = scr_Perm.i_gems;
        if ((scr_Map.index == 0 && gems >= 25) || (scr_Map.index == 1 && gems >= 100) || (!scr_Map.max && gems >= 300))
            obj_mark?.SetActive(true);
    }

}
