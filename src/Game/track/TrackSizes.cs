namespace Game;

/// <summary>Sizes of the run that its behaviours reckon with and its builders build to: the vehicle's scoop and
/// reach, the stop volume, the hazard sign and where the scenery begins.</summary>
public static class TrackSizes
{
    /// <summary>Half the width of the scoop between its arms, in the vehicle's units.</summary>
    public const float ScoopHalfWidth = 4.1f;
    /// <summary>The vehicle's reach in its own units: from the blade's front, this deep and this wide.</summary>
    public const float ReachFrom = 2f, ReachDepth = 8.5f, ReachWidth = 9.5f;
    /// <summary>How far before the stop marker the vehicle's body meets the stop volume (36 units before the pit).</summary>
    public const float StopAhead = 36f;
    /// <summary>The hazard sign's own scale: it grows at 2 per second along its scale vector, so it is up in 0.43 s.</summary>
    public const float SignScale = 0.5f;
    /// <summary>No scenery comes nearer the lane's centre line than this.</summary>
    public const float SceneryInner = 27f;
}
