namespace Game;

/// <summary>A recorded run as read back: how it started (seed, the save and settings it started from, the screen),
/// its frames and the level lines it printed.</summary>
public sealed record ReplayData(string GameVersion, int Seed, int Level, int? Levels, byte[]? Save, SettingsData? Settings,
    int Width, int Height, ReplayFrame[] Frames, string[] Results, bool Complete);
