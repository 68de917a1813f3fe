using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>During the run, how many balls the scoop carries against what the next basin needs ("12 / 25"): the
/// balls inside the vehicle's reach, the volume whose balls it throws at the stop line. Shown only while the run
/// goes and no card is open.</summary>
public sealed class ScoopReadout : Behaviour
{
    public CanvasGroup? group;
    public Text? text, textOut;

    [NotCloned] private BoxCollider? reach;
    [NotCloned] private readonly List<SceneObject> balls = new();
    [NotCloned] private bool ballsFound;
    [NotCloned] private int shownCarried = -1, shownNeed = -2;
    [NotCloned] private float lastScoop = float.NegativeInfinity;
    /// <summary>The shortest time between two scoop sounds, and their share of the effects' volume.</summary>
    public const float ScoopGap = 0.15f, ScoopVolume = 0.6f;

    /// <summary>Balls in the scoop now.</summary>
    public int Carried { get; private set; }

    protected override void OnLateFrame()
    {
        bool running = scr_Game.bl_start && !scr_Game.EndCardShown && scr_Game.stageNow < scr_Game.scr_cup.Count;
        if (group != null) group.Alpha = running ? 1f : 0f;
        if (!running) return;
        if (!ballsFound)
        {
            // The level is built with the scene and its balls are all there at the tap that starts the run.
            ballsFound = true;
            (SceneObject.World ?? World.Current)?.FindAllWithTag(Tags.Ball, balls);
            reach = SceneObject.Find("Player")?.Transform.Find("Rig")?.Find("Reach")?.Owner.GetComponent<BoxCollider>();
        }
        int carried = CountCarried();
        // Balls taken in are heard softly, no more often than every ScoopGap however many come.
        if (carried > Carried && scr_Player.bl_move && Time.Elapsed - lastScoop >= ScoopGap)
        {
            lastScoop = Time.Elapsed;
            scr_Sounds.PlayOnce(SoundBank.Get("scoop"), ScoopVolume);
        }
        Carried = carried;
        var cup = scr_Game.scr_cup[scr_Game.stageNow];
        int need = cup.bl_bonusLine ? -1 : cup.i_ballNeed;
        if (Carried == shownCarried && need == shownNeed) return;
        shownCarried = Carried;
        shownNeed = need;
        Labels.SetPair(text, textOut, need < 0 ? Labels.Num(Carried) : Labels.Num(Carried) + " / " + Labels.Num(need));
    }

    private int CountCarried()
    {
        if (reach == null || reach.IsDestroyed) return 0;
        Matrix4x4.Invert(reach.Transform.LocalToWorldMatrix, out var m);
        Vector3 c = reach.Center, h = reach.Size * 0.5f;
        int n = 0;
        foreach (var b in balls)
        {
            if (b.IsDestroyed || !b.ActiveInHierarchy || b.Layer == Layers.Counted) continue;
            var p = MathX.TransformPoint(b.Transform.Position, m) - c;
            if (MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y && MathF.Abs(p.Z) <= h.Z) n++;
        }
        return n;
    }
}
