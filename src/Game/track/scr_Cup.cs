using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>The basin at the end of a stage: counts the balls thrown in, decides one second after the vehicle
/// stopped, turns its bridge down, advances the stage and widens the lane; the last basin wins the level.</summary>
public class scr_Cup : Behaviour
{
    // ---- scene references ----
    public Transform? tr_bridge;
    public Text? txt_ballCount;
    public ParticleSystem[] ps = [];
    public ParticleSystem? psHell;
    public Transform? tr_L, tr_R, tr_parRays, stop;
    public SceneObject? effectSplash;
    public SceneObject? winEffect;

    // ---- set by code ----
    public int i_ballMax;
    public int i_ballNeed;
    public int i_ballCount;
    public bool bl_check;
    public float checkTimer;
    /// <summary>Turn the bridge down as if the basin held enough balls.</summary>
    public bool bl_rotate;
    public bool bl_bonusLine;
    public bool red;
    public bool pulsing, pulseGrowing = true;
    public Vector3 pulseScale = new(1f, 1.1f, 1.1f), restScale = Vector3.One;
    public Text? gemsText, gemsTextOut;

    private static readonly Quaternion bridgeDown = MathX.Euler(0f, -90f, 90f);
    private static readonly Color green = MathX.HsvToRgb(0.30555555f, 0.75f, 1f), greenEdge = MathX.HsvToRgb(0.44444445f, 1f, 0.5f);
    private static readonly Color redText = MathX.HsvToRgb(0f, 0.75f, 1f), redEdge = MathX.HsvToRgb(0f, 1f, 0.5f);

    private Transform Body => tr_bridge?.Parent ?? Transform;

    protected override void OnStart()
    {
        if (scr_Player.tr != null) scr_Player.rand = 15f - 2f * scr_Player.tr.LocalScale.X;
        var gems = scr_Game.obj_gemsS;
        if (gems != null && !gems.IsDestroyed && gems.Transform.ChildCount > 1)
        {
            var label = gems.Transform.GetChild(1);
            gemsText = label.Owner.GetComponent<Text>();
            if (label.ChildCount > 0) gemsTextOut = label.GetChild(0).Owner.GetComponent<Text>();
        }
    }

    public void Init(int balls)
    {
        MakeSplashes(); // with the level, on the loading frame
        i_ballNeed = (int)(balls * 0.5f);
        i_ballMax = balls;
        ShowCount();
        if (bl_bonusLine)
        {
            if (psHell != null) psHell.StartColor = MathX.HsvToRgb(0.8333333f, 1f, 1f);
            if (txt_ballCount != null) txt_ballCount.Value = "Arrive";
        }
        restScale = Body.LocalScale;
        pulseScale = new Vector3(restScale.X * 1.1f, restScale.Y * 1.1f, restScale.Z);
    }

    /// <summary>Beside the count once the basin holds enough.</summary>
    public const string Tick = " \u2713";

    private void ShowCount()
    {
        if (txt_ballCount == null) return;
        // The tick tells "enough" beside the colour, for a player who cannot tell the green from the red.
        txt_ballCount.Value = bl_bonusLine ? "Arrive"
            : Num(i_ballCount) + "/" + Num(i_ballNeed)
              + (i_ballCount >= i_ballNeed ? Tick : "");
    }

    private void SetCountColour(Color text, Color edge)
    {
        if (txt_ballCount == null) return;
        txt_ballCount.Color = text;
        if (txt_ballCount.SceneObject.GetComponent<Outline>() is { } o) o.Color = edge;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.SceneObject;
        if (!bl_check || ball.Tag != Tags.Ball) return;
        Invoke(splashAt ??= SpwanSplash, ball.Transform.Position.X, 0.3f);
        i_ballCount++;
        if (bl_bonusLine)
        {
            scr_Perm.i_gems++;
            SetPair(gemsText, gemsTextOut, Num(scr_Perm.i_gems));
        }
        scr_Game.i_score = Saturating.Add(scr_Game.i_score, 1);
        ball.Layer = Layers.Counted;
        scr_Game.scoreBounceAnim = true;
        ShowCount();
        if (i_ballCount == i_ballNeed)
        {
            SetCountColour(green, greenEdge);
            red = true;
        }
        else if (i_ballCount < i_ballNeed && red) SetCountColour(redText, redEdge);
        pulsing = true;
        pulseGrowing = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var ball = other.SceneObject;
        // Only a ball this basin counted can be taken off the count: one that fell in before the vehicle stopped
        // was never counted, and subtracting it would drive the counter below zero.
        if (!bl_check || ball.Tag != Tags.Ball || ball.Layer != Layers.Counted) return;
        ball.Layer = Layers.Loose;
        i_ballCount--;
        scr_Game.i_score--;
        ShowCount();
    }

    // A basin keeps a few splashes, made with the level, and plays them again in turn, the oldest next: a new copy per
    // counted ball was six kilobytes of garbage, dozens of them while a basin counts.
    public const int Splashes = 12;
    [NotCloned] private List<(SceneObject Splash, List<ParticleSystem> Systems)>? splashes;
    [NotCloned] private int nextSplash;
    [NotCloned] private Action<float>? splashAt; // made once: a closure per counted ball was garbage

    /// <summary>A splash under the basin at local x.</summary>
    public void SpwanSplash(float x)
    {
        if (effectSplash == null) return;
        MakeSplashes();
        var (splash, systems) = splashes![nextSplash];
        nextSplash = (nextSplash + 1) % splashes.Count;
        splash.Transform.LocalPosition = new Vector3(x, -2f, GameRandom.Range(-10f, 10f));
        foreach (var p in systems) { p.Clear(); p.Play(); }
    }

    private void MakeSplashes()
    {
        if (splashes != null || effectSplash == null) return;
        splashes = new(Splashes);
        for (int i = 0; i < Splashes; i++)
        {
            var s = SceneObject.Instantiate(effectSplash, Transform);
            if (s.GetComponent<AutoDestroy>() is { } d) d.Enabled = false; // kept for the next ball
            var systems = s.GetComponentsInChildren<ParticleSystem>();
            foreach (var p in systems) { p.Stop(); p.Clear(); } // made silent: each plays when a ball comes in
            splashes.Add((s, systems));
        }
    }

    protected override void OnFrame()
    {
        if (bl_check)
        {
            checkTimer += Time.DeltaTime;
            if (checkTimer >= 1f)
            {
                Decide();
                bl_check = false;
            }
        }
        if (bl_rotate) BridgeStep();
    }

    private void Decide()
    {
        if (bl_bonusLine)
        {
            foreach (var p in ps) { p.Play(); scr_Sounds.PlayOnce(scr_Sounds.ac_nextStage_); }
            if (i_ballCount >= i_ballMax) { scr_Sounds.PlayOnce(scr_Sounds.ac_perfect_); scr_Game.ChangePerfectText(true); }
            else scr_Game.ChangePerfectText(false);
            scr_Player.perfect = false;
        }
        else
        {
            if (i_ballCount < i_ballNeed)
            {
                scr_Game.bl_waitEnd = true;
                return;
            }
            scr_Sounds.PlayOnce(scr_Sounds.ac_nextStage_);
            int level = scr_Perm.i_level;
            if ((level + 1) % 5 == 0 && level != 0 && scr_Perm.i_stages == scr_Game.stageNow + 2)
                scr_Game.obj_bonusTextS?.SetActive(true);
            if (i_ballCount < i_ballMax)
            {
                scr_Player.perfect = false;
                scr_Game.ChangePerfectText(false);
                if (scr_Player.mr != null) scr_Player.mr.Material = scr_Player.mat_normal;
                scr_Material.bl_staranim = false;
            }
            else
            {
                foreach (var p in ps) p.Play();
                scr_Sounds.PlayOnce(scr_Sounds.ac_perfect_);
                scr_Player.perfect = true;
                scr_Game.ChangePerfectText(true);
                if (scr_Player.mr != null) scr_Player.mr.Material = scr_Material.mat_starplayer;
                scr_Material.bl_staranim = true;
            }
        }
        bl_rotate = true;
        psHell?.Play();
    }

    private void BridgeStep()
    {
        if (tr_bridge == null) return;
        tr_bridge.LocalRotation = MathX.RotateTowards(tr_bridge.LocalRotation, bridgeDown, 180f * Time.DeltaTime);
        if (!MathX.SameRotation(tr_bridge.LocalRotation, bridgeDown)) return;
        scr_Game.stageNow++;
        scr_LevelBar.ChangeStageColor();
        bl_rotate = false;
        if (scr_Player.box_2 != null) scr_Player.box_2.Enabled = true;
        if (scr_Game.stageNow < scr_Perm.i_stages)
        {
            scr_Player.fl_scale += 0.25f;
            scr_Player.fl_camScale += 0.1f;
            scr_Player.playerSpeed += 5f;
            float vx = scr_Player.tr?.LocalScale.X ?? 1f;
            scr_Player.rand = 30f * MathF.Pow(1.125f, scr_Game.stageNow) * 0.5f - 2f * vx;
            scr_Player.bl_sizeUp = true;
            scr_Game.obj_sizeTextS?.SetActive(true);
            scr_Sounds.PlayOnce(scr_Sounds.ac_sizeUp_);
        }
        else
        {
            scr_Game.won = true;
            scr_Player.done = true;
            scr_Player.bl_move = true;
            if (scr_Player.trailS != null) scr_Player.trailS.Emitting = true;
            scr_Player.playerSpeed = 140f;
            scr_Game.bl_waitEnd = true;
            if (scr_Perm.i_level < SaveCodec.MaxLevel) scr_Perm.i_level++; // a save never holds more than a load accepts
        }
    }

    protected override void OnLateFrame()
    {
        if (!pulsing) return;
        var body = Body;
        float dt = Time.DeltaTime;
        if (pulseGrowing)
        {
            body.LocalScale = MathX.MoveTowards(body.LocalScale, pulseScale, 2f * dt);
            if (body.LocalScale.X == pulseScale.X) pulseGrowing = false;
        }
        else
        {
            body.LocalScale = MathX.MoveTowards(body.LocalScale, restScale, 3f * dt);
            if (body.LocalScale.X == restScale.X)
            {
                pulsing = false;
                pulseGrowing = true;
            }
        }
    }
}
