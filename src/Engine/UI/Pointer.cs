using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>What a pointer handler is told.</summary>
/// <param name="ScreenPosition">Pointer in screen pixels (origin top-left, y down).</param>
/// <param name="CanvasPosition">Pointer in canvas units (origin bottom-left, y up).</param>
/// <param name="Hit">The top-most raycast graphic under the pointer when the press began.</param>
/// <param name="Target">The object whose handlers are called.</param>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, Graphic? Hit, SceneObject? Target);

/// <summary>Called on the press's target when the pointer goes down on it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Called on the press's target when that press is released, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Called when a press is released over the same target it began on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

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

internal enum PointerKind { Down, Up, Click }
