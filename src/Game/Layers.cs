namespace Game;

/// <summary>The physics layers of the run. Every pair collides unless <see cref="GameScene.SetLayers"/> says otherwise.</summary>
public static class Layers
{
    /// <summary>Track, walls, props, and balls the vehicle has touched.</summary>
    public const int Track = 0;
    /// <summary>The vehicle's solid body and scoop arms.</summary>
    public const int Player = 8;
    /// <summary>Balls a basin has counted: they neither touch nor trigger the vehicle.</summary>
    public const int Counted = 9;
    /// <summary>The vehicle's scoop: its arms and its reach, the trigger that finds the balls it touches and throws.
    /// It meets balls, hazards and warning signs, but not the stop volume, so the scoop's size (which grows with the
    /// vehicle) does not change where the vehicle stands.</summary>
    public const int Scoop = 10;
    /// <summary>Balls no one has touched yet.</summary>
    public const int Loose = 11;
    /// <summary>The hazards' warning volumes.</summary>
    public const int Warn = 12;
    /// <summary>The stop volume before each basin: it meets only the vehicle's body.</summary>
    public const int StopLine = 13;
}
