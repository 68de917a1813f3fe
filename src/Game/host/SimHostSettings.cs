using System.Globalization;

namespace Game;

/// <summary>How the simulated mobile host answers. Tests set these directly; the command line sets them with
/// <c>--host sim[:OPTION,...]</c> (see <see cref="Parse"/>).</summary>
public sealed class SimHostSettings
{
    /// <summary>Every availability check answers ready (false: nothing is ever ready, and nothing shows).</summary>
    public bool AdsReady { get; set; } = true;
    /// <summary>A rewarded video watched to its end succeeds (false: every video fails).</summary>
    public bool VideosSucceed { get; set; } = true;
    /// <summary>Seconds before an availability answer (and a refusal) comes back.</summary>
    public float AnswerDelay { get; set; } = 0.25f;
    /// <summary>Seconds a rewarded video lasts.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialLock { get; set; } = 1f;
    /// <summary>The host has its own exit dialog (false: the game shows its own panel).</summary>
    public bool SupportsExit { get; set; } = true;
    /// <summary>False: the host never answers at all (an answer that never comes).</summary>
    public bool Answers { get; set; } = true;
    /// <summary>Cross-promotion icons the host offers once an icon source is attached.</summary>
    public int IconCount { get; set; } = DefaultIconCount;
    /// <summary>The answer of "isMoreGameBtn".</summary>
    public bool MoreGameButton { get; set; }

    public const int DefaultIconCount = SimIconServer.DefaultIcons, MaxIconCount = SimIconServer.MaxIcons;

    public const string Usage = "sim or sim:OPTION,... with noads, fail, silent, noexit, icons=N (0 to 32), delay=SECONDS, video=SECONDS";

    /// <summary>Reads the value of <c>--host</c>: "sim", or "sim:" and a comma-separated list of options. Returns
    /// null with a one-line error when the value is wrong.</summary>
    public static SimHostSettings? Parse(string value, out string? error)
    {
        error = null;
        var s = new SimHostSettings();
        if (value == "sim") return s;
        if (!value.StartsWith("sim:", StringComparison.Ordinal) || value.Length == 4)
        {
            error = $"--host takes {Usage}; not '{value}'";
            return null;
        }
        foreach (var part in value[4..].Split(','))
        {
            var (key, arg) = part.IndexOf('=') is int eq and >= 0 ? (part[..eq], part[(eq + 1)..]) : (part, null);
            bool ok = (key, arg) switch
            {
                ("noads", null) => Set(() => s.AdsReady = false),
                ("fail", null) => Set(() => s.VideosSucceed = false),
                ("silent", null) => Set(() => s.Answers = false),
                ("noexit", null) => Set(() => s.SupportsExit = false),
                ("icons", { } n) => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i <= MaxIconCount && Set(() => s.IconCount = i),
                ("delay", { } d) => Seconds(d, 0f, out float f) && Set(() => s.AnswerDelay = f),
                ("video", { } d) => Seconds(d, 0.5f, out float f) && Set(() => s.VideoSeconds = f),
                _ => false,
            };
            if (!ok)
            {
                error = $"--host: '{part}' is not an option of the simulated host ({Usage})";
                return null;
            }
        }
        return s;
    }

    private static bool Set(Action a) { a(); return true; }

    private static bool Seconds(string text, float min, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && value >= min && value <= 60f;
}
