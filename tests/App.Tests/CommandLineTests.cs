/*
 * Runs the game as a separate process through GameProcess and judges it from outside, by exit
 * code, output lines and log file. The Refused table feeds one theory that covers the runs that
 * must fail; the remaining tests cover runs that must succeed. Each case makes its own
 * GameProcess, so no save or log carries over from one to another. Where a test needs a save, it
 * makes one first with a short headless run in the same data folder.
 */
namespace App.Tests;

/// <summary>Every option of the command line as a player would type it wrong: one line on standard error, nothing
/// on standard output, the exit code, and nothing created on disk.</summary>
public class CommandLineTests
{
    // Arguments (split at spaces; "<empty>" is an empty argument), exit code, a piece of the one error line.
    public static TheoryData<string, int, string> Refused => new()
    {
        { "--frames 0", 2, "--frames takes a whole number above 0, not '0'" },
        { "--frames -3", 2, "--frames" },
        { "--frames ten", 2, "--frames takes a whole number above 0, not 'ten'" },
        { "--frames", 2, "--frames" },
        { "--seed x", 2, "--seed" },
        { "--seed 99999999999", 2, "--seed" },
        { "--data-dir <empty>", 2, "--data-dir must not be empty" },
        { "--data-dir", 2, "--data-dir" },
        { "--window 100x100", 2, "--window takes WIDTHxHEIGHT with each side 200 to 16384, not '100x100'" },
        { "--window 540", 2, "--window takes WIDTHxHEIGHT" },
        { "--window axb", 2, "--window takes WIDTHxHEIGHT" },
        { "--window 540x960x2", 2, "--window takes WIDTHxHEIGHT" },
        { "--fullscreen maybe", 2, "maybe" },
        { "--msaa 3", 2, "3" },
        { "--headless maybe", 2, "maybe" },
        { "--screenshot <empty> --frames 3", 2, "--screenshot needs a file path" },
        { "--screenshot shot.png", 2, "--screenshot needs --frames N" },
        { "--frame-log <empty>", 2, "--frame-log needs a file path" },
        { "--frame-log --data-dir d", 2, "--frame-log needs a path, not the option '--data-dir'" },
        { "--screenshot --frames 3", 2, "--screenshot needs a path, not the option '--frames'" },
        { "--demo yes", 2, "yes" },
        { "--autoplay yes", 2, "yes" },
        { "--show nope", 2, "--show takes title, win, fail, continue, shop, islands, map, settings or pause, not 'nope'" },
        { "--show WIN", 2, "--show takes title, win, fail, continue, shop, islands, map, settings or pause, not 'WIN'" },
        { "--show island", 2, "--show takes title, win, fail, continue, shop, islands, map, settings or pause, not 'island'" },
        { "--demo --show map", 2, "--show needs the game" },
        { "--show SHOP", 2, "--show takes title, win, fail, continue, shop, islands, map, settings or pause, not 'SHOP'" },
        { "--show", 2, "--show" },
        { "--levels 0", 2, "--levels takes a whole number above 0, not '0'" },
        { "--levels x", 2, "--levels takes a whole number above 0" },
        { "--level -1", 2, "--level takes a whole number from 0 to 1000000, not '-1'" },
        { "--level 1000001", 2, "--level takes a whole number from 0 to 1000000" },
        { "--level x", 2, "--level takes a whole number" },
        { "--save-info yes", 2, "yes" },
        { "--mute-between 8:5", 2, "--mute-between takes A:B seconds with A below B, e.g. 5:8, not '8:5'" },
        { "--mute-between 5", 2, "--mute-between takes A:B seconds" },
        { "--mute-between -1:5", 2, "--mute-between takes A:B seconds" },
        { "--mute-between 1,5:6", 2, "--mute-between takes A:B seconds" },
        { "--nope", 2, "--nope" },
        { "play", 2, "play" },
        // Response files are off: these are arguments like any other, never files read in their place.
        { "@/dev/zero", 2, "'@/dev/zero'" },
        { "@args.txt", 2, "'@args.txt'" },
        // Options that cannot be honoured together.
        { "--save-info --levels 2", 2, "--save-info only reads the save and exits; it cannot be combined with --levels" },
        { "--save-info --level 3", 2, "cannot be combined with --level" },
        { "--save-info --headless", 2, "cannot be combined with --headless" },
        { "--save-info --seed 4", 2, "cannot be combined with --seed" },
        { "--save-info --autoplay", 2, "cannot be combined with --autoplay" },
        { "--save-info --mute-between 1:2", 2, "cannot be combined with --mute-between" },
        { "--headless --window 540x960", 2, "--window needs a window; it cannot be combined with --headless" },
        { "--headless --fullscreen", 2, "--fullscreen needs a window" },
        { "--headless --msaa", 2, "--msaa needs a window" },
        { "--headless --screenshot a.png --frames 3", 2, "--screenshot needs a window" },
        { "--headless --frame-log frames.tsv", 2, "--frame-log needs a window; it cannot be combined with --headless" },
        { "--save-info --frame-log frames.tsv", 2, "cannot be combined with --frame-log" },
        { "--demo --levels 2", 2, "--levels needs the game; it cannot be combined with --demo" },
        { "--host android", 2, "--host takes sim or sim:OPTION" },
        { "--host sim:icons=x", 2, "--host: 'icons=x' is not an option of the simulated host" },
        { "--host", 2, "--host" },
        { "--demo --host sim", 2, "--host needs the game; it cannot be combined with --demo" },
        { "--save-info --host sim", 2, "--save-info only reads the save and exits; it cannot be combined with --host" },
        { "--demo --show win", 2, "--show needs the game" },
        { "--record <empty>", 2, "--record needs a file path" },
        { "--record run.jsonl --demo", 2, "--record records the game; it cannot be combined with --demo" },
        { "--record run.jsonl --host sim", 2, "--record records the game; it cannot be combined with --host" },
        { "--replay run.jsonl --host sim", 2, "--replay plays the recorded run as it was; it cannot be combined with --host" },
        { "--save-info --record run.jsonl", 2, "cannot be combined with --record" },
        { "--replay <empty>", 2, "--replay needs a file path" },
        { "--replay run.jsonl --autoplay", 2, "--replay plays the recorded run as it was; it cannot be combined with --autoplay" },
        { "--replay run.jsonl --seed 3", 2, "cannot be combined with --seed" },
        { "--replay run.jsonl --data-dir data", 2, "cannot be combined with --data-dir" },
        { "--replay run.jsonl --record other.jsonl", 2, "cannot be combined with --record" },
        { "--replay missing.jsonl --headless", 2, "cannot read the replay" },
        { "--replay args.txt --headless", 2, "is damaged at line 1" },
        { "--write-icon <empty>", 2, "--write-icon needs a file path" },
        { "--write-icon icon.png --headless", 2, "--write-icon only writes the icon and exits; it cannot be combined with --headless" },
        // Runs that cannot start.
        { "--save-info", 1, "no save file at" },
        { "", 1, "cannot open a window (no display: neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless" },
        { "--fullscreen --msaa --window 720x1280", 1, "run with --headless" },
        { "--screenshot shot.png --frames 3", 1, "run with --headless" },
        { "--show win", 1, "run with --headless" },
        { "--show shop", 1, "run with --headless" },
        { "--frame-log frames.tsv --autoplay", 1, "run with --headless" },
    };

    /// <summary>
    /// Code 2 marks arguments that are refused, code 1 a run whose arguments are accepted but which
    /// cannot start, for lack of a save or a display. The rows that expect the advice to use
    /// --headless therefore need the game process to see no display.
    /// </summary>
    [Theory, MemberData(nameof(Refused))]
    public void A_bad_command_line_is_one_line_on_stderr_and_an_exit_code(string args, int code, string message)
    {
        using var game = new GameProcess();
        File.WriteAllText(Path.Combine(game.Root, "args.txt"), "--headless --frames 1");
        // Empty pieces are dropped before "<empty>" is replaced, so a deliberate empty argument
        // survives: "--data-dir <empty>" becomes two arguments, the second one empty, while the
        // row "" becomes no arguments at all. A row cannot express an argument that contains a
        // space.
        var list = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a == "<empty>" ? "" : a).ToList();
        // A replay and the icon never use the player's data folder (and refuse one).
        if (!list.Contains("--data-dir") && !list.Contains("--replay") && !list.Contains("--write-icon")) list.AddRange(["--data-dir", game.DataDir]);

        // In the rows that got the data folder appended, an option with its value missing is
        // followed by another option and not by the end of the line: "--frames" runs as "--frames
        // --data-dir" and the folder. The bare "--data-dir" row is passed on as it is and covers
        // the other case.
        var r = game.Run(list);

        Assert.Equal(code, r.Code);
        // Fails on no line as well as on several, so a stack trace or a second message after the
        // error breaks the test.
        var line = Assert.Single(r.Err);
        Assert.StartsWith("error: ", line);
        // A piece is enough, so a row can quote just the part that matters; the shortest ones,
        // such as "maybe", only check that the message names the rejected value.
        Assert.Contains(message, line);
        Assert.Empty(r.Out);
        // Holds only if nothing creates DataDir before the run, neither GameProcess nor this test;
        // it shows that the refusal comes before the game touches the disk.
        Assert.False(Directory.Exists(game.DataDir), "a refused run created its data folder");
        // The name used by the screenshot rows that have a path; for the other rows this holds
        // trivially.
        Assert.False(File.Exists(Path.Combine(game.Root, "shot.png")));
    }

    [Fact]
    public void Help_and_a_sound_save_info_succeed()
    {
        using var game = new GameProcess();
        // Runs without a data folder, since help needs no save.
        var help = game.Run(["--help"]);
        Assert.Equal(0, help.Code);
        Assert.Empty(help.Err);
        Assert.Contains(help.Out, l => l.Contains("--save-info"));

        // Has to come first: it leaves the save that --save-info reads next. Without it the second
        // run would end with code 1 and "no save file at", as the table expects for an empty
        // folder.
        Assert.Equal(0, game.Run(["--headless", "--frames", "5", "--level", "6", "--data-dir", game.DataDir]).Code);
        var info = game.Run(["--save-info", "--data-dir", game.DataDir]);
        Assert.Equal(0, info.Code);
        Assert.Empty(info.Err);
        // The 6 comes from --level above, so this checks both that the level reached the save and
        // that it is read back. The comma keeps 60 from passing as 6. i_level has to stay the
        // first key of the single output line.
        Assert.StartsWith("{\"i_level\":6,", Assert.Single(info.Out));
    }

    // The island screens open from the game scene, which has read the save first.
    [Theory]
    [InlineData("islands", "scr_MapNew upGratedIndex 0", "scr_Map shown")]
    [InlineData("map", "scr_Map shown", null)]
    public void Show_opens_an_island_screen(string screen, string seen, string? notSeen)
    {
        using var game = new GameProcess();
        // The 90 frames have to be enough for the game scene to load and open the requested
        // screen; a shorter run could end before the expected line is logged.
        var r = game.Run(["--headless", "--frames", "90", "--show", screen, "--data-dir", game.DataDir]);
        Assert.Equal(0, r.Code);
        Assert.Empty(r.Err);
        // Read only after Run has returned, when the log has everything the run wrote.
        var log = File.ReadAllText(game.LogPath);
        Assert.Contains(seen, log);
        // Only the islands case has a forbidden line: it proves that the map did not open in its
        // place. The map case passes null and skips this.
        if (notSeen != null) Assert.DoesNotContain(notSeen, log);
    }

    [Fact]
    public void Mute_between_mutes_and_unmutes_through_the_ad_manager_at_its_times()
    {
        using var game = new GameProcess();
        // Both times must fall inside the run: at 60 frames a second, 60 frames last 1 second,
        // which covers 0.25 and 0.5. With 20 frames (0.33 seconds) the unmute would never be
        // logged.
        var r = game.Run(["--headless", "--frames", "60", "--mute-between", "0.25:0.5", "--data-dir", game.DataDir]);
        Assert.Equal(0, r.Code);
        var log = File.ReadAllLines(Path.Combine(game.DataDir, "game.log"));
        int mute = Array.FindIndex(log, l => l.Contains("diagnostic mute at "));
        int unmute = Array.FindIndex(log, l => l.Contains("diagnostic unmute at "));
        // FindIndex gives -1 for a missing line, so the two conditions also catch a missing
        // unmute: -1 is never greater than a valid mute index.
        Assert.True(mute >= 0 && unmute > mute, "no mute, then unmute, in the log");
        // The ad manager's own lines, each counting the sources it reached (the music and the effects at least).
        Assert.Matches(@"ADManager:sound->mute[2-9]", log[mute - 1]);
        // Looks at the line directly before the diagnostic one, so the ad manager must log first
        // and nothing may be logged in between. A count of 0 or 1 does not match, which would mean
        // that a source was missed.
        Assert.Matches(@"ADManager:sound->open[2-9]", log[unmute - 1]);
    }
}
