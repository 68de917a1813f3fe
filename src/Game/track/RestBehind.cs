using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>Puts the balls the camera has left behind to sleep, and stops the hazards it has left behind. Nothing
/// reaches them again and no one sees them, but with no drag a basin's counted balls rolled about for the rest of the
/// level and kept more than half the level's bodies awake, and every sliding hazard moved its volumes in physics each
/// frame. Sleeping, balls still wake if something awake runs into them.</summary>
public sealed class RestBehind : Behaviour
{
    /// <summary>How far behind the camera's plane a ball must be before it is stopped.</summary>
    public const float Margin = 5f;

    /// <summary>How far behind the camera's plane a hazard must be before it stops: a sliding wall is wide.</summary>
    public const float MoverMargin = 15f;

    private readonly List<RigidBody> bodies = new();
    private readonly List<Behaviour> movers = new();
    private Camera? camera;

    /// <summary>Watches a ball's body from now on.</summary>
    public void Track(RigidBody body) => bodies.Add(body);

    /// <summary>Switches the behaviour off once its object is behind the camera (a hazard that slides).</summary>
    public void TrackMover(Behaviour mover) => movers.Add(mover);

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
        for (int i = movers.Count - 1; i >= 0; i--)
        {
            var m = movers[i];
            if (m.IsDestroyed || !m.HasObject)
            {
                movers[i] = movers[^1];
                movers.RemoveAt(movers.Count - 1);
                continue;
            }
            if (m.Enabled && Vector3.Dot(m.Transform.Position - eye, forward) < -MoverMargin) m.Enabled = false;
        }
    }
}
