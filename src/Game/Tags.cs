namespace Game;

/// <summary>The tags the game gives its objects and asks about.</summary>
public static class Tags
{
    /// <summary>What an object is until tagged: the engine's default.</summary>
    public const string Untagged = "Untagged";
    /// <summary>A ball of a basin's group: the vehicle throws it, the basin counts it.</summary>
    public const string Ball = "Ball";
    /// <summary>The vehicle and its scoop.</summary>
    public const string Player = "Player";
    /// <summary>The stop volume before each basin.</summary>
    public const string Stop = "Stop";
    /// <summary>A hazard that takes the balls it touches.</summary>
    public const string Enemy = "Enemy";
    /// <summary>A bomb or a moving wall.</summary>
    public const string BOOM = "BOOM";
    /// <summary>A part that only shows: dressing of a hazard, a sign, an effect.</summary>
    public const string Deko = "Deko";
    /// <summary>The lane markings that turn into the bonus line's colour.</summary>
    public const string bonuslinerand = "bonuslinerand";
}
