using Engine.Platform;

namespace Game;

/// <summary>The player's settings, kept in settings.json beside the save (never inside it).</summary>
public sealed record SettingsData
{
    public float MusicVolume { get; init; } = 0.8f;
    public float EffectsVolume { get; init; } = 1f;
    public bool Mute { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>The last windowed placement; null until the window has been closed once.</summary>
    public WindowPlacement? Window { get; init; }
    /// <summary>The first-run hint has been shown and need not come again.</summary>
    public bool HintSeen { get; init; }
    /// <summary>The keys for steering, the tap, pause and mute.</summary>
    public KeyBindings Keys { get; init; } = KeyBindings.Default;
    /// <summary>How fast the keys and the pad steer: 0.5 to 2 times the usual rate.</summary>
    public float SteeringSpeed { get; init; } = 1f;
    /// <summary>The camera shakes (a bomb, the host's vibration) and the star's colour flashes; off holds both still.</summary>
    public bool ShakeAndFlashes { get; init; } = true;

    public const float MinSteeringSpeed = 0.5f, MaxSteeringSpeed = 2f;

    /// <summary>Why these values cannot be used, or null. A hand-edited file must not open a window of 0 pixels or
    /// play at a volume of 40.</summary>
    public string? Problem()
    {
        if (!(MusicVolume is >= 0f and <= 1f)) return "music_volume is not between 0 and 1";
        if (!(EffectsVolume is >= 0f and <= 1f)) return "effects_volume is not between 0 and 1";
        if (!(SteeringSpeed is >= MinSteeringSpeed and <= MaxSteeringSpeed)) return "steering_speed is not between 0.5 and 2";
        if (Keys.Problem() is { } keys) return "keys: " + keys;
        if (Window is { } w)
        {
            if (w.Width is < 200 or > 16384 || w.Height is < 200 or > 16384) return "the window size is not 200 to 16384 pixels a side";
            if (Math.Abs((long)w.X) > 100_000 || Math.Abs((long)w.Y) > 100_000) return "the window position is out of range";
        }
        return null;
    }
}
