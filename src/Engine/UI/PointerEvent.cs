using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>What a pointer handler is told.</summary>
/// <param name="ScreenPosition">Pointer in screen pixels (origin top-left, y down).</param>
/// <param name="CanvasPosition">Pointer in canvas units (origin bottom-left, y up).</param>
/// <param name="Hit">The top-most raycast graphic under the pointer when the press began.</param>
/// <param name="Target">The object whose handlers are called.</param>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, Graphic? Hit, SceneObject? Target);
