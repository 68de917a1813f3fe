using Engine.Core;

namespace Engine.UI;

/// <summary>Pointer events for content code without a behaviour of its own (button-press animations, a tap area).
/// Each event is handled by the nearest object at or above the hit graphic that listens to it.</summary>
public sealed class PointerHandler : Component
{
    public bool Enabled { get; set; } = true;
    public event Action<PointerEvent>? OnDown;
    public event Action<PointerEvent>? OnUp;
    public event Action<PointerEvent>? OnClick;

    internal bool Handles(PointerKind k) => Enabled && k switch
    {
        PointerKind.Down => OnDown != null,
        PointerKind.Up => OnUp != null,
        _ => OnClick != null,
    };

    internal void Raise(PointerKind k, PointerEvent e)
    {
        var h = k switch { PointerKind.Down => OnDown, PointerKind.Up => OnUp, _ => OnClick };
        h?.Invoke(e);
    }
}
