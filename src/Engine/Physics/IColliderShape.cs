// What every Jitter shape made for a collider answers: its collider, and where a trigger's shape stands.
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Every shape the facade makes knows its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Sets the world box of a shape on no Jitter body (a trigger's) to where it stands at that pose.</summary>
    void Place(in JQuaternion orientation, in JVector position);
}
