using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Game.Palette;
using static Game.UiKit;

namespace Game;

/// <summary>The desktop screens of scene 0: the pause screen over a run, the settings panel, and the gear button on
/// the title that opens it.</summary>
public static partial class GameScene
{
    private static void BuildDesktop(scr_Game game, scr_Sounds sounds)
    {
        var panel = BuildSettings(sounds);
        Pause.settings = panel;
        Pause.overlay = BuildPause(sounds, panel);

        // Beside the vibration button, so the title hides it with the rest of its buttons.
        if (game.obj_option != null)
        {
            var gear = Button(game.obj_option, "SettingsButton", Center, new Vector2(-112, 0), new Vector2(96, 96), Purple, "", 0, panel.Open, sounds);
            Image(Node(gear.SceneObject, "Icon", Center, Vector2.Zero, new Vector2(66, 66)), Color.White, GearSprite);
        }
    }

    private static SceneObject BuildPause(scr_Sounds sounds, SettingsPanel panel)
    {
        var canvas = Canvas("PauseCanvas", 90);
        var screen = Fill(canvas, "Pause");
        Image(screen, Dim, raycast: true);
        var card = Panel(screen, "Card", Center, new Vector2(0, 20), new Vector2(560, 640), Card).SceneObject;
        card.AddComponent<PopIn>();
        LabelPair(card, "PauseHead", Top, new Vector2(0, -90), new Vector2(520, 110), "PAUSED", 90, Blue);
        Button(card, "Resume", Top, new Vector2(0, -240), new Vector2(380, 110), Green, "RESUME", 50, Pause.Resume, sounds).KeyDefault = true;
        Button(card, "Settings", Top, new Vector2(0, -370), new Vector2(380, 96), Blue, "SETTINGS", 44, panel.Open, sounds);
        Button(card, "Title", Top, new Vector2(0, -490), new Vector2(380, 96), Orange, "TITLE", 44, Pause.BackToTitle, sounds);
        Label(card, "PauseKeys", Bottom, new Vector2(0, 40), new Vector2(520, 50), "P or START resumes", 30, new Color(0.35f, 0.34f, 0.42f));
        screen.SetActive(false);
        return screen;
    }

    private static SettingsPanel BuildSettings(scr_Sounds sounds)
    {
        var canvas = Canvas("SettingsCanvas", 95);
        var screen = Fill(canvas, "Settings");
        Image(screen, Dim, raycast: true);
        var panel = screen.AddComponent<SettingsPanel>();
        var card = Panel(screen, "Card", Center, Vector2.Zero, new Vector2(640, 1060), Card).SceneObject;
        card.AddComponent<PopIn>();
        LabelPair(card, "SettingsHead", Top, new Vector2(0, -80), new Vector2(600, 100), "SETTINGS", 76, Blue);

        panel.musicText = VolumeRow(card, "Music", "MUSIC", -190, panel.Music, sounds);
        panel.effectsText = VolumeRow(card, "Effects", "EFFECTS", -300, panel.Effects, sounds);
        panel.muteText = ToggleRow(card, "Mute", "MUTE  (M)", -410, panel.ToggleMute, sounds);
        panel.fullscreenText = ToggleRow(card, "Fullscreen", "FULLSCREEN  (F11)", -520, panel.ToggleFullscreen, sounds);

        Label(card, "KeysHead", Top, new Vector2(0, -615), new Vector2(560, 50), "KEYS", 38, TextDark);
        Label(card, "Keys", Top, new Vector2(0, -730), new Vector2(560, 200),
            "Left / Right or A / D: steer\nSpace or Enter: tap\nP: pause    M: mute    F11: fullscreen\nPad: stick or cross steers, the lower\nface button taps, START pauses",
            28, new Color(0.25f, 0.24f, 0.32f), TextAlignment.MiddleCenter);

        Button(card, "Close", Bottom, new Vector2(0, 85), new Vector2(360, 100), Green, "CLOSE", 48, panel.Close, sounds).KeyDefault = true;
        screen.SetActive(false);
        return panel;
    }

    private static Text VolumeRow(SceneObject card, string name, string caption, float y, Action<int> step, scr_Sounds sounds)
    {
        var row = Node(card, name + "Row", Top, new Vector2(0, y), new Vector2(580, 96));
        Label(row, "Caption", new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(250, 80), caption, 38, TextDark, TextAlignment.MiddleLeft);
        // Clear of both buttons even at "100%".
        Button(row, "Down", new Vector2(1f, 0.5f), new Vector2(-262, 0), new Vector2(84, 84), Grey, "-", 52, () => step(-1), sounds);
        var value = Label(row, "Value", new Vector2(1f, 0.5f), new Vector2(-152, 0), new Vector2(120, 80), "100%", 36, TextDark);
        Button(row, "Up", new Vector2(1f, 0.5f), new Vector2(-42, 0), new Vector2(84, 84), Blue, "+", 52, () => step(1), sounds);
        return value;
    }

    private static Text ToggleRow(SceneObject card, string name, string caption, float y, Action toggle, scr_Sounds sounds)
    {
        var row = Node(card, name + "Row", Top, new Vector2(0, y), new Vector2(580, 96));
        Label(row, "Caption", new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(340, 80), caption, 34, TextDark, TextAlignment.MiddleLeft);
        var b = Button(row, "Toggle", new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(196, 84), Purple, "", 0, toggle, sounds);
        return Label(b.SceneObject, "Text", Center, new Vector2(0, 2), new Vector2(196, 84), "OFF", 40, Color.White, outline: 2.5f);
    }

    private static Sprite? gear;

    /// <summary>A white cog of eight teeth round a hole.</summary>
    private static Sprite GearSprite => gear ??= MakeGear(96);

    private static Sprite MakeGear(int size)
    {
        var t = new Texture2D(size, size) { Name = "gear", Repeat = false };
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) * px - 1f, v = 1f - (y + 0.5f) * px;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                float tooth = Math.Clamp((MathF.Cos(8f * a) - 0.1f) * 2.5f, 0f, 1f);
                float outer = 0.68f + 0.26f * tooth;
                float inside = MathF.Min(outer - r, r - 0.3f);
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(inside / px + 0.5f, 0f, 1f)));
            }
        return new Sprite(t) { Name = t.Name };
    }
}
