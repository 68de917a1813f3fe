using System.Globalization;

namespace Engine.Desktop;

/// <summary>Wall-clock stamps for log lines that a recording made outside the game is lined up with (the sound
/// check): Unix seconds with milliseconds. Never used for anything the game decides.</summary>
public static class WallClock
{
    public static string Stamp() =>
        (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0).ToString("F3", CultureInfo.InvariantCulture);
}
