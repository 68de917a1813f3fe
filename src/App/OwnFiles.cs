using Engine.Platform;

namespace App;

/// <summary>The files of a data folder the game keeps, which an output asked for on the command line must not be:
/// a recording written over the save destroyed it.</summary>
internal static class OwnFiles
{
    public const string LogName = "game.log";

    private static readonly string[] Names = [Game.SaveFile.FileName, Game.Settings.FileName, LogName, LogName + ".1", Game.SaveFile.LockName];

    /// <summary>The name of the data folder's own file that <paramref name="path"/> leads to, or null.</summary>
    public static string? Clash(string path, string dataFolder)
    {
        foreach (var name in Names)
            if (SafeFile.SameFile(path, Path.Combine(dataFolder, name))) return name;
        return null;
    }

    /// <summary>One line and true when --record or --frame-log names one of the files of the data folder the
    /// run will use (computed only: nothing is made yet).</summary>
    public static bool Refuse(AppOptions o)
    {
        if (o.Record == null && o.FrameLog == null) return false;
        string dataFolder = o.DataDir != null ? Path.GetFullPath(o.DataDir) : Application.DefaultDataPath();
        foreach (var (option, path) in new[] { ("--record", o.Record), ("--frame-log", o.FrameLog) })
        {
            if (path == null || Clash(path, dataFolder) is not { } name) continue;
            Console.Error.WriteLine($"error: {option} {path} is the game's own {name} in {dataFolder}; choose another file");
            return true;
        }
        return false;
    }
}
