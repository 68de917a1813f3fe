using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game;

/// <summary>The settings panel: music and effects volume in steps of a tenth, the steering speed of the keys and the
/// pad, mute, fullscreen, screen shake and flashes, and the keys of the five actions (press a key row, then the new
/// key; a key another action had is swapped to it). Every change is written to settings.json at once.</summary>
public sealed class SettingsPanel : Behaviour
{
    public Text? musicText, effectsText, speedText, muteText, fullscreenText, shakeText;
    /// <summary>The key shown on each action's row, in <see cref="KeyBindings.Actions"/> order.</summary>
    public Text?[] keyTexts = new Text?[KeyBindings.Actions.Length];
    /// <summary>The action waiting for its new key, or -1.</summary>
    public int Capturing { get; private set; } = -1;

    public const float SpeedStep = 0.25f;
    public const string PressAKey = "PRESS A KEY";

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        StopCapture();
        SceneObject.SetActive(false);
    }

    public void Music(int steps) => Settings.Change(s => s with { MusicVolume = Stepped(s.MusicVolume, steps) });
    public void Effects(int steps) => Settings.Change(s => s with { EffectsVolume = Stepped(s.EffectsVolume, steps) });
    public void Speed(int steps) => Settings.Change(s => s with
    {
        SteeringSpeed = Math.Clamp(MathF.Round(s.SteeringSpeed / SpeedStep) * SpeedStep + steps * SpeedStep, SettingsData.MinSteeringSpeed, SettingsData.MaxSteeringSpeed),
    });
    public void ToggleMute() => Settings.Change(s => s with { Mute = !s.Mute });
    public void ToggleFullscreen() => Application.Fullscreen = !Application.Fullscreen;
    public void ToggleShake() => Settings.Change(s => s with { ShakeAndFlashes = !s.ShakeAndFlashes });

    /// <summary>Waits for the next key for an action; pressing the row again, or Escape, keeps the old key.</summary>
    public void Rebind(int action)
    {
        if (World.Current is not { } w) return;
        if (Capturing == action) { StopCapture(); return; }
        Capturing = action;
        w.Input.CaptureNextKey = key =>
        {
            Capturing = -1;
            Settings.Change(s => s with { Keys = s.Keys.With(action, key) });
        };
        Refresh();
    }

    private void StopCapture()
    {
        if (Capturing < 0) return;
        Capturing = -1;
        if (World.Current is { } w) w.Input.CaptureNextKey = null;
    }

    /// <summary>Whole tenths (as the file shows them: 0.9, not 0.90000004), so ten steps always reach the ends.</summary>
    private static float Stepped(float v, int steps) => Math.Clamp(MathF.Round(v * 10f) + steps, 0f, 10f) / 10f;

    protected override void OnFrame()
    {
        // Escape took the capture away (the mapping cancels it): the row shows its key again.
        if (Capturing >= 0 && World.Current?.Input.CaptureNextKey == null) Capturing = -1;
        Refresh(); // M and F11 change them from outside the panel too
    }

    protected override void OnDisable() => StopCapture();

    private void Refresh()
    {
        var s = Settings.Current;
        if (musicText != null) musicText.Value = Percent(s.MusicVolume);
        if (effectsText != null) effectsText.Value = Percent(s.EffectsVolume);
        AtLimits(musicText, s.MusicVolume, 0f, 1f);
        AtLimits(effectsText, s.EffectsVolume, 0f, 1f);
        if (speedText != null) speedText.Value = SpeedLabel(s.SteeringSpeed);
        AtLimits(speedText, s.SteeringSpeed, SettingsData.MinSteeringSpeed, SettingsData.MaxSteeringSpeed);
        if (muteText != null) muteText.Value = s.Mute ? "ON" : "OFF";
        if (fullscreenText != null) fullscreenText.Value = Application.Fullscreen ? "ON" : "OFF";
        if (shakeText != null) shakeText.Value = s.ShakeAndFlashes ? "ON" : "OFF";
        for (int i = 0; i < keyTexts.Length; i++)
            if (keyTexts[i] is { } t) t.Value = Capturing == i ? PressAKey : KeyName(s.Keys[i]);
    }

    /// <summary>A value at an end greys the step button that would go past it (the row's "Down" and "Up").</summary>
    private static void AtLimits(Text? value, float v, float min, float max)
    {
        var row = value?.Transform.Parent;
        if (row == null) return;
        if (row.Find("Down")?.Owner.GetComponent<Button>() is { } down) down.Interactable = v > min;
        if (row.Find("Up")?.Owner.GetComponent<Button>() is { } up) up.Interactable = v < max;
    }

    private static string Percent(float v) => $"{(int)MathF.Round(v * 100f)}%";

    private static string SpeedLabel(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "x";

    /// <summary>A key as the player knows it.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Left => "LEFT ARROW",
        Key.Right => "RIGHT ARROW",
        Key.Space => "SPACE",
        >= Key.Num0 and <= Key.Num9 => ((int)(k - Key.Num0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString().ToUpperInvariant(),
    };
}
