using Engine.Platform;

namespace App;

// Replays: a recorded run played again in a private folder.
public static partial class Launcher
{
    /// <summary>A recorded run is played in a fresh private folder holding the save and settings it started from,
    /// so the player's own progress is neither read nor touched; the folder goes when the replay ends.</summary>
    private static int RunReplay(AppOptions o, Game.ReplayData replay)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"{Application.FolderName}-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (replay.Save != null) File.WriteAllBytes(Game.SaveFile.PathIn(folder), replay.Save);
            if (replay.Settings != null) File.WriteAllText(Path.Combine(folder, Game.Settings.FileName), Game.Settings.ToJson(replay.Settings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot make a folder to replay in: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        if (!replay.Complete)
            Console.Error.WriteLine($"warning: the recording stops without its closing line (the run ended early); replaying the {replay.Frames.Length} frames it holds");
        try { return RunGame(o with { DataDir = folder, Seed = replay.Seed, Levels = replay.Levels, Autoplay = false }, replay); }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
