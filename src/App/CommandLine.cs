using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace App;

/// <summary>The command line, parsed by System.CommandLine. Errors are one line and exit code 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    private static readonly Option<bool> headless = new("--headless") { Description = "Run without a window at a fixed 1/60 s per frame." };
    private static readonly Option<int?> frames = new("--frames")
    {
        Description = "Run this many frames, then exit.",
        CustomParser = r => ParsePositive(r, "--frames"),
    };
    private static readonly Option<int> seed = new("--seed")
    {
        Description = "Seed of the game's random generator (default 1).",
        DefaultValueFactory = _ => 1,
    };
    private static readonly Option<string?> dataDir = PathOption("--data-dir",
        "Folder for the save file and the log (default: the per-user data folder).");
    private static readonly Option<(int, int)?> window = new("--window")
    {
        Description = "Window size in pixels, WIDTHxHEIGHT (default 540x960).",
        CustomParser = ParseSize,
    };
    private static readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
    private static readonly Option<bool> msaa = new("--msaa") { Description = "Turn on 4x multisampling." };
    private static readonly Option<string?> screenshot = PathOption("--screenshot",
        "Write a PNG of the last frame to this path and exit (use with --frames).");
    private static readonly Option<string?> frameLog = PathOption("--frame-log",
        "Write one line per frame to this file: frame, update, draw and fixed-step milliseconds, bytes allocated.");
    private static readonly Option<bool> demo = new("--demo") { Description = "Show the engine's demo scene instead of the game." };
    private static readonly string[] screens = ["title", .. Game.ScreenDirector.Screens];
    private static readonly Option<string?> show = new("--show")
    {
        Description = "Open on a given screen, for screenshots: title, win, fail, continue (the continue offer after a failed basin), shop, islands (the island upgrades), map (the island map), settings or pause.",
        HelpName = string.Join('|', screens),
        CustomParser = r =>
        {
            var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (screens.Contains(s)) return s;
            r.AddError($"--show takes title, win, fail, continue, shop, islands, map, settings or pause, not '{s}'");
            return null;
        },
    };
    private static readonly Option<bool> autoplay = new("--autoplay") { Description = "Let the autopilot play (it steers with the pointer)." };
    private static readonly Option<int?> levels = new("--levels")
    {
        Description = "Play this many levels, then exit; headless runs print one JSON line per level.",
        CustomParser = r => ParsePositive(r, "--levels"),
    };
    private static readonly Option<int?> level = new("--level")
    {
        Description = "Set the level index in the save before starting (0 is the first level).",
        CustomParser = r =>
        {
            var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 1_000_000) return n;
            r.AddError($"--level takes a whole number from 0 to 1000000, not '{s}'");
            return null;
        },
    };
    private static readonly Option<Game.SimHostSettings?> host = new("--host")
    {
        Description = "Run behind the simulated mobile host: " + Game.SimHostSettings.Usage + ".",
        HelpName = "sim[:OPTIONS]",
        CustomParser = r =>
        {
            var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            var settings = Game.SimHostSettings.Parse(s, out string? error);
            if (settings == null) r.AddError(error!);
            return settings;
        },
    };
    private static readonly Option<(double, double)?> muteBetween = new("--mute-between")
    {
        Description = "Diagnostic: mute all sound the way a video ad does from A to B seconds of game time.",
        HelpName = "A:B",
        CustomParser = ParseSpan,
    };
    private static readonly Option<string?> record = PathOption("--record",
        "Write the run to this file (seed, starting save, every frame's input) so that --replay can play it again.");
    private static readonly Option<string?> replay = PathOption("--replay",
        "Play a file written by --record again, in a data folder of its own; ends with the same level lines.");
    private static readonly Option<string?> writeIcon = PathOption("--write-icon",
        "Write the game's icon (256x256 PNG) to this path and exit.");
    private static readonly Option<bool> saveInfo = new("--save-info") { Description = "Print the save of the data folder as JSON and exit." };

    public static RootCommand Build()
    {
        var root = new RootCommand($"{Engine.Platform.Application.Title}: steer the vehicle, push the balls into the basins.")
        {
            headless, frames, seed, dataDir, window, fullscreen, msaa, screenshot, frameLog, demo, saveInfo, show, autoplay, levels, level, host, muteBetween,
            record, replay, writeIcon,
        };
        return root;
    }

    /// <summary>Options that only mean something with a window.</summary>
    private static readonly Option[] windowOnly = [window, fullscreen, msaa, screenshot, frameLog];

    /// <summary>Parses args. Returns null with a one-line error when they are wrong, and sets helpShown when --help was asked.</summary>
    public static AppOptions? Parse(string[] args, out string? error, out bool helpShown)
    {
        var root = Build();
        // No response files: an argument starting with @ is an argument, never a file to read in its place.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        helpShown = false;
        if (result.Errors.Count > 0)
        {
            // An option's own complaint says more than the stray token it leaves behind ("--frames --seed 2").
            var first = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) ?? result.Errors[0];
            error = first.Message.ReplaceLineEndings(" ");
            return null;
        }
        error = Conflict(result);
        if (error != null) return null;
        error = null;
        if (result.Action != null) // --help or --version
        {
            result.Invoke();
            helpShown = true;
            return null;
        }
        var o = new AppOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir),
            Window = result.GetValue(window) is (int w, int h) ? (w, h) : null,
            Fullscreen = result.GetValue(fullscreen),
            Msaa = result.GetValue(msaa),
            Screenshot = result.GetValue(screenshot),
            FrameLog = result.GetValue(frameLog),
            Demo = result.GetValue(demo),
            SaveInfo = result.GetValue(saveInfo),
            Show = result.GetValue(show),
            Autoplay = result.GetValue(autoplay),
            Levels = result.GetValue(levels),
            Level = result.GetValue(level),
            Host = result.GetValue(host),
            MuteBetween = result.GetValue(muteBetween) is (double from, double to) ? (from, to) : null,
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            WriteIcon = result.GetValue(writeIcon),
        };
        foreach (var (name, path) in new[] { ("--record", o.Record), ("--replay", o.Replay), ("--write-icon", o.WriteIcon),
                     ("--data-dir", o.DataDir), ("--screenshot", o.Screenshot), ("--frame-log", o.FrameLog) })
        {
            if (path is { Length: 0 }) { error = name == "--data-dir" ? "--data-dir must not be empty" : $"{name} needs a file path"; return null; }
        }
        if (o.Screenshot != null && o.Frames == null) { error = "--screenshot needs --frames N to know which frame to keep"; return null; }
        return o;
    }

    /// <summary>The first pair of options given together that cannot both be honoured, as a one-line error.</summary>
    private static string? Conflict(ParseResult r)
    {
        bool Given(Option o) => r.GetResult(o) is { Implicit: false };
        if (Given(saveInfo))
        {
            // Reading the save runs nothing, so anything that would change or play is a mistake, not a no-op.
            foreach (var o in new Option[] { headless, frames, seed, window, fullscreen, msaa, screenshot, frameLog, demo, show, autoplay, levels, level, host, muteBetween, record, replay, writeIcon })
                if (Given(o)) return $"--save-info only reads the save and exits; it cannot be combined with {o.Name}";
        }
        if (Given(writeIcon))
            foreach (var o in new Option[] { headless, frames, seed, dataDir, window, fullscreen, msaa, screenshot, frameLog, demo, show, autoplay, levels, level, record, replay, host, muteBetween })
                if (Given(o)) return $"--write-icon only writes the icon and exits; it cannot be combined with {o.Name}";
        if (Given(replay))
            // The recording decides how the run starts and what it plays; a data folder of the player's is never used.
            foreach (var o in new Option[] { dataDir, frames, seed, demo, show, autoplay, levels, level, record, host })
                if (Given(o)) return $"--replay plays the recorded run as it was; it cannot be combined with {o.Name}";
        if (Given(record))
            // The simulated host's answers are not in a recording, so its run could not be played back.
            foreach (var o in new Option[] { demo, show, host })
                if (Given(o)) return $"--record records the game; it cannot be combined with {o.Name}";
        if (Given(headless))
            foreach (var o in windowOnly)
                if (Given(o)) return $"{o.Name} needs a window; it cannot be combined with --headless";
        if (Given(demo))
            foreach (var o in new Option[] { levels, show, host })
                if (Given(o)) return $"{o.Name} needs the game; it cannot be combined with --demo";
        return null;
    }

    /// <summary>A path, but not the next option: "--frame-log --data-dir D" would otherwise write a file called
    /// "--data-dir" and then refuse D as a stray argument.</summary>
    // A path option refuses a value that is another option, which a forgotten path would take.
    private static Option<string?> PathOption(string name, string description) =>
        new(name) { CustomParser = r => ParsePath(r, name), Description = description };

    private static string? ParsePath(ArgumentResult r, string name)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!s.StartsWith("--", StringComparison.Ordinal)) return s;
        r.AddError($"{name} needs a path, not the option '{s}'");
        return null;
    }

    private static int? ParsePositive(ArgumentResult r, string name)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        r.AddError($"{name} takes a whole number above 0, not '{s}'");
        return null;
    }

    private static (double, double)? ParseSpan(ArgumentResult r)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = s.Split(':');
        const NumberStyles number = NumberStyles.AllowDecimalPoint;
        if (parts.Length == 2
            && double.TryParse(parts[0], number, CultureInfo.InvariantCulture, out double from)
            && double.TryParse(parts[1], number, CultureInfo.InvariantCulture, out double to)
            && from < to && to <= 1_000_000)
            return (from, to);
        r.AddError($"--mute-between takes A:B seconds with A below B, e.g. 5:8, not '{s}'");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 200 && h >= 200 && w <= 16384 && h <= 16384)
            return (w, h);
        r.AddError($"--window takes WIDTHxHEIGHT with each side 200 to 16384, not '{s}'");
        return null;
    }
}
