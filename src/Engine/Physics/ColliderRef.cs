// A collider held in a list of structs, for the trigger tracker.

namespace Engine.Physics;

/// <summary>A collider in a list of structs (see TriggerTracker.changed).</summary>
internal readonly record struct ColliderRef(Collider C);
