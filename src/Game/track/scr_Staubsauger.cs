using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game;

/// <summary>The vacuum that travels ahead of the vehicle after a perfect basin: balls inside it are drawn towards it.</summary>
public class scr_Staubsauger : Behaviour
{
    public const float PullSpeed = 15f;

    private Transform? tr_self;
    private Vector3 v3_pull;

    protected override void OnStart() => tr_self = Transform;

    protected override void OnTriggerEnter(Collider other) => Pull(other);
    protected override void OnTriggerStay(Collider other) => Pull(other);

    private void Pull(Collider other)
    {
        if (other.SceneObject.Tag != Tags.Ball || other.AttachedRigidBody is not { } rb) return;
        var d = (tr_self ?? Transform).Position - other.Transform.Position;
        d.Y = 0f;
        // A ball right at the centre gets no direction rather than NaN.
        v3_pull = MathX.SafeNormalize(d);
        rb.Velocity = v3_pull * PullSpeed;
    }
}
