/*
 * Records short headless runs with --record, plays the files back with --replay, and compares
 * output, exit codes and the save. The damaged recordings are made by spoiling a good one, so
 * those cases rely on its layout: a header on the first line, a frame on the third and a closing
 * line at the end. Damage inside the file is an error, while a missing end only brings a warning.
 */
using System.Text;

namespace App.Tests;

/// <summary>--record and --replay on the built game: the replay ends with the very lines of the recorded run, and
/// a file that cannot be replayed is one line and exit code 2.</summary>
public class ReplayTests
{
    [Fact]
    public void A_recorded_autopilot_run_replayed_headless_prints_the_same_level_line()
    {
        using var game = new GameProcess();
        string file = Path.Combine(game.Root, "run.jsonl");
        // Level 3 from a save the run starts from: the replay must bring that save along.
        var recorded = game.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "4", "--level", "2", "--record", file, "--data-dir", game.DataDir]);
        Assert.Equal(0, recorded.Code);
        var line = Assert.Single(recorded.Out);
        Assert.StartsWith("{\"level\":2,", line);
        var saveAfter = File.ReadAllBytes(game.SavePath);

        // No --data-dir is given, so the starting level cannot come from the save in DataDir and
        // has to come from the recording.
        var replayed = game.Run(["--headless", "--replay", file]);
        Assert.Equal(0, replayed.Code);
        Assert.Equal(recorded.Out, replayed.Out);
        Assert.Empty(replayed.Err);
        Assert.Equal(saveAfter, File.ReadAllBytes(game.SavePath)); // the player's save is not the replay's
    }

    public static TheoryData<string, string> Unplayable => new()
    {
        { "garbage", "is damaged at line 1" },
        { "other-game", "is not a replay of this game" },
        { "other-version", "was recorded by another version of the game" },
        { "bad-frame", "is damaged at line 3" },
        { "frame-out-of-range", "is damaged at line 3" },
        { "wrong-count", "is damaged at line" },
        { "after-end", "there is more after the closing line" },
    };

    [Theory, MemberData(nameof(Unplayable))]
    public void A_replay_that_cannot_be_played_says_so_in_one_line_and_exits_2(string kind, string message)
    {
        using var game = new GameProcess();
        string good = Path.Combine(game.Root, "good.jsonl");
        // Five frames are enough for the third line, which several cases below change, to be a
        // frame.
        Assert.Equal(0, game.Run(["--headless", "--frames", "5", "--record", good, "--data-dir", game.DataDir]).Code);
        var lines = File.ReadAllLines(good).ToList();
        switch (kind)
        {
            case "garbage": lines = ["\u0001\u0002 not json"]; break;
            case "other-game": lines[0] = lines[0].Replace("basin-rush-replay", "some-other-game"); break;
            // The text is put in front of the real version, so the result differs from the running
            // game whatever its version is.
            case "other-version": lines[0] = lines[0].Replace("\"game\":\"", "\"game\":\"0.0.1-old+"); break;
            case "bad-frame": lines[2] = "[0.016,1,360"; break;
            // This is well-formed JSON, unlike the case above, so only a check of the values can
            // refuse it.
            case "frame-out-of-range": lines[2] = "[0.016,2,360,900]"; break;
            // Each remaining line is still valid by itself; only the number of frames no longer
            // agrees.
            case "wrong-count": lines.RemoveAt(2); break;
            case "after-end": lines.Add("[0.016,0,0,0]"); break;
        }
        string bad = Path.Combine(game.Root, "bad.jsonl");
        // Written without a byte order mark, so the first line holds nothing but what the case put
        // there.
        File.WriteAllText(bad, string.Join('\n', lines) + "\n", new UTF8Encoding(false));

        var r = game.Run(["--headless", "--replay", bad]);

        Assert.Equal(2, r.Code);
        var line = Assert.Single(r.Err);
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        Assert.Empty(r.Out);
    }

    [Fact]
    public void A_recording_cut_short_is_replayed_as_far_as_it_goes()
    {
        using var game = new GameProcess();
        string file = Path.Combine(game.Root, "run.jsonl");
        Assert.Equal(0, game.Run(["--headless", "--frames", "40", "--record", file, "--data-dir", game.DataDir]).Code);
        // Everything from the last line that begins with a bracket to the end of the file is
        // dropped, the closing line with it. The text added after it stops inside a number, with
        // no bracket and no newline.
        var text = File.ReadAllText(file);
        // As a run killed in the middle of writing a line leaves it.
        string cut = text[..text.LastIndexOf("\n[", StringComparison.Ordinal)] + "\n[0.0166";
        File.WriteAllText(file, cut);

        var r = game.Run(["--headless", "--replay", file]);

        // Exit code 0 sets this apart from the damaged files above, which give 2 and play nothing.
        Assert.Equal(0, r.Code);
        Assert.Contains("without its closing line", Assert.Single(r.Err));
    }
}
