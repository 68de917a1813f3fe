namespace Engine.Platform;

/// <summary>The last-resort data folder in the shared temporary folder, and making a data folder ready. Anyone on
/// the machine could have made that name first, or left it open to all.</summary>
public static class DataFolder
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The temporary folder the fallback goes in: TMPDIR when it is an absolute path, else /tmp. A
    /// relative TMPDIR would put the save wherever the game was started from.</summary>
    public static string TempRoot(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows()) return Path.GetTempPath();
        string? t = env("TMPDIR");
        return !string.IsNullOrEmpty(t) && Path.IsPathFullyQualified(t) ? Path.TrimEndingDirectorySeparator(t) : "/tmp";
    }

    /// <summary>Whether a path is the fallback in the temporary folder rather than a folder of the user's own.</summary>
    public static bool IsShared(string path, Func<string, string?> env)
    {
        string root = Path.TrimEndingDirectorySeparator(TempRoot(env)) + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>Creates the data folder, private to the user when new. A shared one must also be a real folder (not
    /// a link) of this user, and is made private when it was not (throws <see cref="IOException"/> otherwise).</summary>
    public static void Make(string path, bool shared)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        Directory.CreateDirectory(path, Private);
        if (!shared) return;
        if (SafeFile.KindOf(path) != FileKind.Directory) throw new IOException($"{path} is not a folder");
        long owner = SafeFile.OwnerOf(path);
        if (owner >= 0 && owner != SafeFile.UserId) throw new IOException($"{path} belongs to another user");
        if ((File.GetUnixFileMode(path) & ~Private) != 0)
        {
            File.SetUnixFileMode(path, Private);
            if ((File.GetUnixFileMode(path) & ~Private) != 0) throw new IOException($"{path} cannot be made private");
        }
    }
}
