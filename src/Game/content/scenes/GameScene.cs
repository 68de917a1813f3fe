using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Game.Palette;
using static Game.UiKit;

namespace Game;

/// <summary>Scene 0, the game: progress holder, sound, camera and light, and the title, in-run, win, fail,
/// continue and consent screens, wired as an editor would wire them.</summary>
public static partial class GameScene
{
    public static void Build()
    {
        var world = World.Current!;
        world.Render.FogEnabled = true;
        world.Render.FogColor = MathX.HsvToRgb(0.5f, 0.175f, 1f);

        // The ad services come first: the progress holder asks the ad control from its own creation on, and the
        // host addresses its answers to the manager's object by name.
        BuildServices();

        var permObj = new SceneObject("Perm");
        var perm = permObj.AddComponent<scr_Perm>();

        var soundsObj = new SceneObject("Sounds");
        soundsObj.AddComponent<AudioSource>();
        var sounds = soundsObj.AddComponent<scr_Sounds>();
        sounds.ac_but = SoundBank.Get("but");
        sounds.ac_win = SoundBank.Get("win");
        sounds.ac_nextStage = SoundBank.Get("nextStage");
        sounds.ac_coin = SoundBank.Get("coin");
        sounds.ac_unlock = SoundBank.Get("unlock");
        sounds.ac_perfect = SoundBank.Get("perfect");
        sounds.ac_sizeUp = SoundBank.Get("sizeUp");

        var music = new SceneObject("SoundManager").AddComponent<SoundManager_KESTA>();
        music.sounds_KESTA = [new Sound_KESTA { name = "BGM", clip = SoundBank.Get("BGM"), volume = 0.45f, pitch = 1f, loop = true }];

        var cam = new SceneObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 60f;
        // Looking further ahead than down at the vehicle: it sits in the lower third, and most of the picture is
        // the track still to come.
        cam.Transform.Position = new Vector3(0f, 26f, -20f);
        cam.Transform.Rotation = MathX.Euler(CameraPitch, 0f, 0f);
        camera.Far = 600f;
        cam.AddComponent<scr_Camera>();

        BuildFade();
        var game = BuildScreens(perm, sounds);
        // The shop comes before the vehicle: its setup puts the skin copies on the vehicle before the vehicle's own.
        var shop = ShopScreen.Build(game.SceneObject, sounds);
        game.obj_shop!.GetComponent<Button>()!.AddListener(shop.OpenShop);
        BuildIcons(game.obj_titel!);
        BuildConsent(sounds);
        BuildDesktop(game, sounds);
        DesktopOverlay.Build();
        shop.tr_player = BuildRun(world, game).Transform;
    }

    /// <summary>The kept service objects; a later load's copies destroy themselves.</summary>
    private static void BuildServices()
    {
        var ads = new SceneObject(ADManager.ObjectName);
        ads.AddComponent<ADManager>();
        ads.AddComponent<IOSManager>();
        new SceneObject("AdsControl").AddComponent<AdsControl>();
        new SceneObject("FireBaseManager").AddComponent<FireBaseManager>();
    }

    private static void BuildFade()
    {
        var canvas = Canvas("Fade", 100);
        var fade = canvas.AddComponent<Scr_Fade>();
        var overlay = Image(Fill(canvas, "Overlay"), FadeColor, raycast: true);
        fade.overlay = overlay;
    }

    /// <summary>Height of the popup lane from the screen's centre (design units, up is positive): below the basin's counter as the
    /// vehicle stands, above the vehicle.</summary>
    public const float PopupY = -120f;
    /// <summary>Degrees the game camera looks down.</summary>
    public const float CameraPitch = 31f;

    private static scr_Game BuildScreens(scr_Perm perm, scr_Sounds sounds)
    {
        var canvas = Canvas("Canvas", 0);
        var game = canvas.AddComponent<scr_Game>();
        game.perm = perm;

        // ---- title ----
        var start = Image(Fill(canvas, "StartArea"), Color.Clear, raycast: true);
        var startButton = start.SceneObject.AddComponent<Button>();
        startButton.AddListener(game.GameStart);
        startButton.KeyDefault = true;
        game.img_start = start;

        var title = Node(canvas, "Title", Top, new Vector2(0, -250), new Vector2(660, 260));
        LabelPair(title, "TitleText", Center, new Vector2(0, 40), new Vector2(660, 130), "BASIN RUSH", 104, Yellow);
        LabelPair(title, "Subtitle", Center, new Vector2(0, -60), new Vector2(660, 60), "push the balls into the basins", 34);
        game.obj_titel = title;
        // The balance and the level about to be played, shown with the title (and gone with it at the tap).
        var info = title.AddComponent<TitleInfo>();
        (info.level, info.levelOut) = LabelPair(title, "LevelText", Center, new Vector2(0, -140), new Vector2(660, 80), "LEVEL 1", 60, Yellow);
        var balance = Panel(title, "TitleGems", Center, new Vector2(0, -235), new Vector2(230, 84), new Color(0.1f, 0.08f, 0.2f, 0.55f)).SceneObject;
        Image(Node(balance, "GemIcon", new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(58, 58)), Color.White, Sprites.Gem);
        (info.gems, info.gemsOut) = LabelPair(balance, "GemText", new Vector2(0f, 0.5f), new Vector2(145, 0), new Vector2(140, 70), "0", 46);

        var tts = Node(canvas, "TapToStart", Bottom, new Vector2(0, 400), new Vector2(600, 90));
        LabelPair(tts, "TapText", Center, Vector2.Zero, new Vector2(600, 90), "TAP TO START", 64);
        tts.AddComponent<Pulse>();
        game.obj_tts = tts;
        FirstRunHint.Build(canvas);

        game.obj_shop = Button(canvas, "ShopButton", Bottom, new Vector2(-200, 190), new Vector2(220, 110), Orange, "SHOP", 44, () => { }, sounds).SceneObject;
        var map = Button(canvas, "MapButton", Bottom, new Vector2(200, 190), new Vector2(220, 110), Blue, "MAP", 44, game.ClickMap, sounds).SceneObject;
        game.obj_map = map;
        var mark = Image(Node(map, "Mark", new Vector2(1f, 1f), new Vector2(-12, -12), new Vector2(40, 40)), Red, Sprites.Circle);
        Label(mark.SceneObject, "Bang", Center, new Vector2(0, 1), new Vector2(40, 40), "!", 30);
        mark.SceneObject.SetActive(false);
        game.obj_mark = mark.SceneObject;

        var option = Node(canvas, "Options", new Vector2(1f, 1f), new Vector2(-90, -90), new Vector2(100, 100));
        var vib = Button(option, "VibButton", Center, Vector2.Zero, new Vector2(96, 96), Purple, "", 0, () => game.ClickVib(false), sounds);
        var vibIcon = Image(Node(vib.SceneObject, "Icon", Center, Vector2.Zero, new Vector2(64, 64)), Color.White, Sprites.VibOn);
        game.img_Vib = vibIcon;
        game.spr_VibOn = Sprites.VibOn;
        game.spr_VibOff = Sprites.VibOff;
        game.obj_option = option;

        // ---- gem counter (shown on a win) ----
        var gems = Panel(canvas, "Gems", new Vector2(0f, 1f), new Vector2(150, -80), new Vector2(230, 84), new Color(0.1f, 0.08f, 0.2f, 0.55f)).SceneObject;
        Image(Node(gems, "GemIcon", new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(58, 58)), Color.White, Sprites.Gem);
        (game.txt_myCrystal, game.txt_myCrystalOut) = LabelPair(gems, "txt_myCrystal", new Vector2(0f, 0.5f), new Vector2(145, 0), new Vector2(140, 70), "0", 46);
        gems.SetActive(false);
        game.obj_gems = gems;

        // ---- in-run ----
        // The score shares the top row with the level bar, right of it: the basin's counter travels down the picture
        // from just below that row (as it comes out of the fog) to the stop line, and nothing may cover it. The
        // score grows from its top right corner when it bounces.
        var scoreOut = Label(canvas, "txt_scoreOut", new Vector2(1f, 1f), new Vector2(-36, -56), new Vector2(150, 80), "0", 72, TextDark,
            TextAlignment.MiddleRight, outline: 6f);
        Rt(scoreOut.SceneObject).Pivot = new Vector2(1f, 1f);
        var score = Label(scoreOut.SceneObject, "txt_score", Center, Vector2.Zero, new Vector2(150, 80), "0", 72, align: TextAlignment.MiddleRight);
        scoreOut.SceneObject.SetActive(false);
        (game.txt_scoreOut, game.txt_score) = (scoreOut, score);

        // Left of the score in the top row; the row is long enough for a "New Level" pill and a four-digit score.
        var grid = Node(canvas, "LevelPanel", Top, new Vector2(-135, -92), new Vector2(500, 80));
        var bar = grid.AddComponent<scr_LevelBar>();
        bar.pref_levelImg = LevelImageTemplate;
        bar.img_first = Badge(grid, "First", Orange);
        bar.img_last = Badge(grid, "Last", Blue);
        grid.SetActive(false);
        game.obj_gridLevel = grid;

        // A basin's popups ("COOL", "BONUS LINE!", "SIZE UP!") come close together: one lane shows them in turn.
        var lane = canvas.AddComponent<PopupLane>();
        game.obj_perfectText = Popup(canvas, "PerfectText", new Vector2(0, PopupY), 96, Yellow, lane);
        game.obj_bonusText = Popup(canvas, "BonusText", new Vector2(0, PopupY), 64, Color.White, lane, "BONUS LINE!");
        game.obj_sizeText = Popup(canvas, "SizeText", new Vector2(0, PopupY), 64, PopGreen, lane, "SIZE UP!");

        // The balls in the scoop against what the next basin needs: low at the left, away from the counter's path
        // down the middle of the picture, the popups' lane and the vehicle.
        var scoop = Panel(canvas, "ScoopReadout", new Vector2(0f, 0f), new Vector2(150, 230), new Vector2(220, 100), new Color(0.1f, 0.08f, 0.2f, 0.6f)).SceneObject;
        var readout = scoop.AddComponent<ScoopReadout>();
        readout.group = scoop.AddComponent<CanvasGroup>();
        readout.group.Alpha = 0f;
        Label(scoop, "Caption", Top, new Vector2(0, -18), new Vector2(200, 30), "SCOOP / NEED", 20, new Color(0.85f, 0.84f, 0.92f), outline: 2f);
        (readout.text, readout.textOut) = LabelPair(scoop, "Count", Center, new Vector2(0, -10), new Vector2(210, 60), "0", 44);

        // ---- win ----
        var win = Fill(canvas, "Win");
        Image(win, Dim, raycast: true);
        var winCard = Panel(win, "Card", Center, new Vector2(0, 20), new Vector2(600, 760), Card).SceneObject;
        winCard.AddComponent<PopIn>();
        LabelPair(winCard, "WinHead", Top, new Vector2(0, -90), new Vector2(560, 110), "COMPLETE!", 86, Green);
        var wCap = Node(winCard, "EndLevelNode", Top, new Vector2(0, -185), new Vector2(560, 70));
        (game.EndLevel, game.EndLevelOut) = LabelPair(wCap, "EndLevel", Center, Vector2.Zero, new Vector2(560, 70), "Level 1", 48, TextDark);
        var wScore = Node(winCard, "ScoreNode", Center, new Vector2(0, 70), new Vector2(560, 70));
        (game.txt_endScore, game.txt_endScoreOut) = LabelPair(wScore, "txt_endScore", Center, Vector2.Zero, new Vector2(560, 70), "Score 0", 54, TextDark);
        var wBest = Node(winCard, "BestNode", Center, new Vector2(0, 0), new Vector2(560, 60));
        (game.txt_endBest, game.txt_endBestOut) = LabelPair(wBest, "txt_endBest", Center, Vector2.Zero, new Vector2(560, 60), "Highest Score 0", 38, TextDark);
        var wGems = Node(winCard, "RewardNode", Center, new Vector2(0, -80), new Vector2(300, 90));
        Image(Node(wGems, "GemIcon", Center, new Vector2(-80, 0), new Vector2(76, 76)), Color.White, Sprites.Gem);
        (game.txt_endCrystal, game.txt_endCrystalOut) = LabelPair(wGems, "txt_endCrystal", Center, new Vector2(40, 0), new Vector2(200, 90), "+0", 70, Orange);
        // The gem bonus: a video grants the level's reward once more.
        var getGems = Button(winCard, "GetGems", Bottom, new Vector2(0, 200), new Vector2(340, 80), Purple, "x2 GEMS", 40, game.OpenAdContinue1, sounds).SceneObject;
        getGems.SetActive(false);
        game.obj_getGems = getGems;
        var cont = Button(winCard, "Continue", Bottom, new Vector2(0, 95), new Vector2(360, 110), Green, "CONTINUE", 50, game.GameRestart, sounds);
        cont.KeyDefault = true;
        game.obj_winPanel = [wCap, wScore, wBest, wGems, cont.SceneObject];
        foreach (var o in game.obj_winPanel) o.SetActive(false);
        win.SetActive(false);
        game.obj_win = win;

        // ---- fail ----
        var fail = Fill(canvas, "Fail");
        Image(fail, Dim, raycast: true);
        var failCard = Panel(fail, "Card", Center, new Vector2(0, 20), new Vector2(600, 700), Card).SceneObject;
        failCard.AddComponent<PopIn>();
        LabelPair(failCard, "FailHead", Top, new Vector2(0, -90), new Vector2(560, 110), "FAILED", 90, Red);
        var fCap = Node(failCard, "FEndLevelNode", Top, new Vector2(0, -185), new Vector2(560, 70));
        (game.FEndLevel, game.FEndLevelOut) = LabelPair(fCap, "FEndLevel", Center, Vector2.Zero, new Vector2(560, 70), "Level 1", 48, TextDark);
        // What the basin counted against what it needed: the reason for the fail, at once.
        ShortfallLine(failCard, "FailShort", new Vector2(0, 95));
        var fScore = Node(failCard, "ScoreNode", Center, new Vector2(0, 20), new Vector2(560, 70));
        (game.txt_FendScore, game.txt_FendScoreOut) = LabelPair(fScore, "txt_FendScore", Center, Vector2.Zero, new Vector2(560, 70), "Score 0", 54, TextDark);
        var fBest = Node(failCard, "BestNode", Center, new Vector2(0, -50), new Vector2(560, 60));
        (game.txt_FendBest, game.txt_FendBestOut) = LabelPair(fBest, "txt_FendBest", Center, Vector2.Zero, new Vector2(560, 60), "Highest Score 0", 38, TextDark);
        var retry = Button(failCard, "Retry", Bottom, new Vector2(0, 95), new Vector2(360, 110), Orange, "TRY AGAIN", 50, game.GameRestart, sounds);
        retry.KeyDefault = true;
        game.obj_losePanel = [fCap, fScore, fBest, retry.SceneObject];
        foreach (var o in game.obj_losePanel) o.SetActive(false);
        fail.SetActive(false);
        game.obj_fail = fail;

        // ---- continue offer ----
        var revive = Fill(canvas, "Revive");
        Image(revive, Dim, raycast: true);
        var rCard = Panel(revive, "Card", Center, new Vector2(0, 40), new Vector2(560, 700), Card).SceneObject;
        rCard.AddComponent<PopIn>();
        LabelPair(rCard, "ReviveHead", Top, new Vector2(0, -80), new Vector2(520, 100), "CONTINUE?", 66, Orange);
        ShortfallLine(rCard, "ReviveShort", new Vector2(0, 190));
        Label(rCard, "ReviveHint", Top, new Vector2(0, -222), new Vector2(520, 44), "Watch a short video to pass this basin", 28, new Color(0.3f, 0.29f, 0.38f));
        var ring = Node(rCard, "Ring", Center, new Vector2(0, -10), new Vector2(200, 200));
        Image(ring, new Color(0.85f, 0.85f, 0.9f), Sprites.Circle);
        var fill = Image(Node(ring, "Fill", Center, Vector2.Zero, new Vector2(200, 200)), Orange, Sprites.Circle);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        game.img_fillRevive = fill;
        Image(Node(ring, "Hole", Center, Vector2.Zero, new Vector2(170, 170)), Card, Sprites.Circle);
        game.countdownNum = Label(ring, "Countdown", Center, Vector2.Zero, new Vector2(170, 170), "10", 90, TextDark);
        Button(rCard, "Watch", Bottom, new Vector2(0, 170), new Vector2(380, 100), Green, "CONTINUE", 46, game.Weiter, sounds).KeyDefault = true;
        Button(rCard, "GiveUp", Bottom, new Vector2(0, 60), new Vector2(300, 76), Grey, "No thanks", 36, game.GiveUpOnClick, sounds);
        revive.SetActive(false);
        game.obj_Revive = revive;

        // The gem counter stays above the end screens' dimming.
        gems.Transform.SetParent(canvas.Transform, keepWorld: false);

        return game;
    }

    /// <summary>The failed basin's "24 / 25 — 1 short" on a card, written as the card opens.</summary>
    private static void ShortfallLine(SceneObject card, string name, Vector2 pos)
    {
        var t = Label(card, name, Center, pos, new Vector2(540, 60), "", 44, ShortRed);
        t.SceneObject.AddComponent<Shortfall>().text = t;
    }

    private static SceneObject? levelImage;

    /// <summary>One stage of the progress bar: a pill with a done marker that the basin switches on.</summary>
    public static SceneObject LevelImageTemplate
    {
        get
        {
            if (levelImage != null) return levelImage;
            var t = SceneObject.CreateTemplate("LevelImg", new RectTransform());
            Rt(t).Place(Center, Vector2.Zero, new Vector2(34, 22), new Vector2(0.5f, 0.5f));
            Image(t, new Color(1f, 1f, 1f, 0.85f), Sprites.RoundedSmall);
            var done = Image(Node(t, "Done", Center, Vector2.Zero, new Vector2(28, 16)), Green, Sprites.RoundedSmall).SceneObject;
            done.SetActive(false);
            return levelImage = t;
        }
    }

    private static Image Badge(SceneObject parent, string name, Color color)
    {
        // Round while it holds a number; BadgeFit turns it into a pill for a longer caption.
        var img = Image(Node(parent, name, Center, Vector2.Zero, new Vector2(72, 72)), color, Sprites.Rounded);
        img.Type = ImageType.Sliced;
        img.SceneObject.AddComponent<BadgeFit>();
        var outlined = Label(img.SceneObject, "Text", Center, new Vector2(0, 1), new Vector2(120, 72), "1", 36, TextDark, outline: 3f);
        Label(outlined.SceneObject, "Text", Center, Vector2.Zero, new Vector2(120, 72), "1", 36);
        return img;
    }

    private static SceneObject Popup(SceneObject canvas, string name, Vector2 pos, int size, Color color, PopupLane lane, string text = "")
    {
        var o = Node(canvas, name, Center, pos, new Vector2(680, size * 1.3f));
        var t = o.AddComponent<Text>();
        t.Value = text; t.FontSize = size; t.Color = TextDark; t.Bold = true;
        var ol = o.AddComponent<Outline>(); ol.Color = TextDark; ol.Distance = new Vector2(size / 12f, size / 12f);
        Label(o, "Text", Center, Vector2.Zero, new Vector2(680, size * 1.3f), text, size, color);
        var rise = o.AddComponent<PopupRise>();
        rise.group = o.AddComponent<CanvasGroup>();
        rise.lane = lane;
        o.SetActive(false);
        return o;
    }

    private static void BuildConsent(scr_Sounds sounds)
    {
        var canvas = Canvas("ConsentCanvas", 50);
        var screen = Fill(canvas, "Consent");
        Image(screen, new Color(0.05f, 0.04f, 0.12f, 0.7f), raycast: true);
        var consent = screen.AddComponent<ConsentScreen>();
        var card = Panel(screen, "Card", Center, Vector2.Zero, new Vector2(620, 720), Card).SceneObject;
        card.AddComponent<PopIn>();
        Label(card, "Head", Top, new Vector2(0, -90), new Vector2(560, 90), "Your privacy", 62, UiKit.TextDark);
        Label(card, "Body", Center, new Vector2(0, 40), new Vector2(540, 360),
            "Basin Rush keeps your progress (levels, gems, skins and settings) in a save file on this computer. " +
            "Nothing is sent anywhere.\n\nTap ACCEPT to agree and start playing.", 34, new Color(0.25f, 0.24f, 0.32f), TextAlignment.MiddleCenter);
        Button(card, "Accept", Bottom, new Vector2(0, 100), new Vector2(360, 110), Green, "ACCEPT", 52, consent.Accept, sounds).KeyDefault = true;
    }
}
