namespace App;

/// <summary>Everything the command line can set.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public (int W, int H)? Window { get; init; }
    public bool Fullscreen { get; init; }
    public bool Msaa { get; init; }
    public string? Screenshot { get; init; }
    public string? FrameLog { get; init; }
    public bool Demo { get; init; }
    public bool SaveInfo { get; init; }
    public string? Show { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int? Level { get; init; }
    /// <summary>The simulated mobile host, when asked for.</summary>
    public Game.SimHostSettings? Host { get; init; }
    /// <summary>Diagnostic: mute the game the ad manager's way from the first to the second time (seconds).</summary>
    public (double From, double To)? MuteBetween { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public string? WriteIcon { get; init; }
}
