// How a force given to a rigid body is applied.

namespace Engine.Physics;

/// <summary>How a force given to <see cref="RigidBody.AddForce"/> or <see cref="RigidBody.AddExplosionForce"/> changes the velocity.</summary>
public enum ForceKind
{
    /// <summary>A force acting over the next physics step: Δv = F × fixed step / mass, applied when that step starts.</summary>
    Force,
    /// <summary>An instant impulse: Δv = J / mass, applied at once.</summary>
    Impulse,
    /// <summary>An instant velocity change that ignores mass: Δv = value, applied at once.</summary>
    VelocityChange,
}
