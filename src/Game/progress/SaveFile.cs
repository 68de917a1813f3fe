namespace Game;

/// <summary>Reading and writing data2.dat in a data folder. A write never leaves a half-written save behind: the
/// record goes to a temporary file in the same folder, is flushed to the disk and then renamed over the old one.</summary>
internal static class SaveFile
{
    public const string FileName = "data2.dat";
    public const string BadSuffix = ".bad";
    public const string TempSuffix = ".tmp";

    public enum ReadStatus { Missing, Ok, Unreadable, Damaged }

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Reads and decodes the save of a folder. Touches nothing on disk.</summary>
    public static ReadStatus Read(string folder, out Data? data, out string error)
    {
        data = null;
        error = "";
        string path = PathIn(folder);
        if (!File.Exists(path)) return ReadStatus.Missing;

        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Size first, so a huge file is never read into memory.
            if (fs.Length > SaveCodec.MaxFileBytes)
            {
                error = $"file too large ({fs.Length} bytes)";
                return ReadStatus.Damaged;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return ReadStatus.Unreadable;
        }

        data = SaveCodec.TryDecode(bytes, out error);
        return data != null ? ReadStatus.Ok : ReadStatus.Damaged;
    }

    /// <summary>Moves a refused save aside as data2.dat.bad (replacing an older one) so the next save starts
    /// clean and the old bytes stay available. Returns an empty string or why it could not be moved.</summary>
    public static string KeepAside(string folder)
    {
        string path = PathIn(folder);
        try
        {
            File.Move(path, path + BadSuffix, overwrite: true);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes the bytes as the folder's save. On failure the old save is untouched, the temporary file is
    /// removed where possible, and the reason is returned; an empty string means success.</summary>
    public static string Write(string folder, byte[] bytes)
    {
        string path = PathIn(folder);
        string temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { /* the next save replaces it */ }
            return e.Message;
        }
    }
}
