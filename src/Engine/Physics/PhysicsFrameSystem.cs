// Joins the physics of a world to its frame.
using Engine.Core;

namespace Engine.Physics;

/// <summary>Joins a world's physics to the frame: each fixed step, after the behaviours' fixed-step hooks, the
/// simulation steps and then the trigger calls go out.</summary>
internal sealed class PhysicsFrameSystem(PhysicsWorld physics) : IFrameSystem
{
    public void FixedStep(float dt)
    {
        physics.Step(dt);
        physics.DispatchTriggers();
    }
}
