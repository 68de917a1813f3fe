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
        { "--demo yes", 2, "yes" },
        { "--autoplay yes", 2, "yes" },
        { "--show nope", 2, "--show takes title, win or fail, not 'nope'" },
        { "--show WIN", 2, "--show takes title, win or fail, not 'WIN'" },
        { "--show", 2, "--show" },
        { "--levels 0", 2, "--levels takes a whole number above 0, not '0'" },
        { "--levels x", 2, "--levels takes a whole number above 0" },
        { "--level -1", 2, "--level takes a whole number from 0 to 1000000, not '-1'" },
        { "--level 1000001", 2, "--level takes a whole number from 0 to 1000000" },
        { "--level x", 2, "--level takes a whole number" },
        { "--save-info yes", 2, "yes" },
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
        { "--headless --window 540x960", 2, "--window needs a window; it cannot be combined with --headless" },
        { "--headless --fullscreen", 2, "--fullscreen needs a window" },
        { "--headless --msaa", 2, "--msaa needs a window" },
        { "--headless --screenshot a.png --frames 3", 2, "--screenshot needs a window" },
        { "--headless --frame-log frames.tsv", 2, "--frame-log needs a window; it cannot be combined with --headless" },
        { "--save-info --frame-log frames.tsv", 2, "cannot be combined with --frame-log" },
        { "--demo --levels 2", 2, "--levels needs the game; it cannot be combined with --demo" },
        { "--demo --show win", 2, "--show needs the game" },
        // Runs that cannot start.
        { "--save-info", 1, "no save file at" },
        { "", 1, "cannot open a window (no display: neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless" },
        { "--fullscreen --msaa --window 720x1280", 1, "run with --headless" },
        { "--screenshot shot.png --frames 3", 1, "run with --headless" },
        { "--show win", 1, "run with --headless" },
        { "--frame-log frames.tsv --autoplay", 1, "run with --headless" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_bad_command_line_is_one_line_on_stderr_and_an_exit_code(string args, int code, string message)
    {
        using var game = new GameProcess();
        File.WriteAllText(Path.Combine(game.Root, "args.txt"), "--headless --frames 1");
        var list = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a == "<empty>" ? "" : a).ToList();
        if (!list.Contains("--data-dir")) list.AddRange(["--data-dir", game.DataDir]);

        var r = game.Run(list);

        Assert.Equal(code, r.Code);
        var line = Assert.Single(r.Err);
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        Assert.Empty(r.Out);
        Assert.False(Directory.Exists(game.DataDir), "a refused run created its data folder");
        Assert.False(File.Exists(Path.Combine(game.Root, "shot.png")));
    }

    [Fact]
    public void Help_and_a_sound_save_info_succeed()
    {
        using var game = new GameProcess();
        var help = game.Run(["--help"]);
        Assert.Equal(0, help.Code);
        Assert.Empty(help.Err);
        Assert.Contains(help.Out, l => l.Contains("--save-info"));

        Assert.Equal(0, game.Run(["--headless", "--frames", "5", "--level", "6", "--data-dir", game.DataDir]).Code);
        var info = game.Run(["--save-info", "--data-dir", game.DataDir]);
        Assert.Equal(0, info.Code);
        Assert.Empty(info.Err);
        Assert.StartsWith("{\"i_level\":6,", Assert.Single(info.Out));
    }
}
