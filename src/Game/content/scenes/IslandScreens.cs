/*
 * Lays out the island scene's interface and 3D set pieces, and hands the created objects to the
 * components that run them. Build makes the upgrades half and then the map half in the same
 * pattern: a full-screen UI node carrying the screen's component, a world root with its own camera
 * and marker, then buttons bound to that component's methods. The small helpers below it hold the
 * pieces both screens share, so a change there shows on both. Control returns through the button
 * callbacks; IslandSwitch receives the objects of each half as two groups, of which the map's
 * starts inactive.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Game.UiKit;

namespace Game;

/// <summary>Scene 1's two screens, wired as an editor would wire them: the island upgrades (seven islands round a
/// camera pivot, paging arrows, the build and video buttons) and the island map (a large island with landmarks
/// unlocked in order), with a switch between them. The scene opens on the upgrades.</summary>
public static class IslandScreens
{
    private static readonly Color Bar = new(0.1f, 0.08f, 0.2f, 0.55f);
    /// <summary>Where the build (or unlock) button and the row under it sit.</summary>
    private const float BuyY = 300f, RowY = 160f;

    /// <summary>
    /// The order of steps matters: a component has to exist before a button can bind to its
    /// methods, and the switch can only be given its object groups once both halves are built. The
    /// canvas must already exist, as every UI node here hangs below it.
    /// </summary>
    public static IslandSwitch Build(SceneObject canvas, scr_Sounds sounds)
    {
        // Registers the symbols used in the "▶ FREE" and "✔ ALL ISLANDS BUILT!" captions, along
        // with the map's own text, before any label here is created. A new caption with an unusual
        // character belongs in this string too.
        FontGlyphs.Register(scr_Map.MaxText + "▶✔");
        var switcher = canvas.AddComponent<IslandSwitch>();

        // ---- the island upgrades ----
        var pivot = new SceneObject("CamPivot");
        var camObj = new SceneObject("Main Camera", pivot.Transform);
        var camera = camObj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 60f;
        camera.Far = 700f;
        // The camera is a child of the pivot, so turning the pivot swings it round the ring. It
        // stands 46 short of the ring's radius and 30 up; pitched 33 degrees down, its centre line
        // meets height 0 after 30 / tan 33° ≈ 46 units, right on the ring. Change height, offset
        // and pitch together to keep that aim.
        camObj.Transform.LocalPosition = new Vector3(0f, 30f, IslandModels.Ring - 46f);
        camObj.Transform.LocalRotation = MathX.Euler(33f, 0f, 0f);

        var islandsRoot = new SceneObject("Islands");
        var upScreen = Fill(canvas, "Upgrades");
        var up = upScreen.AddComponent<scr_MapNew>();
        up.cam = pivot;
        up.Ilands = IslandModels.BuildIslands(islandsRoot, up.islandAngles);
        up.islandNames = IslandModels.IslandNames;
        var water = islandsRoot.AddComponent<WaterDrift>();
        water.water = IslandModels.SeaMaterial;
        var marker = IslandModels.Marker(islandsRoot, "NextPiece", 1f);
        var mk = marker.AddComponent<NextPieceMarker>();
        mk.upgrades = up;
        // The script sits on the marker's outer object and gets the first child as its body, so
        // the model must have at least one child and keep the body first.
        mk.body = marker.Transform.GetChild(0).Owner;

        TopBar(upScreen, sounds, () => up.Back(), out up.txt_gems, out up.txt_gemsOut);
        (up.txt_island, up.txt_islandOut) = LabelPair(upScreen, "IslandName", Top, new Vector2(0, -230), new Vector2(660, 90), "MEADOW ISLAND", 62, Palette.Yellow);
        (up.txt_progress, up.txt_progressOut) = LabelPair(upScreen, "Progress", Top, new Vector2(0, -300), new Vector2(400, 60), "0 / 6", 42);

        // Both arrows call one handler; the flag alone tells the direction, true from the left
        // arrow and false from the right.
        up.btnLeft = Arrow(upScreen, "BtnLeft", new Vector2(0f, 0.5f), new Vector2(100, 40), "<", () => up.BtnLeftOrLeftOnClick(true), sounds);
        up.btnRight = Arrow(upScreen, "BtnRight", new Vector2(1f, 0.5f), new Vector2(-100, 40), ">", () => up.BtnLeftOrLeftOnClick(false), sounds);

        var buy = Button(upScreen, "BuyButton", Bottom, new Vector2(0, BuyY), new Vector2(440, 124), Palette.Green, "", 0, up.BuyOnClick, sounds);
        up.but_Buy = buy;
        // Here txt_cost is the caption "BUILD", while the price goes to PriceText; on the map
        // screen txt_cost is the price. Caption, gem and price fill the 440 wide button closely:
        // the price box, centred at 154 and 130 wide, ends at 219 of the 220 available.
        up.txt_cost = Label(buy.SceneObject, "Caption", Center, new Vector2(-90, 2), new Vector2(220, 100), "BUILD", 50, Color.White, outline: 3f);
        Image(Node(buy.SceneObject, "GemIcon", Center, new Vector2(52, 0), new Vector2(56, 56)), Color.White, Sprites.Gem);
        (up.PriceText, up.PriceTextOut) = LabelPair(buy.SceneObject, "PriceText", Center, new Vector2(154, 2), new Vector2(130, 90), "50", 48, null, TextAlignment.MiddleLeft);

        up.videoBtn = VideoButton(upScreen, up.OpenAdContinue, sounds);
        SwitchButton(upScreen, "ToMap", "MAP", Palette.Blue, switcher.ShowMap, sounds);

        // The tip and the completion panel take the same spot as the build button, so both start
        // hidden and only one of the three should show at a time.
        var tip = Panel(upScreen, "NextTip", Bottom, new Vector2(0, BuyY), new Vector2(600, 110), Bar).SceneObject;
        LabelPair(tip, "TipText", Center, Vector2.Zero, new Vector2(580, 100), "Build on the next island  >", 40);
        tip.AddComponent<Pulse>().amount = 0.04f;
        tip.SetActive(false);
        up.nextTip = tip;

        var complete = Panel(upScreen, "Complete", Bottom, new Vector2(0, BuyY), new Vector2(600, 136), new Color(1f, 0.82f, 0.25f, 0.95f)).SceneObject;
        Label(complete, "Head", Center, new Vector2(0, 24), new Vector2(580, 70), "✔ ALL ISLANDS BUILT!", 48, Color.White, outline: 4f);
        Label(complete, "Sub", Center, new Vector2(0, -36), new Vector2(560, 50), "Every piece of every island is done.", 30, TextDark);
        complete.AddComponent<PopIn>();
        complete.SetActive(false);
        up.obj_complete = complete;

        up.ImgNotEnough = NotEnough(upScreen);

        // ---- the island map ----
        var mapRoot = new SceneObject("MapWorld");
        // Camera and landmarks are placed relative to this root, so moving the map means changing
        // this position only.
        mapRoot.Transform.LocalPosition = IslandModels.MapCentre;
        var mapCamObj = new SceneObject("MapCamera", mapRoot.Transform);
        var mapCam = mapCamObj.AddComponent<Camera>();
        mapCam.FieldOfView = 60f;
        mapCam.Far = 700f;
        // At 80 up and 55 degrees down, the centre line meets the root's height after about 56
        // units, 7 short of the map's centre.
        mapCamObj.Transform.LocalPosition = new Vector3(0f, 80f, -63f);
        mapCamObj.Transform.LocalRotation = MathX.Euler(55f, 0f, 0f);

        var mapScreen = Fill(canvas, "Map");
        var map = mapScreen.AddComponent<scr_Map>();
        map.allobjects = IslandModels.BuildMap(mapRoot);
        var mapMarker = IslandModels.Marker(mapRoot, "NextLandmark", 1.6f);
        var mm = mapMarker.AddComponent<NextMapMarker>();
        mm.map = map;
        mm.body = mapMarker.Transform.GetChild(0).Owner;

        TopBar(mapScreen, sounds, () => map.Back(), out map.txt_gems, out map.txt_gemsOut);
        LabelPair(mapScreen, "Head", Top, new Vector2(0, -230), new Vector2(660, 90), "ISLAND MAP", 62, Palette.Yellow);
        (map.txt_count, map.txt_countOut) = LabelPair(mapScreen, "Count", Top, new Vector2(0, -300), new Vector2(400, 60), "0 / 8", 42);
        var unlock = Button(mapScreen, "BuyButton", Bottom, new Vector2(0, BuyY), new Vector2(440, 124), Palette.Orange, "", 0, map.Buy, sounds);
        map.but_Buy = unlock;
        Label(unlock.SceneObject, "Caption", Center, new Vector2(-90, 2), new Vector2(220, 100), "UNLOCK", 46, Color.White, outline: 3f);
        Image(Node(unlock.SceneObject, "GemIcon", Center, new Vector2(52, 0), new Vector2(56, 56)), Color.White, Sprites.Gem);
        (map.txt_cost, map.txt_costOut) = LabelPair(unlock.SceneObject, "Cost", Center, new Vector2(154, 2), new Vector2(130, 90), "25", 48, null, TextAlignment.MiddleLeft);
        map.videoBtn = VideoButton(mapScreen, map.OpenAdContinue, sounds);
        SwitchButton(mapScreen, "ToIslands", "ISLANDS", Palette.Blue, switcher.ShowUpgrades, sounds);

        switcher.upgrades = up;
        switcher.map = map;
        // Each group must list every root its screen owns, UI and world alike; a root left out
        // would not change with the rest. The map's roots are then switched off by hand, which
        // sets the opening state.
        switcher.upgradeObjects = [upScreen, pivot, islandsRoot];
        switcher.mapObjects = [mapScreen, mapRoot];
        mapScreen.SetActive(false);
        mapRoot.SetActive(false);
        return switcher;
    }

    /// <summary>Back on the left, the gem balance on the right.</summary>
    private static void TopBar(SceneObject screen, scr_Sounds sounds, Action back, out Text? gems, out Text? gemsOut)
    {
        Button(screen, "Back", new Vector2(0f, 1f), new Vector2(120, -110), new Vector2(160, 90), Palette.Orange, "BACK", 40, back, sounds);
        var panel = Panel(screen, "Gems", new Vector2(1f, 1f), new Vector2(-160, -110), new Vector2(240, 84), Bar).SceneObject;
        Image(Node(panel, "GemIcon", new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(58, 58)), Color.White, Sprites.Gem);
        (var plain, var outlined) = LabelPair(panel, "txt_gems", new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(150, 70), "0", 46);
        gems = plain;
        gemsOut = outlined;
    }

    private static Button Arrow(SceneObject screen, string name, Vector2 anchor, Vector2 pos, string glyph, Action onClick, scr_Sounds sounds)
    {
        // The button is made without a caption, then its background becomes a plain circle, round
        // because the size is square. The casts need the target graphic to be an Image, otherwise
        // they throw.
        var b = Button(screen, name, anchor, pos, new Vector2(110, 110), new Color(1f, 1f, 1f, 0.92f), "", 0, onClick, sounds);
        ((Image)b.TargetGraphic!).Sprite = Sprites.Circle;
        ((Image)b.TargetGraphic!).Type = ImageType.Simple;
        Label(b.SceneObject, "Glyph", Center, new Vector2(0, 4), new Vector2(110, 110), glyph, 70, Palette.Blue);
        return b;
    }

    private static SceneObject VideoButton(SceneObject screen, Action onClick, scr_Sounds sounds)
    {
        // Shares its row with the switch button: centres 300 apart less half widths of 150 and 110
        // leave a gap of 40. It starts hidden, and the caller keeps the returned object to show
        // it.
        var b = Button(screen, "VideoButton", Bottom, new Vector2(110, RowY), new Vector2(300, 100), Palette.Purple, "▶ FREE", 44, onClick, sounds).SceneObject;
        b.SetActive(false);
        return b;
    }

    private static void SwitchButton(SceneObject screen, string name, string label, Color color, Action onClick, scr_Sounds sounds)
        => Button(screen, name, Bottom, new Vector2(-190, RowY), new Vector2(220, 100), color, label, 42, onClick, sounds);

    private static SceneObject NotEnough(SceneObject screen)
    {
        var o = Panel(screen, "ImgNotEnough", Center, new Vector2(0, 60), new Vector2(520, 120), Palette.Red).SceneObject;
        Label(o, "Text", Center, new Vector2(0, 2), new Vector2(500, 100), "Not enough gems!", 50, Color.White, outline: 4f);
        o.AddComponent<PopIn>();
        o.SetActive(false);
        return o;
    }
}
