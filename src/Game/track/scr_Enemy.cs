using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>An enemy on the lane: every ball that reaches it is gone; the vehicle drives through.</summary>
public class scr_Enemy : Behaviour
{
    /// <summary>Not used by the code.</summary>
    public ParticleSystem? ps;
    /// <summary>The enemy's model.</summary>
    public Transform? tr_can;

    protected override void OnStart()
    {
        if (tr_can == null) return;
        // Re-seat the model at the enemy's origin at its own size, whatever the builder did to its parent.
        tr_can.SetParent(null, keepWorld: true);
        tr_can.LocalScale = Vector3.One;
        tr_can.SetParent(Transform, keepWorld: true);
        tr_can.LocalPosition = Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Tag == Tags.Player) return;
        if (o.Tag == Tags.Ball) LossFeedback.Lost(this, o.Transform.Position);
        o.Transform.Position = Vector3.Zero;
        SceneObject.Destroy(o);
    }
}
