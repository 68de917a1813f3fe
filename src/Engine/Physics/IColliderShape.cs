// What every Jitter shape made for a collider answers: its collider.

namespace Engine.Physics;

/// <summary>Every shape the facade puts into the Jitter world knows its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
