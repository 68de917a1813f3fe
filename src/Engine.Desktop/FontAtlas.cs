using System.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The interface font: one atlas holding the Latin glyphs of a bold sans face and whatever other glyphs
/// the game uses (CJK) from a fallback face, both found through fontconfig (on Windows in its font folder by name)
/// or else shipped in the package. Glyphs no font has are reported once.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;
    private const int Padding = 4;

    private static readonly string[] PrimaryPatterns = ["DejaVu Sans:bold", "sans-serif:bold"];
    private static readonly string[] FallbackPatterns = ["Droid Sans Fallback", "sans-serif:lang=zh-cn", "Noto Sans CJK SC"];

    public Font Font { get; private set; }
    public bool Loaded { get; private set; }
    public int Version { get; private set; } = -1;
    private readonly HashSet<int> baked = new();
    private readonly HashSet<int> missingReported = new();
    private (string Path, byte[] Data, HashSet<int> Has)[]? faces;

    public bool Has(int codepoint) => baked.Contains(codepoint);

    /// <summary>Finding the faces (fontconfig, then reading each file and its character map), started on a pool
    /// thread by <see cref="FindFacesAhead"/> before the window opens, so the first draw does not wait for it.</summary>
    private Task<((string Path, byte[] Data, HashSet<int> Has)[] Found, List<(bool Warn, string Text)> Notes)>? finding;

    /// <summary>Starts finding the faces on a pool thread; nothing of the window is needed for that.</summary>
    public void FindFacesAhead()
    {
        if (faces != null || finding != null) return;
        finding = Task.Run(() =>
        {
            var notes = new List<(bool Warn, string Text)>();
            return (FindFaces(notes), notes);
        });
    }

    /// <summary>The faces found ahead, once they are there (waiting for them), their notes written; else null.</summary>
    private (string Path, byte[] Data, HashSet<int> Has)[]? FacesFoundAhead()
    {
        if (finding == null) return null;
        var (found, notes) = finding.Result;
        finding = null;
        WriteNotes(notes);
        return found;
    }

    /// <summary>Builds (or rebuilds) the atlas when new characters were registered. An atlas rasterised ahead
    /// (<see cref="BakeAhead"/>) for exactly the characters registered now is only uploaded.</summary>
    public void Update()
    {
        if (ahead is { } pending)
        {
            ahead = null;
            var (found, raster, notes) = pending.Work.Result; // started before the frame's 3D drawing; normally done
            faces ??= found;
            WriteNotes(notes);
            if (raster != null && pending.Version == FontGlyphs.Version) { Upload(raster); Version = pending.Version; return; }
            raster?.Free();
        }
        if (Version == FontGlyphs.Version && Loaded) return;
        var log = new List<(bool Warn, string Text)>();
        faces ??= FacesFoundAhead() ?? FindFaces(log);
        var built = Raster(faces, FontGlyphs.All(), missingReported, log);
        WriteNotes(log);
        if (built != null) Upload(built);
        else if (!Loaded) { Font = Raylib.GetFontDefault(); Loaded = true; }
        Version = FontGlyphs.Version;
    }

    /// <summary>Starts finding the faces and rasterising the characters registered so far on a pool thread, so that
    /// the first interface frame only uploads the atlas. Only the CPU half of raylib's font code runs there.</summary>
    public void BakeAhead()
    {
        if (ahead != null || Loaded) return;
        int version = FontGlyphs.Version;
        var wanted = FontGlyphs.All();
        var reported = new HashSet<int>(missingReported);
        var known = faces;
        var finder = finding;
        finding = null;
        ahead = (version, Task.Run(() =>
        {
            var notes = new List<(bool Warn, string Text)>();
            if (known == null && finder != null) (known, notes) = finder.Result;
            var found = known ?? FindFaces(notes);
            return (found, Raster(found, wanted, reported, notes), notes);
        }));
    }

    private (int Version, Task<((string Path, byte[] Data, HashSet<int> Has)[], Rastered?, List<(bool Warn, string Text)>)> Work)? ahead;

    private static void WriteNotes(List<(bool Warn, string Text)> notes)
    {
        foreach (var (warn, text) in notes)
            if (warn) Log.Warn(text); else Log.Info(text);
    }

    /// <summary>Glyph images and the packed atlas image in raylib's memory, not yet on the GPU.</summary>
    private sealed class Rastered
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
        public List<int> Missing = new();

        public void Free()
        {
            for (int i = 0; i < Count; i++) Raylib.UnloadImage(Glyphs[i].Image);
            Raylib.MemFree(Glyphs);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    /// <summary>Registers characters met while drawing that the atlas lacks; the next <see cref="Update"/> bakes them.</summary>
    public void Require(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 0x20 || baked.Contains(cp) || missingReported.Contains(cp)) continue;
            FontGlyphs.Register(r.ToString());
        }
    }

    /// <summary>The faces to bake from: a Latin face, then one for the other characters (CJK), each the first found
    /// of the system's (through fontconfig, or on Windows in its font folder by file name) and then the one shipped
    /// in the package's fonts folder; the shipped Latin face comes last again for the symbols a system face lacks
    /// (the tick, the minus). What is worth logging goes to <paramref name="notes"/> (warning or not), for the main
    /// thread to write: this may run on a pool thread.</summary>
    private static (string, byte[], HashSet<int>)[] FindFaces(List<(bool Warn, string Text)> notes)
    {
        var list = new List<(string, byte[], HashSet<int>)>();
        bool windows = OperatingSystem.IsWindows();
        string? winFonts = windows ? WindowsFontFolder() : null;
        var tiers = new[]
        {
            (Patterns: windows ? WindowsPrimary : PrimaryPatterns, Shipped: ShippedPrimary),
            (Patterns: windows ? WindowsFallback : FallbackPatterns, Shipped: ShippedFallback),
        };
        foreach (var (patterns, shipped) in tiers)
        {
            bool found = false;
            foreach (var pattern in patterns)
            {
                var path = windows ? (winFonts is { } dir && File.Exists(Path.Combine(dir, pattern)) ? Path.Combine(dir, pattern) : null) : FcMatch(pattern, notes);
                if (path != null && TryAdd(list, path, notes) is bool ok) { found = ok; if (ok) break; }
            }
            if (!found && ShippedPath(shipped) is { } own) TryAdd(list, own, notes);
        }
        if (ShippedPath(ShippedPrimary) is { } latin && !list.Any(f => Path.GetFileName(f.Item1) == ShippedPrimary)) TryAdd(list, latin, notes);
        if (list.Count == 0) notes.Add((true, windows
            ? "no TrueType font found in the Windows font folder or the game's fonts folder; the interface uses raylib's small built-in font"
            : "no TrueType font found through fontconfig or in the game's fonts folder; the interface uses raylib's small built-in font"));
        return list.ToArray();
    }

    /// <summary>Windows fonts by file name, most common first (collections, .ttc, cannot be loaded).</summary>
    private static readonly string[] WindowsPrimary = ["arialbd.ttf", "segoeuib.ttf", "tahomabd.ttf", "verdanab.ttf"];
    private static readonly string[] WindowsFallback = ["Deng.ttf", "simhei.ttf", "simkai.ttf", "simfang.ttf"];
    /// <summary>The free faces the package ships in its fonts folder (with their licences beside them).</summary>
    public const string ShippedFolder = "fonts", ShippedPrimary = "DejaVuSans-Bold.ttf", ShippedFallback = "DroidSansFallbackFull.ttf";

    private static string? WindowsFontFolder()
    {
        string dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (dir.Length == 0 && Environment.GetEnvironmentVariable("WINDIR") is { Length: > 0 } win) dir = Path.Combine(win, "Fonts");
        return Directory.Exists(dir) ? dir : null;
    }

    private static string? ShippedPath(string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, ShippedFolder, file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Reads a face into the list: true when it was added (or was there already), false when it cannot be
    /// used, null when it was a collection.</summary>
    private static bool? TryAdd(List<(string, byte[], HashSet<int>)> list, string path, List<(bool Warn, string Text)> notes)
    {
        if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase))
        {
            notes.Add((true, $"font '{path}' is a collection, which the font loader cannot read; skipping it"));
            return null;
        }
        if (list.Any(f => f.Item1 == path)) return true;
        try
        {
            var data = File.ReadAllBytes(path);
            var has = TrueTypeCmap.Codepoints(data);
            if (has.Count == 0) { notes.Add((true, $"font '{path}' maps no characters; skipping it")); return false; }
            list.Add((path, data, has));
            notes.Add((false, $"font: {path} ({has.Count} characters)"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add((true, $"cannot read font '{path}': {e.Message}"));
            return false;
        }
    }

    private static string? FcMatch(string pattern, List<(bool Warn, string Text)> notes)
    {
        if (Fontconfig.Shared is { } fc) return fc.Match(pattern) is { } file && File.Exists(file) ? file : null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            notes.Add((true, $"fontconfig (fc-match) is not available: {e.Message}"));
            return null;
        }
    }

    /// <summary>The CPU half of a bake: each wanted character rasterised from the first face that has it and packed
    /// into one atlas image, in raylib's memory. Touches no GPU state and no instance state, so it may run on a pool
    /// thread; null when nothing could be rasterised. Characters no face has and that are not in
    /// <paramref name="reported"/> are noted for the main thread to report.</summary>
    private static Rastered? Raster((string Path, byte[] Data, HashSet<int> Has)[] faces, int[] wanted, HashSet<int> reported, List<(bool Warn, string Text)> notes)
    {
        var result = new Rastered();
        if (faces.Length == 0) return null;
        var perFace = new List<int>[faces.Length];
        for (int i = 0; i < faces.Length; i++) perFace[i] = new List<int>();
        foreach (int cp in wanted)
        {
            int f = Array.FindIndex(faces, x => x.Has.Contains(cp));
            if (f >= 0) perFace[f].Add(cp);
            else if (cp != 0xA0 && cp != 0xAD && !reported.Contains(cp)) result.Missing.Add(cp);
        }
        if (result.Missing.Count > 0)
            notes.Add((true, $"no installed font has {result.Missing.Count} character(s) the game shows ({string.Join(" ", result.Missing.Take(12).Select(c => $"U+{c:X4}"))}); they draw as '?'. Install fonts-droid-fallback for CJK."));

        var parts = new List<(nint Glyphs, int Count)>();
        int total = 0;
        for (int i = 0; i < faces.Length; i++)
        {
            var cps = perFace[i].ToArray();
            if (cps.Length == 0) continue;
            GlyphInfo* g;
            fixed (byte* data = faces[i].Data)
            fixed (int* c = cps)
                g = Raylib.LoadFontData(data, faces[i].Data.Length, BaseSize, c, cps.Length, FontType.Default);
            if (g == null) { notes.Add((true, $"font '{faces[i].Path}' could not be rasterised")); continue; }
            parts.Add(((nint)g, cps.Length));
            total += cps.Length;
        }
        if (total == 0) return null;

        // One glyph array for the font, in raylib's memory so UnloadFont frees it with the images.
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int k = 0;
        foreach (var (glyphs, count) in parts)
        {
            Buffer.MemoryCopy((void*)glyphs, merged + k, (long)(total - k) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            k += count;
            Raylib.MemFree((void*)glyphs); // the images now belong to the merged array
        }
        Rectangle* recs = null;
        result.Atlas = Raylib.GenImageFontAtlas(merged, &recs, total, BaseSize, Padding, 0);
        result.Glyphs = merged;
        result.Recs = recs;
        result.Count = total;
        return result;
    }

    /// <summary>The GPU half, on the main thread: the atlas image becomes the font's texture and replaces the old font.</summary>
    private void Upload(Rastered r)
    {
        foreach (int cp in r.Missing) missingReported.Add(cp);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = r.Count,
            GlyphPadding = Padding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        // Bilinear: text is drawn at most a few times smaller than the atlas, and trilinear sampling costs the
        // software renderer noticeably more.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var tex = font.Texture;

        if (Loaded && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(Font);
        Font = font;
        Loaded = true;
        baked.Clear();
        for (int i = 0; i < r.Count; i++) baked.Add(r.Glyphs[i].Value);
        if (Version >= 0) Log.Info($"font atlas rebuilt with {r.Count} glyphs ({tex.Width}×{tex.Height})");
    }

    public void Dispose()
    {
        if (Loaded && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(Font);
        Loaded = false;
    }
}
