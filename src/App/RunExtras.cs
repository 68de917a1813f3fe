using Engine.Core;
using Engine.Platform;

namespace App;

/// <summary>What a recording or a replay adds to a run: the recorder around the input, or the recorded input in
/// its place, and the level lines to compare at the end.</summary>
internal sealed class RunExtras(AppOptions o, Game.ReplayData? replay, Stream? recordFile, Game.SettingsData settings)
{
    public readonly Game.ReplayData? Replay = replay;
    public readonly Game.SettingsData Settings = settings;
    private readonly Stream? recordFile = recordFile;
    public Game.ReplayRecorder? Recorder;
    public Game.ReplayInput? Playback;
    private readonly List<string> printed = new();

    /// <summary>Level lines go to standard output whenever a run is recorded or replayed, also in a window.</summary>
    public bool PrintsLevels => recordFile != null || Replay != null;

    public IInputSource Wrap(World world, IInputSource input)
    {
        if (Replay != null) return Playback = new Game.ReplayInput(world, Replay);
        if (recordFile != null)
        {
            Recorder = new Game.ReplayRecorder(world, input, recordFile);
            // Headless level runs keep the log off the console; a recording cut short must still be told.
            Recorder.Stopped += why => { if (!Log.ToConsole) Console.Error.WriteLine($"warning: {why}"); };
            return Recorder;
        }
        return input;
    }

    public void Report(string line)
    {
        printed.Add(line);
        Recorder?.AddResult(line);
    }

    /// <summary>Right before the first scene: the recording's first line, with the save the run starts from.</summary>
    public void BeforeFirstScene() => Recorder?.Begin(o.Seed, o.Levels, ReadSave(), Settings);

    /// <summary>0, or 1 with one line when a replay did not end as its recording did.</summary>
    public int Check()
    {
        if (Replay is not { Complete: true } r || printed.SequenceEqual(r.Results)) return 0;
        int at = 0;
        while (at < printed.Count && at < r.Results.Length && printed[at] == r.Results[at]) at++;
        Console.Error.WriteLine($"error: the replay went another way than the recording from level line {at + 1} on ({printed.Count} lines played, {r.Results.Length} recorded)");
        return 1;
    }

    private static byte[]? ReadSave()
    {
        try
        {
            using var f = SafeFile.OpenRead(Game.SaveFile.PathIn(Application.PersistentDataPath));
            if (f.Length > Game.Replay.MaxSaveBytes) return null;
            var bytes = new byte[f.Length];
            f.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
