using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Pictures written as PNG files: the package's icon, screenshots of the finished frame and raylib's F12 saves.</summary>
public static class PngFile
{
    /// <summary>Writes an RGBA picture as a PNG file (the package's icon). Returns "" or why it failed.</summary>
    public static unsafe string Write(string path, byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) return "the picture's size does not match its pixels";
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (png == null || size <= 0) return "the picture could not be encoded";
            try { return WriteFile(path, new ReadOnlySpan<byte>(png, size)); }
            finally { Raylib.MemFree(png); }
        }
    }

    /// <summary>Reads back the finished frame (the batch is flushed) and writes it as a PNG at exactly this path.</summary>
    internal static unsafe bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (png == null || size <= 0) { Log.Error($"could not encode the screenshot for {path}"); return false; }
            try
            {
                string error = WriteFile(path, new ReadOnlySpan<byte>(png, size));
                if (error.Length > 0) { Log.Error($"cannot write screenshot {path}: {error}"); return false; }
                Log.Info($"screenshot {img.Width}x{img.Height} written to {Path.GetFullPath(path)}");
                return true;
            }
            finally { Raylib.MemFree(png); }
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Writes a picture file, replacing a regular file of that name but never writing through a link, into
    /// a FIFO or onto a device. Returns "" or why it failed.</summary>
    internal static string WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var f = SafeFile.OpenWrite(full, truncate: true);
            f.Write(bytes);
            f.Flush(flushToDisk: false);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    /// <summary>raylib saves a PNG into the working folder on F12; send those into the data folder instead.</summary>
    internal static unsafe void InstallScreenshotRedirect() => Raylib.SetSaveFileDataCallback(&SaveFileData);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe CBool SaveFileData(sbyte* fileName, void* data, int size)
    {
        try
        {
            string name = Path.GetFileName(new string(fileName));
            string dir = Path.Combine(Application.PersistentDataPath, "screenshots");
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, $"{DateTime.Now:yyyyMMdd-HHmmss}-{name}");
            string error = WriteFile(path, new ReadOnlySpan<byte>(data, size));
            if (error.Length > 0) { Log.Error($"cannot save screenshot: {error}"); return false; }
            Log.Info($"screenshot saved to {path}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"cannot save screenshot: {e.Message}");
            return false;
        }
    }
}
