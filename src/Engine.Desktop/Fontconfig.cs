using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>fontconfig's library, asked in-process: a pattern is matched the way fc-match matches it, without
/// starting a process per lookup. Null when the library is not installed (then fc-match is tried).</summary>
internal sealed unsafe class Fontconfig
{
    private static readonly Lazy<Fontconfig?> shared = new(Open);
    public static Fontconfig? Shared => shared.Value;

    private readonly nint config;
    private readonly delegate* unmanaged<byte*, nint> nameParse;
    private readonly delegate* unmanaged<nint, nint, int, int> configSubstitute;
    private readonly delegate* unmanaged<nint, void> defaultSubstitute;
    private readonly delegate* unmanaged<nint, nint, int*, nint> fontMatch;
    private readonly delegate* unmanaged<nint, byte*, int, byte**, int> patternGetString;
    private readonly delegate* unmanaged<nint, void> patternDestroy;

    private Fontconfig(nint lib, nint config)
    {
        this.config = config;
        nameParse = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "FcNameParse");
        configSubstitute = (delegate* unmanaged<nint, nint, int, int>)NativeLibrary.GetExport(lib, "FcConfigSubstitute");
        defaultSubstitute = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcDefaultSubstitute");
        fontMatch = (delegate* unmanaged<nint, nint, int*, nint>)NativeLibrary.GetExport(lib, "FcFontMatch");
        patternGetString = (delegate* unmanaged<nint, byte*, int, byte**, int>)NativeLibrary.GetExport(lib, "FcPatternGetString");
        patternDestroy = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcPatternDestroy");
    }

    private static Fontconfig? Open()
    {
        if (!NativeLibrary.TryLoad("libfontconfig.so.1", out var lib)) return null;
        try
        {
            var init = (delegate* unmanaged<nint>)NativeLibrary.GetExport(lib, "FcInitLoadConfigAndFonts");
            nint config = init();
            // The configuration lives as long as the process: faces are looked up once, at the first draw.
            return config == 0 ? null : new Fontconfig(lib, config);
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>The file of the best font for a fontconfig pattern such as "DejaVu Sans:bold", or null.</summary>
    public string? Match(string pattern)
    {
        nint pat;
        fixed (byte* p = System.Text.Encoding.UTF8.GetBytes(pattern + "\0")) pat = nameParse(p);
        if (pat == 0) return null;
        try
        {
            if (configSubstitute(config, pat, 0 /* FcMatchPattern */) == 0) return null;
            defaultSubstitute(pat);
            int result;
            nint font = fontMatch(config, pat, &result);
            if (font == 0) return null;
            try
            {
                byte* file;
                fixed (byte* key = "file\0"u8)
                    if (patternGetString(font, key, 0, &file) != 0 /* FcResultMatch */ || file == null) return null;
                return Marshal.PtrToStringUTF8((nint)file);
            }
            finally { patternDestroy(font); }
        }
        finally { patternDestroy(pat); }
    }
}
