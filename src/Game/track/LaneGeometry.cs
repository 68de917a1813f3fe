namespace Game;

/// <summary>Where the vehicle can go at each stage size. The steering clamp keeps the vehicle's centre within
/// <see cref="Clamp"/>; its model (arms and lid) is <see cref="ModelHalfWidth"/> of its own units either side of
/// that, so the lane's walls stand at <see cref="WallX"/> and the ground reaches them.</summary>
public static class LaneGeometry
{
    /// <summary>Half the width of the vehicle's model: the arms' outer faces and the lid over them.</summary>
    public const float ModelHalfWidth = TrackSizes.ScoopHalfWidth + 0.2f;
    /// <summary>Air between the model at the clamp and the wall's face.</summary>
    public const float Gap = 0.3f;
    public const float StartScale = 1.5f;

    /// <summary>Half the width of the track of a stage (30 wide, times 1.125 per stage).</summary>
    public static float TrackHalf(int stage) => 15f * MathF.Pow(1.125f, stage);

    /// <summary>The vehicle's scale while it drives on a stage: it starts at 1.5 and grows to 1.8 + 0.25 per passed
    /// stage at each size-up.</summary>
    public static float Scale(int stage) => stage <= 0 ? StartScale : 1.8f + 0.25f * stage;

    /// <summary>The steering clamp on a stage. The basin of the stage before sets it while the vehicle still has that
    /// stage's size, before it grows.</summary>
    public static float Clamp(int stage) => stage <= 0
        ? 15f - 2f * StartScale
        : 30f * MathF.Pow(1.125f, stage) * 0.5f - 2f * Scale(stage - 1);

    /// <summary>How far from the lane's middle the model reaches at the clamp.</summary>
    public static float Reach(int stage) => Clamp(stage) + ModelHalfWidth * Scale(stage);

    /// <summary>The inner face of the lane's walls on a stage.</summary>
    public static float WallX(int stage) => Reach(stage) + Gap;

    /// <summary>The stage whose track is this wide (half width).</summary>
    public static int StageOf(float trackHalf) =>
        Math.Max(0, (int)MathF.Round(MathF.Log(MathF.Max(trackHalf, 1f) / 15f) / MathF.Log(1.125f)));

    /// <summary>Stage-root z (the stage centre is 0) from which the walls stand at the next stage's width: the vehicle
    /// grows standing at the stop line and drives the rest of this stage at its new size.</summary>
    public static float FlareFrom(float trackLength) => trackLength * 0.5f - 4.5f - TrackSizes.StopAhead - 14f;
}
