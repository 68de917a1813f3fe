using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>A bomb on the lane: slides from side to side until the vehicle touches it, then blows the loose balls
/// around it away. Balls the vehicle already pushes (on the track layer) stay where they are.</summary>
public class scr_BOOM : Behaviour
{
    // ---- editor values ----
    /// <summary>Radius of the blast sphere and of the explosion force.</summary>
    public float radius = 30f;
    /// <summary>Rate of the sliding motion; replaced by a random value at start.</summary>
    public float speed = 2.5f;
    /// <summary>Length of the slide along x, centred on the start position.</summary>
    public float moveDist = 5f;
    /// <summary>Blast strength; the force applied is stärke / 1000.</summary>
    public float stärke = 1f;
    public ParticleSystem? ps;
    /// <summary>The burning fuse, hidden when the bomb goes off.</summary>
    public SceneObject? obj_fire;

    private Transform? tr_self;
    private Vector3 v3_right, v3_left;
    private bool bl_toRight;
    private bool bl_armed = true;

    /// <summary>Still waiting for the vehicle.</summary>
    public bool Armed => bl_armed;

    private static readonly List<Collider> hits = new();

    protected override void OnStart()
    {
        tr_self = Transform;
        var p = tr_self.LocalPosition;
        (v3_left, v3_right) = HazardSlide.Ends(p, moveDist);
        bl_toRight = GameRandom.Range(0, 2) == 1;
        speed = GameRandom.Range(2f, 3f);
    }

    protected override void OnFrame()
    {
        if (!bl_armed || tr_self == null) return;
        tr_self.LocalPosition = HazardSlide.Step(tr_self.LocalPosition, v3_left, v3_right, ref bl_toRight, speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!bl_armed || other.SceneObject.Tag != Tags.Player) return;
        Explode();
    }

    private void Explode()
    {
        ps?.Play();
        var centre = Transform.Position;
        var world = SceneObject.World ?? World.Current!;
        world.Physics.OverlapSphere(centre, radius, hits);
        obj_fire?.SetActive(false);
        float force = stärke / 1000f;
        int thrown = 0;
        foreach (var c in hits)
        {
            if (c.SceneObject.Layer == Layers.Track || c.AttachedRigidBody is not { } rb) continue;
            rb.AddExplosionForce(force, centre, radius);
            if (c.SceneObject.Tag == Tags.Ball) thrown++;
        }
        hits.Clear();
        LossFeedback.Lost(this, centre, thrown);
        LossFeedback.Shake();
        bl_armed = false;
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = false;
    }
}
