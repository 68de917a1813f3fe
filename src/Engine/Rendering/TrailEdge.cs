using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One cross-section of a trail's ribbon: its two outer points and the colour there.</summary>
public readonly record struct TrailEdge(Vector3 Left, Vector3 Right, Color Color);
