/*
 * Builds the pause and settings screens and the title's gear button, and wires their controls to
 * Pause and SettingsPanel. BuildDesktop makes the settings first, because the pause screen's
 * SETTINGS button and the gear both call that panel's Open. Both screens are built once and left
 * inactive until they are opened. The row helpers return the Text that shows a value, and
 * BuildSettings stores it in the panel. The gear picture is computed pixel by pixel on first use
 * and then kept.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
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
            // The caption is empty because the cog image below takes its place.
            var gear = Button(game.obj_option, "SettingsButton", Center, new Vector2(-112, 0), new Vector2(96, 96), Purple, "", 0, panel.Open, sounds);
            Image(Node(gear.SceneObject, "Icon", Center, Vector2.Zero, new Vector2(66, 66)), Color.White, GearSprite);
        }
    }

    private static SceneObject BuildPause(scr_Sounds sounds, SettingsPanel panel)
    {
        var canvas = Canvas("PauseCanvas", 90);
        var screen = Fill(canvas, "Pause");
        // The dimming image fills the screen and takes the pointer, so presses do not reach what
        // lies beneath.
        Image(screen, Dim, raycast: true);
        var card = Panel(screen, "Card", Center, new Vector2(0, 20), new Vector2(560, 640), Card).SceneObject;
        card.AddComponent<PopIn>();
        LabelPair(card, "PauseHead", Top, new Vector2(0, -90), new Vector2(520, 110), "PAUSED", 90, Blue);
        Button(card, "Resume", Top, new Vector2(0, -240), new Vector2(380, 110), Green, "RESUME", 50, Pause.Resume, sounds).KeyDefault = true;
        Button(card, "Settings", Top, new Vector2(0, -370), new Vector2(380, 96), Blue, "SETTINGS", 44, panel.Open, sounds);
        Button(card, "Title", Top, new Vector2(0, -490), new Vector2(380, 96), Orange, "TITLE", 44, Pause.BackToTitle, sounds);
        // The hint starts from the default pause key; Pause holds the label, so the text can be
        // changed later.
        Pause.keysText = Label(card, "PauseKeys", Bottom, new Vector2(0, 40), new Vector2(520, 50), Pause.ResumeHint(Engine.Platform.KeyBindings.Default.Pause), 30, new Color(0.35f, 0.34f, 0.42f));
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Matched by index with KeyBindings.Actions and the panel's keyTexts, so the three must keep
    /// the same order and a new caption needs an entry in both.
    /// </summary>
    private static readonly string[] ActionCaptions = ["STEER LEFT", "STEER RIGHT", "TAP", "PAUSE", "MUTE"];

    private static SettingsPanel BuildSettings(scr_Sounds sounds)
    {
        // The order is above the pause canvas's 90, since the settings can be opened from the
        // pause screen.
        var canvas = Canvas("SettingsCanvas", 95);
        var screen = Fill(canvas, "Settings");
        Image(screen, Dim, raycast: true);
        // Added before the rows, because their buttons are bound to this component's methods.
        var panel = screen.AddComponent<SettingsPanel>();
        var card = Panel(screen, "Card", Center, Vector2.Zero, new Vector2(660, 1220), Card).SceneObject;
        card.AddComponent<PopIn>();
        LabelPair(card, "SettingsHead", Top, new Vector2(0, -65), new Vector2(600, 90), "SETTINGS", 70, Blue);

        // Rows down to the shake toggle stand 90 units apart and are 84 high, so inserting one
        // means moving all that follow.
        panel.musicText = StepperRow(card, "Music", "MUSIC", -160, panel.Music, sounds);
        panel.effectsText = StepperRow(card, "Effects", "EFFECTS", -250, panel.Effects, sounds);
        panel.speedText = StepperRow(card, "Speed", "STEERING", -340, panel.Speed, sounds);
        panel.muteText = ToggleRow(card, "Mute", "MUTE", -430, panel.ToggleMute, sounds);
        panel.fullscreenText = ToggleRow(card, "Fullscreen", "FULLSCREEN  (F11)", -520, panel.ToggleFullscreen, sounds);
        panel.shakeText = ToggleRow(card, "Shake", "SCREEN SHAKE\nAND FLASHES", -610, panel.ToggleShake, sounds);

        Label(card, "KeysHead", Top, new Vector2(0, -690), new Vector2(600, 50), "KEYS  (press a row, then the new key)", 30, TextDark);
        for (int i = 0; i < ActionCaptions.Length; i++)
        {
            // Each button needs its own copy: the loop shares one i among its lambdas, so by the
            // time of a press they would all see 5.
            int action = i;
            // Rows are 62 high and 66 apart; the fifth lies at -752 - 264 = -1016.
            var row = Node(card, "Key" + KeyBindings.Actions[i], Top, new Vector2(0, -752 - 66 * i), new Vector2(600, 62));
            Label(row, "Caption", new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(250, 56), ActionCaptions[i], 32, TextDark, TextAlignment.MiddleLeft);
            var b = Button(row, "Bind", new Vector2(1f, 0.5f), new Vector2(-165, 0), new Vector2(320, 58), Purple, "", 0, () => panel.Rebind(action), sounds);
            // The button's own caption is empty; this separate label is what the panel writes the
            // key's name into.
            panel.keyTexts[i] = Label(b.SceneObject, "Text", Center, new Vector2(0, 2), new Vector2(320, 58), "", 30, Color.White, outline: 3f);
        }

        Button(card, "Close", Bottom, new Vector2(0, 70), new Vector2(360, 96), Green, "CLOSE", 48, panel.Close, sounds).KeyDefault = true;
        screen.SetActive(false);
        return panel;
    }

    /// <summary>A caption, − and + buttons round a value: one focus stop, whose Left and Right press − and +.</summary>
    private static Text StepperRow(SceneObject card, string name, string caption, float y, Action<int> step, scr_Sounds sounds)
    {
        var row = Node(card, name + "Row", Top, new Vector2(0, y), new Vector2(600, 84));
        Label(row, "Caption", new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(250, 80), caption, 36, TextDark, TextAlignment.MiddleLeft);
        // Clear of both buttons even at "100%".
        var down = Button(row, "Down", new Vector2(1f, 0.5f), new Vector2(-262, 0), new Vector2(80, 80), Grey, "-", 52, () => step(-1), sounds);
        // Measured from the row's right edge, the value spans -212 to -92, leaving 10 units to the
        // button on each side. "100%" is a first text; the caller keeps the returned label to
        // update it.
        var value = Label(row, "Value", new Vector2(1f, 0.5f), new Vector2(-152, 0), new Vector2(120, 80), "100%", 36, TextDark);
        var up = Button(row, "Up", new Vector2(1f, 0.5f), new Vector2(-42, 0), new Vector2(80, 80), Blue, "+", 52, () => step(1), sounds);
        var stepper = row.AddComponent<Stepper>();
        stepper.Decrease = down;
        stepper.Increase = up;
        return value;
    }

    /// <summary>
    /// The caption box is wider and its type smaller than in StepperRow, as one caption has two
    /// lines and only one button stands beside it.
    /// </summary>
    private static Text ToggleRow(SceneObject card, string name, string caption, float y, Action toggle, scr_Sounds sounds)
    {
        var row = Node(card, name + "Row", Top, new Vector2(0, y), new Vector2(600, 84));
        Label(row, "Caption", new Vector2(0f, 0.5f), new Vector2(180, 0), new Vector2(360, 80), caption, 30, TextDark, TextAlignment.MiddleLeft);
        var b = Button(row, "Toggle", new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(196, 80), Purple, "", 0, toggle, sounds);
        return Label(b.SceneObject, "Text", Center, new Vector2(0, 2), new Vector2(196, 80), "OFF", 40, Color.White, outline: 2.5f);
    }

    /// <summary>
    /// Kept in a static field, so rebuilding the scene reuses the same texture.
    /// </summary>
    private static Sprite? gear;

    /// <summary>A white cog of eight teeth round a hole.</summary>
    private static Sprite GearSprite => gear ??= MakeGear(96);

    private static Sprite MakeGear(int size)
    {
        var t = new Texture2D(size, size) { Name = "gear", Repeat = false };
        // The width of one pixel when the picture spans -1 to 1, about 0.021 at size 96.
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre, and flips v because row 0 is the top.
                float u = (x + 0.5f) * px - 1f, v = 1f - (y + 0.5f) * px;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                // The cosine peaks eight times round the circle. Scaling and clamping flatten it:
                // a full tooth where it is 0.5 or more, none at 0.1 or less, and a slope between.
                float tooth = Math.Clamp((MathF.Cos(8f * a) - 0.1f) * 2.5f, 0f, 1f);
                // The rim runs from 0.68 between teeth to 0.94 at their tips, which stays inside
                // the picture.
                float outer = 0.68f + 0.26f * tooth;
                // Positive within the cog and negative outside it or in the hole of radius 0.3,
                // growing with the distance from the nearer edge.
                float inside = MathF.Min(outer - r, r - 0.3f);
                // Alpha is 0.5 on the edge and reaches 0 or 1 half a pixel away, which smooths the
                // outline. The colour stays white even where transparent, so filtering brings in
                // no dark fringe.
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(inside / px + 0.5f, 0f, 1f)));
            }
        return new Sprite(t) { Name = t.Name };
    }
}
