namespace Engine.Platform;

/// <summary>The keys a player has chosen for the five actions that have one. The pad's buttons, Enter (press), the
/// arrows and Tab in menus, and Escape (back) are not bound: they stay what they are.</summary>
public sealed record KeyBindings(Key SteerLeft, Key SteerRight, Key Tap, Key Pause, Key Mute)
{
    public static readonly KeyBindings Default = new(Key.Left, Key.Right, Key.Space, Key.P, Key.M);

    /// <summary>The actions in the order the settings show them, with the names settings.json uses.</summary>
    public static readonly string[] Actions = ["steer_left", "steer_right", "tap", "pause", "mute"];

    public Key this[int action] => action switch
    {
        0 => SteerLeft, 1 => SteerRight, 2 => Tap, 3 => Pause, 4 => Mute,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>Whether a key may be bound: letters, digits, Space and the two side arrows.</summary>
    public static bool Bindable(Key k) => k is Key.Space or Key.Left or Key.Right or Key.A or Key.D or Key.P or Key.M
        || k is >= Key.B and <= Key.Num9;

    /// <summary>These bindings with <paramref name="action"/> on <paramref name="key"/>; the action that had that key
    /// before gets this action's old one, so no key ever does two things.</summary>
    public KeyBindings With(int action, Key key)
    {
        var keys = new[] { SteerLeft, SteerRight, Tap, Pause, Mute };
        int other = Array.IndexOf(keys, key);
        if (other >= 0) keys[other] = keys[action];
        keys[action] = key;
        return new KeyBindings(keys[0], keys[1], keys[2], keys[3], keys[4]);
    }

    /// <summary>Why these cannot be used, or null.</summary>
    public string? Problem()
    {
        var keys = new[] { SteerLeft, SteerRight, Tap, Pause, Mute };
        for (int i = 0; i < keys.Length; i++)
        {
            if (!Bindable(keys[i])) return $"{keys[i]} cannot be bound to {Actions[i]}";
            if (Array.IndexOf(keys, keys[i]) != i) return $"{keys[i]} is bound to two actions";
        }
        return null;
    }
}
