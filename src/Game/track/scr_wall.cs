using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>A wall that slides across the lane and takes every ball that touches it; the vehicle drives through.</summary>
public class scr_wall : Behaviour
{
    // ---- editor values (the blast fields belong to the bomb and are not used here) ----
    public float radius = 30f;
    public float speed = 2.5f;
    /// <summary>Length of the slide along x, centred on the start position.</summary>
    public float moveDist = 5f;
    public float stärke = 1f;
    public ParticleSystem[] ps = [];

    private Transform? tr_self;
    private Vector3 v3_right, v3_left;
    private bool bl_toRight;

    /// <summary>Where the wall will be after the given number of frames of dt each (for the autopilot, which plans
    /// its way past it); the wall itself does not move.</summary>
    public float PredictX(int frames, float dt)
    {
        if (tr_self == null) return Transform.Position.X;
        var p = tr_self.Position;
        bool toRight = bl_toRight;
        for (int i = 0; i < frames; i++) p = HazardSlide.Step(p, v3_left, v3_right, ref toRight, speed * dt);
        return p.X;
    }

    protected override void OnStart()
    {
        tr_self = Transform;
        // Placed in world space: the wall's group is mirrored and turned by the builder before this runs.
        var p = tr_self.Position;
        (v3_left, v3_right) = HazardSlide.Ends(p, moveDist);
    }

    protected override void OnFrame()
    {
        if (tr_self == null) return;
        tr_self.Position = HazardSlide.Step(tr_self.Position, v3_left, v3_right, ref bl_toRight, speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Tag == Tags.Player) return;
        if (o.Tag == Tags.Ball) LossFeedback.Lost(this, o.Transform.Position);
        o.SetActive(false);
    }
}
