using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>Puts the balls the camera has left behind to sleep. Nothing reaches them again and no one sees them, but
/// with no drag a basin's counted balls rolled about for the rest of the level and kept more than half the level's
/// bodies awake. Sleeping, they still wake if something awake runs into them.</summary>
public sealed class RestBehind : Behaviour
{
    /// <summary>How far behind the camera's plane a ball must be before it is stopped.</summary>
    public const float Margin = 5f;

    private readonly List<RigidBody> bodies = new();
    private Camera? camera;

    /// <summary>Watches a ball's body from now on.</summary>
    public void Track(RigidBody body) => bodies.Add(body);

    protected override void OnFrame()
    {
        // The camera the run started with: while the shop's camera draws, the game's is off and nothing is judged.
        if (camera == null || camera.IsDestroyed) camera = Camera.Main;
        if (camera == null || !camera.Enabled || !camera.SceneObject.ActiveInHierarchy) return;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var rb = bodies[i];
            if (rb.IsDestroyed)
            {
                bodies[i] = bodies[^1];
                bodies.RemoveAt(bodies.Count - 1);
                continue;
            }
            if (rb.IsSleeping || rb.IsKinematic) continue;
            if (Vector3.Dot(rb.Transform.Position - eye, forward) < -Margin) rb.Sleep();
        }
    }
}
