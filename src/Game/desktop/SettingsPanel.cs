using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>The settings panel: music and effects volume in steps of a tenth, mute, fullscreen, and the keys. Every
/// change is written to settings.json at once.</summary>
public sealed class SettingsPanel : Behaviour
{
    public Text? musicText, effectsText, muteText, fullscreenText;

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close() => SceneObject.SetActive(false);

    public void Music(int steps) => Settings.Change(s => s with { MusicVolume = Stepped(s.MusicVolume, steps) });
    public void Effects(int steps) => Settings.Change(s => s with { EffectsVolume = Stepped(s.EffectsVolume, steps) });
    public void ToggleMute() => Settings.Change(s => s with { Mute = !s.Mute });
    public void ToggleFullscreen() => Engine.Platform.Application.Fullscreen = !Engine.Platform.Application.Fullscreen;

    /// <summary>Whole tenths (as the file shows them: 0.9, not 0.90000004), so ten steps always reach the ends.</summary>
    private static float Stepped(float v, int steps) => Math.Clamp(MathF.Round(v * 10f) + steps, 0f, 10f) / 10f;

    protected override void OnFrame() => Refresh(); // M and F11 change them from outside the panel too

    private void Refresh()
    {
        var s = Settings.Current;
        if (musicText != null) musicText.Value = Percent(s.MusicVolume);
        if (effectsText != null) effectsText.Value = Percent(s.EffectsVolume);
        AtLimits(musicText, s.MusicVolume);
        AtLimits(effectsText, s.EffectsVolume);
        if (muteText != null) muteText.Value = s.Mute ? "ON" : "OFF";
        if (fullscreenText != null) fullscreenText.Value = Engine.Platform.Application.Fullscreen ? "ON" : "OFF";
    }

    /// <summary>A volume at an end greys the step button that would go past it (the row's "Down" and "Up").</summary>
    private static void AtLimits(Text? value, float v)
    {
        var row = value?.Transform.Parent;
        if (row == null) return;
        if (row.Find("Down")?.Owner.GetComponent<Button>() is { } down) down.Interactable = v > 0f;
        if (row.Find("Up")?.Owner.GetComponent<Button>() is { } up) up.Interactable = v < 1f;
    }

    private static string Percent(float v) => $"{(int)MathF.Round(v * 100f)}%";
}
