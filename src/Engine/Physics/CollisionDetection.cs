// Whether a rigid body's steps are swept for what it would pass through.

namespace Engine.Physics;

public enum CollisionDetection
{
    /// <summary>Contacts are found once per step (cheap; a body moving more than its own thickness in a step can pass
    /// through what it meets).</summary>
    Discrete,
    /// <summary>While the body would move more than half its own thickness (measured along its motion) in one step and
    /// something it can hit lies on its way, the whole physics step is split into equal sub-steps (at most
    /// <see cref="PhysicsWorld.MaxSubsteps"/>) so that it moves at most that far per sub-step. It then meets what is in its
    /// way, a whole row or crowd of balls included, instead of jumping past it.</summary>
    Continuous,
}
