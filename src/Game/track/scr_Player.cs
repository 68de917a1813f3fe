/*
 * Turns pointer movement into the vehicle's motion and runs its cycle of stopping, throwing and
 * growing. OnFrame writes steerTarget, and OnFixedStep turns that into the body's velocity, with
 * forward speed only while bl_move is set. Touching a stop line clears bl_move, which lets
 * OnTriggerStay throw the balls, and flags the current entry of scr_Game.scr_cup. Once bl_sizeUp
 * is set, SizeUp grows the vehicle over several frames and sets bl_move again. The static fields
 * are the channel to other classes and outlive any one vehicle, so ResetStatics and OnStart have
 * to clear them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;

namespace Game;

/// <summary>The player's vehicle: drives forward on its own, follows the pointer sideways inside the lane, stops
/// at each stop line and throws the balls it touches into the basin, grows after each passed stage.</summary>
public class scr_Player : Behaviour
{
    // ---- shared with the basins, the level controller and the shop ----
    public static Transform? tr;
    public static BoxCollider? box_2;
    /// <summary>The vehicle may drive.</summary>
    public static bool bl_move = false;
    /// <summary>Half width of the lane: the steering target stays within ±rand.</summary>
    public static float rand = 0f;
    public static bool done = false;
    public static bool perfect = false;
    public static Transform? tr_targetStaubsaugerS;
    public static float playerSpeed = 50f;
    public static TrailRenderer? trailS;
    public static bool bl_sizeUp = false;
    public static float fl_scale = 1.8f;
    public static float fl_camScale = 1f;
    public static MeshRenderer? mr;
    public static Material? mat_perfectS;
    public static Material? mat_normal;

    /// <summary>
    /// Static fields survive the scene, so without this a second game in the same process would
    /// begin with the last one's objects and flags. The values repeat the initialisers above; a new
    /// static field needs an entry here too.
    /// </summary>
    internal static void ResetStatics()
    {
        tr = null; box_2 = null; bl_move = false; rand = 0f; done = false; perfect = false;
        tr_targetStaubsaugerS = null; playerSpeed = 50f; trailS = null; bl_sizeUp = false;
        fl_scale = 1.8f; fl_camScale = 1f; mr = null; mat_perfectS = null; mat_normal = null;
    }

    // ---- scene references ----
    public BoxCollider? box;
    public Transform? tr_targetStaubsauger;
    public TrailRenderer? trail;
    public Color c_trail2 = Color.White;
    public scr_Game? scr_game;
    public Transform? staub_par;
    public Material? mat_perfect;
    public SceneObject? winEffect;

    // ---- set by code ----
    public float sensitivity = 8f;
    public Vector3 camTiltTarget = new(-7.5f, 0f, 0f);
    public Vector3 ballPushVelocity = new(0f, 5f, 62f);
    public RigidBody? body;
    public Transform? camera;
    public Vector3 camOffset, camOffsetStart;
    public Vector3 steerTarget;
    public float touchAnchor;
    public float forwardSpeed;
    public Vector3 sizeTarget;

    protected override void OnCreate()
    {
        tr_targetStaubsaugerS = tr_targetStaubsauger;
        tr = Transform;
        Application.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        // Clears what an earlier vehicle left in the statics. rand and perfect are not touched
        // here, so values set before this runs stay in force.
        done = false;
        bl_move = false;
        box_2 = box;
        fl_scale = 1.8f;
        fl_camScale = 1f;
        bl_sizeUp = false;
        playerSpeed = 50f;
        scr_Perm.GetDifficulty();

        mat_perfectS = mat_perfect;
        // The skin copies are children 2 on; the star colour goes on the one shown (skin 0's copy is child 2).
        mr = ShownSkin(Transform) ?? (Transform.ChildCount > 2 ? Transform.GetChild(2).Owner.GetComponent<MeshRenderer>() : null);
        // Kept so that FollowShownSkin can recognise a star (mr showing any other material) and
        // put the plain skin back.
        mat_normal = mr?.Material;

        body = GetComponent<RigidBody>();
        camera = Camera.Main?.Transform;
        // Measured from the camera to the vehicle, which is why the follow step subtracts it.
        // camOffsetStart stays as the base that SizeUp scales from.
        if (camera != null) camOffset = camOffsetStart = Transform.Position - camera.Position;

        if (trail != null)
        {
            trail.ColorGradient.SetKeys([(c_trail2, 0f), (c_trail2, 1f)], [(0.15f, 0f), (0f, 1f)]);
            trailS = trail;
        }
    }

    private static MeshRenderer? ShownSkin(Transform vehicle)
    {
        for (int i = 2; i < vehicle.ChildCount; i++)
        {
            var o = vehicle.GetChild(i).Owner;
            if (o.ActiveSelf && o.GetComponent<MeshRenderer>() is { } r) return r;
        }
        return null;
    }

    /// <summary>The shop changed the skin the vehicle shows: the star colour moves to it (and a star already
    /// showing goes with it).</summary>
    public static void FollowShownSkin()
    {
        if (tr == null || tr.Owner.IsDestroyed) return;
        var shown = ShownSkin(tr);
        if (shown == null || shown == mr) return;
        bool starred = mr != null && !mr.IsDestroyed && mat_normal != null && mr.Material != mat_normal;
        // The order matters: the old renderer gets its own material back before mr moves on, and
        // mat_normal is read from the new renderer before the star goes on it. Otherwise the star
        // would be remembered as the normal material.
        if (starred) mr!.Material = mat_normal;
        mr = shown;
        mat_normal = shown.Material;
        if (starred) shown.Material = mat_perfectS;
    }

    /// <summary>The start screen's tap area.</summary>
    public void GameStartOnClick()
    {
        if (scr_Shop.JustClosed) { Log.Info("start tap ignored: the shop has just closed"); return; }
        Log.Info("start tapped");
        scr_game?.GameStart();
    }

    /// <summary>
    /// Makes steering depend on the share of the screen crossed, not on pixels: with sensitivity 8,
    /// one unit takes 8 pixels at width 720 and 16 at 1440.
    /// </summary>
    private static float ScreenScale => Screen.Width / 720f;

    protected override void OnFrame()
    {
        if (body == null) return;
        // Stores the pointer position that stands for x = 0, so a new press steers from where the
        // vehicle is and does not jump to the finger. At width 720, with the body at x = 2 and a
        // press at 400, the anchor is 384; moving to 408 gives (408 - 384) / 8 = 3, before the
        // clamp to ±rand.
        if (Input.PointerDown) touchAnchor = Input.PointerPosition.X - body.Position.X * sensitivity * ScreenScale;
        if (!scr_Game.isStart) return;
        if (Input.PointerHeld)
            steerTarget.X = Math.Clamp((Input.PointerPosition.X - touchAnchor) / sensitivity / ScreenScale, -rand, rand);
        if (bl_sizeUp) SizeUp();
    }

    protected override void OnFixedStep()
    {
        if (!scr_Game.isStart || body == null) return;
        float dt = Time.DeltaTime;
        if (scr_Game.bl_start)
        {
            var p = body.Position;
            // The speed is proportional to the distance left, so the vehicle eases into the
            // target: with dt 0.02 the factor is 20, and 1 unit off gives 20 units per second. Z
            // is overwritten below.
            var v = (steerTarget - p) * dt * 1000f;
            // A fiftieth of playerSpeed per step: from standstill, 50 steps reach full speed.
            if (bl_move && forwardSpeed < playerSpeed) forwardSpeed += playerSpeed / 50f;
            v.Z = bl_move ? forwardSpeed : 0f;
            body.Velocity = v;
            // Pins the height to 0 on every step; x and z are written back as read, so only the
            // velocity moves them.
            body.Position = new Vector3(p.X, 0f, p.Z);
            if (tr_targetStaubsauger != null) tr_targetStaubsauger.Position = new Vector3(p.X, 0f, p.Z + 4.5f);
        }
        if (camera != null)
        {
            if (done) camera.LocalRotation = MathX.RotateTowards(camera.LocalRotation, MathX.Euler(camTiltTarget), dt * 12f);
            else camera.Position = Transform.Position - camOffset;
        }
    }

    private void SizeUp()
    {
        float dt = Time.DeltaTime;
        // The height stays near two thirds of the width: fl_scale 1.8 gives about (1.8, 1.2, 1.8).
        sizeTarget = new Vector3(fl_scale, fl_scale * 0.6666f, fl_scale);
        Transform.LocalScale = MathX.MoveTowards(Transform.LocalScale, sizeTarget, 2f * dt);
        // Scaled from the starting offset, so fl_camScale is an absolute factor and repeated
        // growth does not compound.
        var camTarget = camOffsetStart * fl_camScale;
        camOffset = MathX.MoveTowards(camOffset, camTarget, 12f * dt);
        // The exact comparison relies on MoveTowards ending on the target itself; a smoothing that
        // only came close would leave bl_sizeUp set and the vehicle standing.
        if (Transform.LocalScale == sizeTarget && camOffset == camTarget)
        {
            bl_sizeUp = false;
            bl_move = true;
            if (trailS != null) trailS.Emitting = true;
            if (tr_targetStaubsauger != null) tr_targetStaubsauger.LocalScale = Transform.LocalScale;
            if (staub_par != null) staub_par.LocalScale += new Vector3(0.2f);
            if (perfect) tr_targetStaubsaugerS?.Owner.SetActive(true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Tag == Tags.Stop)
        {
            // stageNow counts from 0, so with i_stages 3 the effect appears at the stop line met
            // while stageNow is 2.
            if (scr_Game.stageNow >= scr_Perm.i_stages - 1 && winEffect != null)
                SceneObject.Instantiate(winEffect, o.Transform.Position, Quaternion.Identity);
            forwardSpeed = 0f;
            if (trailS != null) trailS.Emitting = false;
            // With its box off, the line cannot stop the vehicle again when it drives on.
            if (o.GetComponent<BoxCollider>() is { } stopBox) stopBox.Enabled = false;
            if (box_2 != null) box_2.Enabled = false;
            bl_move = false;
            if (scr_Game.stageNow < scr_Game.scr_cup.Count) scr_Game.scr_cup[scr_Game.stageNow].bl_check = true;
            tr_targetStaubsauger?.Owner.SetActive(false);
        }
        else if (o.Tag == Tags.Ball) o.Layer = Layers.Track;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (bl_move || other.SceneObject.Tag != Tags.Ball) return;
        var rb = other.AttachedRigidBody;
        // Set and not added, so a ball that stays in the trigger keeps one throw speed instead of
        // gaining more with each call.
        if (rb != null) rb.Velocity = ballPushVelocity;
    }
}
