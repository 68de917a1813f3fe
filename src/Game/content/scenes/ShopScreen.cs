using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Game.UiKit;

namespace Game;

/// <summary>The skin shop of scene 0: a canvas of its own over a camera of its own. The camera looks at a stand
/// under the pages' node, where the skin of the page shown turns; the interface (title, balance, name, arrows,
/// the page button, the notice, back) is drawn over it and leaves the middle free for the stand.</summary>
public static class ShopScreen
{
    /// <summary>How far the shop camera is from the stand (canvas units): the skin then fills about half the width.</summary>
    public const float CameraDistance = 1000f;
    public const float CameraFov = 30f;
    /// <summary>Height of the pages' node above the canvas's middle: the stand, with the page button under it.</summary>
    public const float PagesY = 30f;

    private static Sprite? select, buy, arrow, play, lockIcon;

    /// <summary>Page-button face of an owned skin: green, with a darker lip.</summary>
    public static Sprite SelectSprite => select ??= ButtonFace("shop_select", Palette.Green);
    /// <summary>Page-button face of a skin for sale: orange, with a darker lip.</summary>
    public static Sprite BuySprite => buy ??= ButtonFace("shop_buy", Palette.Orange);
    private static Sprite Arrow => arrow ??= Shape("shop_arrow", 96, (x, y) => MathF.Min(x + 0.45f, (0.6f - x) * 0.55f - MathF.Abs(y) * 0.75f));
    private static Sprite Play => play ??= Shape("shop_play", 64, (x, y) => MathF.Min(x + 0.6f, (0.75f - x) * 0.5f - MathF.Abs(y) * 0.78f));
    private static Sprite Lock => lockIcon ??= Shape("shop_lock", 64, (x, y) =>
    {
        float body = MathF.Min(0.62f - MathF.Abs(x), 0.42f - MathF.Abs(y + 0.3f));
        float r = MathF.Sqrt(x * x + (y - 0.15f) * (y - 0.15f));
        float shackle = y > 0.1f ? MathF.Min(r - 0.26f, 0.44f - r) : MathF.Min(0.44f - MathF.Abs(x), MathF.Abs(x) - 0.26f) - (y < -0.1f ? 1f : 0f);
        return MathF.Max(body, shackle);
    });

    public static scr_Shop Build(SceneObject otherCanvas, scr_Sounds sounds)
    {
        var canvas = Canvas("ShopCanvas", 10);
        var panel = Fill(canvas, "Shop");
        // The whole panel pops in; the camera scales with the stand, so only the interface seems to move.
        panel.AddComponent<PopIn>();
        var shop = Node(panel, "ShopLogic", Center, Vector2.Zero, Vector2.Zero).AddComponent<scr_Shop>();

        // ---- the stand, seen by the shop's camera ----
        var pages = Node(panel, "Pages", Center, new Vector2(0, PagesY), new Vector2(10, 10));
        var P = pages.Transform;
        var camObj = new SceneObject("ShopCamera", P);
        // Looking along +Z at the copies, which are tilted back by 45°: the skin is seen from above and ahead.
        // It sits a little below the stand, so the stand shows where the pages' node is on the canvas rather than
        // at the middle of the screen (one unit at the stand's distance is this many canvas units across).
        float unitsPerScreen = 2f * (CameraDistance + 40f) * MathF.Tan(CameraFov * MathF.PI / 360f);
        camObj.Transform.LocalPosition = new Vector3(0f, -PagesY * unitsPerScreen / 1280f, -40f - CameraDistance);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = CameraFov;
        cam.Depth = 1f;
        cam.Near = 10f;
        cam.Far = 4000f;
        camObj.AddComponent<ShopStand>().shop = shop;
        camObj.SetActive(false); // on only while the shop is open

        var cube = Primitives.Cube();
        var cylinder = Primitives.Cylinder(32);
        var backdrop = new SceneObject("Backdrop", P);
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, 700f);
        backdrop.Transform.LocalScale = new Vector3(6000f, 6000f, 1f);
        backdrop.AddComponent<MeshFilter>().Mesh = cube;
        backdrop.AddComponent<MeshRenderer>().Material = new Material("shop backdrop", Hex(0x6FA8FF)) { Unlit = true };
        var glow = new SceneObject("Glow", P);
        glow.Transform.LocalPosition = new Vector3(0f, 20f, 650f);
        glow.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        glow.Transform.LocalScale = new Vector3(520f, 1f, 520f);
        glow.AddComponent<MeshFilter>().Mesh = cylinder;
        glow.AddComponent<MeshRenderer>().Material = new Material("shop glow", Hex(0xA9CCFF)) { Unlit = true };

        // The stand sits in the frame the display copies are given, just under them.
        var stand = new SceneObject("Stand", P);
        stand.Transform.LocalEulerAngles = new Vector3(45f, 180f, 0f);
        stand.Transform.LocalScale = new Vector3(40f, 26.666666f, 40f);
        stand.Transform.LocalPosition = new Vector3(0f, 0f, -40f);
        StandPart(stand, "Top", cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(4.6f, 0.12f, 4.6f), new Material("shop stand", Hex(0xA9B8E6)));
        StandPart(stand, "Rim", cylinder, new Vector3(0f, -0.36f, 0f), new Vector3(4.9f, 0.14f, 4.9f), new Material("shop stand rim", Palette.Orange));

        // ---- the interface over it ----
        LabelPair(panel, "ShopTitle", Top, new Vector2(0, -225), new Vector2(560, 120), "SKINS", 96, Palette.Yellow);
        var gems = Panel(panel, "ShopGems", new Vector2(1f, 1f), new Vector2(-160, -105), new Vector2(230, 84), new Color(0.1f, 0.08f, 0.2f, 0.55f)).SceneObject;
        Image(Node(gems, "GemIcon", new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(58, 58)), Color.White, Sprites.Gem);
        var balance = gems.AddComponent<TitleInfo>();
        (balance.gems, balance.gemsOut) = LabelPair(gems, "GemText", new Vector2(0f, 0.5f), new Vector2(145, 0), new Vector2(140, 70), "0", 46);

        Button(panel, "Back", new Vector2(0f, 1f), new Vector2(125, -105), new Vector2(160, 90), Palette.Orange, "BACK", 38, shop.BackOnClick);

        var name = Label(panel, "txt_name", Center, new Vector2(0, PagesY + 230), new Vector2(660, 110), "", 76, TextDark, outline: 5f);
        Label(name.SceneObject, "Text", Center, Vector2.Zero, new Vector2(660, 110), "", 76, Color.White);

        var prev = Button(panel, "Prev", Center, new Vector2(-285, PagesY), new Vector2(100, 140), Palette.Blue, "", 0, () => shop.ChangeSkinSelection(false));
        var left = Image(Node(prev.SceneObject, "Arrow", Center, new Vector2(-4, 0), new Vector2(64, 64)), Color.White, Arrow);
        left.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var next = Button(panel, "Next", Center, new Vector2(285, PagesY), new Vector2(100, 140), Palette.Blue, "", 0, () => shop.ChangeSkinSelection(true));
        // The side arrows and the shoulders turn the pages whatever holds the focus.
        prev.Shortcuts = [Engine.Platform.Key.Left, Engine.Platform.Key.PadLeftShoulder];
        next.Shortcuts = [Engine.Platform.Key.Right, Engine.Platform.Key.PadRightShoulder];
        Image(Node(next.SceneObject, "Arrow", Center, new Vector2(4, 0), new Vector2(64, 64)), Color.White, Arrow);

        // The page of the worn skin never offers a video, so its tag takes the video button's place.
        var info = panel.AddComponent<ShopPageInfo>();
        info.shop = shop;
        var inUse = Panel(panel, "InUse", Center, new Vector2(0, PagesY - 364), new Vector2(220, 64), Palette.Green).SceneObject;
        Label(inUse, "Text", Center, new Vector2(0, 1), new Vector2(220, 64), "IN USE", 36, Color.White, outline: 2.5f);
        info.inUse = inUse;
        info.counter = Label(panel, "PageCount", Center, new Vector2(0, PagesY - 460), new Vector2(300, 70), "1 / 11", 44, Color.White, outline: 3f);

        var notice = Panel(panel, "NotEnough", Center, new Vector2(0, PagesY + 40), new Vector2(580, 110), Palette.Red);
        Image(Node(notice.SceneObject, "GemIcon", new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(64, 64)), Color.White, Sprites.Gem);
        Label(notice.SceneObject, "Text", Center, new Vector2(30, 2), new Vector2(500, 100), "NOT ENOUGH GEMS", 46, Color.White, outline: 3f);
        notice.SceneObject.AddComponent<PopIn>();

        shop.pref_skins = SkinModels.All;
        shop.pref_shopButton = PageButton();
        shop.tr_parent = P;
        shop.obj_shopCam = camObj;
        shop.obj_otherCanvas = otherCanvas;
        shop.txt_name = name;
        shop.spr_select = SelectSprite;
        shop.spr_buy = BuySprite;
        shop.imgNotEnough = notice;
        return shop;
    }

    private static void StandPart(SceneObject stand, string name, Mesh mesh, Vector3 pos, Vector3 scale, Material mat)
    {
        var o = new SceneObject(name, stand.Transform);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = mat;
    }

    /// <summary>A skin's page button. Children by index: 0 the label "Text" (a price, or "Choose" once owned), 1 the
    /// gem beside a price, 2 the lock of a skin not owned; and "Button", the video button that offers a try.
    /// Built for each scene: the shop clones it once per skin.</summary>
    public static SceneObject PageButton()
    {
        var t = SceneObject.CreateTemplate("ShopButton", new RectTransform());
        Rt(t).Place(Center, Vector2.Zero, new Vector2(320, 116), new Vector2(0.5f, 0.5f));
        var face = Image(t, Color.White, SelectSprite, raycast: true);
        var b = t.AddComponent<Button>();
        b.TargetGraphic = face;
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        b.AddListener(() => scr_Sounds.PlayOnce(scr_Sounds.ac_but_));
        t.AddComponent<PressScale>().button = b;

        Label(t, "Text", Center, new Vector2(0, 4), new Vector2(260, 100), "750", 54, Color.White, outline: 3f);
        Image(Node(t, "Gem", Center, new Vector2(-78, 4), new Vector2(58, 58)), Color.White, Sprites.Gem);
        var lockBadge = Image(Node(t, "Lock", new Vector2(0f, 1f), new Vector2(10, -10), new Vector2(58, 58)), TextDark, Sprites.Circle);
        Image(Node(lockBadge.SceneObject, "Icon", Center, new Vector2(0, 1), new Vector2(36, 36)), Color.White, Lock);

        var video = Button(t, "Button", Center, new Vector2(0, -124), new Vector2(300, 86), Palette.Purple, "", 0, () => { });
        video.RemoveAllListeners();
        Image(Node(video.SceneObject, "Play", new Vector2(0f, 0.5f), new Vector2(54, 0), new Vector2(44, 44)), Color.White, Play);
        Label(video.SceneObject, "Text", Center, new Vector2(22, 2), new Vector2(230, 80), "TRY FREE", 40, Color.White, outline: 3f);
        return t;
    }

    // ---- sprites ----
    private static Sprite ButtonFace(string name, Color face)
    {
        const int size = 96, radius = 36, lip = 9;
        var lipColor = new Color(face.r * 0.72f, face.g * 0.72f, face.b * 0.72f, 1f);
        var t = new Texture2D(size, size) { Name = name, Repeat = false };
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - half) - (half - radius);
                float py = MathF.Abs(y + 0.5f - half) - (half - radius);
                float d = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0)) + MathF.Min(MathF.Max(px, py), 0) - radius;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                var c = y >= size - lip ? lipColor : face;
                t.SetPixel(x, y, new Color(c.r, c.g, c.b, a));
            }
        return new Sprite(t) { Name = name, Border = (radius, radius, radius, radius) };
    }

    private static Sprite Shape(string name, int size, Func<float, float, float> inside)
    {
        var t = new Texture2D(size, size) { Name = name, Repeat = false };
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) * px - 1f, v = 1f - (y + 0.5f) * px;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(inside(u, v) / px + 0.5f, 0f, 1f)));
            }
        return new Sprite(t) { Name = name };
    }
}
