// Jitter shapes that know their collider, and how collider geometry and its frame on the body become such a shape.

namespace Engine.Physics;

/// <summary>Every shape the facade puts into the Jitter world knows its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
