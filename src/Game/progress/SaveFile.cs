using System.Globalization;
using System.Numerics;
using Engine.Platform;

namespace Game;

/// <summary>Reading and writing data2.dat in a data folder. A write never leaves a half-written save behind: the
/// record goes to a temporary file of this process in the same folder, is flushed to the disk and then renamed over
/// the old one, and the folder is flushed after the rename. Only regular files are read: a link, FIFO or device at
/// the save's name is never followed, never blocks and is never replaced.</summary>
public static class SaveFile
{
    public const string FileName = "data2.dat";
    public const string BadSuffix = ".bad";
    public const string TempSuffix = ".tmp";
    public const string LockName = "data2.lock";
    /// <summary>How many refused files are kept aside; older ones go as new ones come.</summary>
    public const int BadKept = 5;

    public enum ReadStatus { Missing, Ok, Unreadable, Damaged }

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The temporary name of this process: two instances never share one.</summary>
    public static string TempPathIn(string folder) => PathIn(folder) + "." + Environment.ProcessId + TempSuffix;

    /// <summary>Opens the temporary file; tests put a full disk in its place.</summary>
    internal static Func<string, Stream> OpenTemp = CreateTemp;
    /// <summary>Flushes the folder's entries after the rename; tests watch it.</summary>
    internal static Func<string, bool> SyncFolder = SafeFile.SyncFolder;
    internal static void ResetStatics() { OpenTemp = CreateTemp; SyncFolder = SafeFile.SyncFolder; known = null; }

    /// <summary>The bytes a save file is known to hold (this process read or wrote them), and its size and time of
    /// last change just then. A write of the same bytes over a file that still looks so has nothing to change and
    /// is skipped: a level start saves with nothing changed, and the two flushes to the disk would fall in the level's
    /// first frame, for far longer on a slow disk.</summary>
    private sealed record Known(string Path, byte[] Bytes, Stamp Stamp);
    private readonly record struct Stamp(long Length, DateTime Changed);
    private static Known? known;

    /// <summary>Size and time of last change of a regular file (no link followed), or null.</summary>
    private static Stamp? StampOf(string path)
    {
        if (SafeFile.KindOf(path) != FileKind.Regular) return null;
        var info = new FileInfo(path);
        return info.Exists ? new Stamp(info.Length, info.LastWriteTimeUtc) : null;
    }

    private static void Remember(string path, byte[] bytes) =>
        known = StampOf(path) is { } stamp ? new Known(path, (byte[])bytes.Clone(), stamp) : null;

    /// <summary>Reads and decodes the save of a folder. Touches nothing on disk.</summary>
    public static ReadStatus Read(string folder, out Data? data, out string error)
    {
        data = null;
        error = "";
        string path = PathIn(folder);

        byte[] bytes;
        try
        {
            using var fs = SafeFile.OpenRead(path);
            // Size first, so a huge file is never read into memory.
            if (fs.Length > SaveCodec.MaxFileBytes)
            {
                error = $"file too large ({fs.Length} bytes)";
                return ReadStatus.Damaged;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (FileNotFoundException) { return ReadStatus.Missing; }
        catch (DirectoryNotFoundException) { return ReadStatus.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message.ReplaceLineEndings(" ");
            return ReadStatus.Unreadable;
        }

        data = SaveCodec.TryDecode(bytes, out error);
        if (data != null) Remember(path, bytes);
        return data != null ? ReadStatus.Ok : ReadStatus.Damaged;
    }

    /// <summary>Moves a refused save aside as data2.dat.bad.N, N one above the highest already there, so the old
    /// bytes stay available and the next save starts clean; only the last few are kept. A folder (or anything
    /// else) at one of those names is skipped, never replaced. Returns the name used, or "" and why it could not
    /// be moved.</summary>
    public static string KeepAside(string folder, out string error)
    {
        string path = PathIn(folder);
        error = "";
        try
        {
            var taken = BadNumbers(folder);
            BigInteger next = taken.Count == 0 ? 1 : taken.Max() + 1;
            for (int attempt = 0; ; attempt++, next++)
            {
                string bad = $"{path}{BadSuffix}.{next}";
                try
                {
                    // No overwrite: whatever already has the name stays.
                    File.Move(path, bad, overwrite: false);
                    Prune(folder, taken, next);
                    return Path.GetFileName(bad);
                }
                catch (IOException) when (attempt < 100 && SafeFile.KindOf(bad) != FileKind.Missing) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message.ReplaceLineEndings(" ");
            return "";
        }
    }

    /// <summary>The numbers N of the data2.dat.bad.N names in a folder, whatever they are and however many digits
    /// they have (a file put there by hand with ten digits must not stop the pruning).</summary>
    public static List<BigInteger> BadNumbers(string folder)
    {
        var found = new List<BigInteger>();
        string prefix = FileName + BadSuffix + ".";
        foreach (var p in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
        {
            // The pattern also matches the bare prefix without its dot; only names with digits after it count.
            string name = Path.GetFileName(p);
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            string n = name[prefix.Length..];
            // Only the name we would write for that number (no leading zeros), so Prune finds it again.
            if (n.Length > 0 && n.All(char.IsAsciiDigit) && (n[0] != '0' || n == "0"))
                found.Add(BigInteger.Parse(n, CultureInfo.InvariantCulture));
        }
        return found;
    }

    private static void Prune(string folder, List<BigInteger> taken, BigInteger newest)
    {
        foreach (var n in taken)
        {
            if (n > newest - BadKept) continue;
            string old = $"{PathIn(folder)}{BadSuffix}.{n}";
            // Only plain files (and links, which go without their targets); a folder there is not ours to remove.
            try { if (SafeFile.KindOf(old) is FileKind.Regular or FileKind.Link) File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes the bytes as the folder's save (nothing, when it is known to hold them already). On failure
    /// the old save is untouched, the temporary file is removed if this call made it, and the reason is returned;
    /// an empty string means success.</summary>
    public static string Write(string folder, byte[] bytes)
    {
        string path = PathIn(folder);
        if (known is { } k && k.Path == path && k.Bytes.AsSpan().SequenceEqual(bytes) && StampOf(path) == k.Stamp) return "";
        known = null;
        string temp = TempPathIn(folder);
        bool made = false;
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = OpenTemp(temp))
            {
                made = true;
                fs.Write(bytes);
                if (fs is FileStream f) f.Flush(flushToDisk: true); else fs.Flush();
            }
            // A link or FIFO put at the name while the game runs is not ours to replace.
            SafeFile.RequireReplaceable(path);
            File.Move(temp, path, overwrite: true);
            made = false;
            // The rename itself must reach the disk too, or a crash can bring back the old save.
            SyncFolder(folder);
            Remember(path, bytes);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (made && SafeFile.KindOf(temp) == FileKind.Regular) File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { /* the next save replaces it */ }
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    /// <summary>A fresh temporary file. A leftover of an earlier process with the same id (a plain file or a link,
    /// removed without following it) is cleared first; a folder at the name makes the save fail.</summary>
    private static Stream CreateTemp(string temp)
    {
        try { return SafeFile.CreateNew(temp); }
        catch (IOException) when (SafeFile.KindOf(temp) is FileKind.Regular or FileKind.Link)
        {
            File.Delete(temp);
            return SafeFile.CreateNew(temp);
        }
    }

    /// <summary>Removes temporary files that dead processes left in a folder. Only call while holding the folder's
    /// lock: then no other instance is writing one.</summary>
    public static void RemoveLeftoverTemps(string folder)
    {
        try
        {
            foreach (var p in Directory.EnumerateFileSystemEntries(folder, FileName + ".*" + TempSuffix))
                if (SafeFile.KindOf(p) is FileKind.Regular or FileKind.Link) File.Delete(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
