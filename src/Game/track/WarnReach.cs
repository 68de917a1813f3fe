using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game;

/// <summary>Sizes a hazard's warning volume once the level is built, so that its sign is fully up well before the
/// vehicle gets there at the speed it will drive that stage, and so that the vehicle waiting at the start or
/// standing at the stop line before cannot set it off: there the volume begins just ahead of the vehicle's reach,
/// and it sets off the sign as the vehicle moves off.</summary>
public sealed class WarnReach : Behaviour
{
    /// <summary>How long before the vehicle's reach gets to the hazard its sign is to be fully up.</summary>
    public const float LeadSeconds = 1.25f;
    /// <summary>The sign grows 2 per second along its scale vector, from nothing to its own size.</summary>
    public static float GrowSeconds => TrackSizes.SignScale * MathF.Sqrt(3f) / scr_ExclamationMark.GrowRate;
    /// <summary>How far ahead of the vehicle's centre its reach (the trigger that meets the volume) ends, in its units.</summary>
    public const float ReachFront = TrackSizes.ReachFrom + TrackSizes.ReachDepth;
    /// <summary>Half the depth of the vehicle's body box, in its units: it stops with this much before the stop line.</summary>
    public const float BodyHalf = 1.8f;
    /// <summary>How far past the stop line the vehicle may stand: the step in which it meets the stop volume.</summary>
    public const float StandSlack = 2f;

    /// <summary>World z where the volume begins and ends (after the level is built).</summary>
    public float Near { get; private set; }
    public float Far { get; private set; }

    protected override void OnStart()
    {
        var cups = scr_Game.scr_cup;
        var box = GetComponent<BoxCollider>();
        // Only in a built level (a hazard on its own keeps the volume it was built with).
        if (box == null || cups.Count == 0 || cups.Any(c => c == null || c.IsDestroyed || c.SceneObject.World != SceneObject.World || c.stop == null)
            || scr_Player.tr is not { } vehicle || vehicle.Owner.IsDestroyed || vehicle.Owner.World != SceneObject.World) return;
        float hz = Transform.Position.Z;
        // The stage on which the vehicle drives up to it: hazards between a stop line and its basin are met by the
        // reach before the vehicle stops.
        int stage = 0;
        while (stage < cups.Count - 1 && hz > cups[stage].Transform.Position.Z) stage++;
        // Where the vehicle's reach ends while it waits before this stage: at the start, or standing at the last stop
        // line (it stopped at its old size, a step past the line at most) having grown to this stage's size.
        float scale = LaneGeometry.Scale(stage);
        float waiting = stage == 0
            ? vehicle.Position.Z + ReachFront * vehicle.LocalScale.X
            : cups[stage - 1].stop!.Position.Z - BodyHalf * LaneGeometry.Scale(stage - 1) + StandSlack + ReachFront * scale;
        float speed = scr_Player.playerSpeed + 5f * stage;
        Near = MathF.Max(hz - (GrowSeconds + LeadSeconds) * speed - ReachFront * scale, waiting + 1f);
        Far = hz + 2f;
        // The volume is in the hazard's frame, which the builder may have turned round.
        float dir = MathX.Rotate(Transform.Rotation, Vector3.UnitZ).Z >= 0f ? 1f : -1f;
        float sz = MathF.Abs(Transform.LossyScale.Z);
        if (sz < 1e-4f) return;
        box.Center = box.Center with { Z = ((Near + Far) * 0.5f - hz) * dir / sz };
        box.Size = box.Size with { X = 120f, Z = (Far - Near) / sz };
    }
}
