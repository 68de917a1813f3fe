/*
 * Runs a one-shot sign animation. OnStart stores the sign's built scale and hides it, a
 * Player-tagged collider in the trigger starts it through Show, and OnFrame steps it through grow,
 * hold and shrink, each phase clearing its own flag and setting the next. Nothing resets bl_shown,
 * so later contacts are ignored.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game;

/// <summary>A warning sign that pops up once when the vehicle comes near: it grows, holds for 0.75 s and shrinks away.</summary>
public class scr_ExclamationMark : Behaviour
{
    /// <summary>The sign.</summary>
    public Transform? tr_image;

    private Vector3 v3_imageScale;
    private bool bl_grow, bl_hold, bl_shrink;
    private float fl_holdTime;
    private bool bl_shown;

    /// <summary>
    /// Scale rates run along the whole vector: at 0.5 per axis the length is 0.866, so growing
    /// takes about 0.43 s and shrinking 0.14 s. WarnReach also derives its lead from GrowRate.
    /// </summary>
    public const float GrowRate = 2f, HoldSeconds = 0.75f, ShrinkRate = 6f;

    /// <summary>The sign has been set off (it shows once per object).</summary>
    public bool Shown => bl_shown;

    protected override void OnStart()
    {
        if (tr_image == null) return;
        v3_imageScale = tr_image.LocalScale;
        tr_image.Owner.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => Show(other);
    protected override void OnTriggerStay(Collider other) => Show(other);

    private void Show(Collider other)
    {
        if (bl_shown || tr_image == null || other.SceneObject.Tag != Tags.Player) return;
        tr_image.LocalScale = Vector3.Zero;
        tr_image.Owner.SetActive(true);
        bl_grow = true;
        bl_shown = true;
    }

    protected override void OnFrame()
    {
        if (tr_image == null) return;
        float dt = Time.DeltaTime;
        if (bl_grow)
        {
            tr_image.LocalScale = MathX.MoveTowards(tr_image.LocalScale, v3_imageScale, GrowRate * dt);
            if (tr_image.LocalScale == v3_imageScale) { bl_grow = false; bl_hold = true; }
        }
        // Not an else: the frame that finishes growing already counts its dt towards the hold.
        if (bl_hold)
        {
            fl_holdTime += dt;
            if (fl_holdTime >= HoldSeconds) { bl_hold = false; bl_shrink = true; fl_holdTime = 0f; }
        }
        if (bl_shrink)
        {
            tr_image.LocalScale = MathX.MoveTowards(tr_image.LocalScale, Vector3.Zero, ShrinkRate * dt);
            if (tr_image.LocalScale == Vector3.Zero) { bl_shrink = false; tr_image.Owner.SetActive(false); }
        }
    }
}
