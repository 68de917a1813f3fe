/*
 * Runs the built game against missing or silent displays, a data folder in use, outputs aimed at
 * its own files, FIFOs, folders and links in place of the save or log, and unusable home folders.
 * Each test sets up the condition, mostly inside the folder of a GameProcess, runs the game, and
 * then checks the exit code, the lines on stderr and what is left on disk. Tests that must show
 * the save untouched get a real one from MakeSave and compare it byte for byte. The libc imports
 * tie the tests that use them to Unix systems.
 */
using System.Runtime.InteropServices;
using Engine.Platform;

namespace App.Tests;

/// <summary>The built game on a machine that does not cooperate, started as a player would start it.</summary>
public class HostileMachineTests
{
    /// <summary>
    /// C# has no octal literals, so callers write the mode 0644 as 0x1A4 (6 * 64 + 4 * 8 + 4 =
    /// 420). The result is 0 on success, which callers assert so that a failed setup is not taken
    /// for a result of the game.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", null, "cannot connect to the X display ':987'")]
    [InlineData(null, "wayland-9", "DISPLAY is not set")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1(string? display, string? wayland, string why)
    {
        using var game = new GameProcess();
        // A null here removes the variable. Without --headless the game needs a display, and a
        // Wayland display alone is not enough: the third case still fails for want of DISPLAY.
        var r = game.Run(["--data-dir", game.DataDir, "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, r.Code);
        var line = Assert.Single(r.Err);
        Assert.Contains(why, line);
        Assert.EndsWith("run with --headless to play without one", line);
        Assert.Empty(r.Out);
        // The game has to give up before it creates its data folder, so a failed start leaves
        // nothing behind.
        Assert.False(Directory.Exists(game.DataDir));
    }

    // The game gets as far as the X handshake only through the X client library.
    [FactNeedingLibrary("libX11.so.6", "libx11-6")]
    public void A_display_that_accepts_and_never_answers_is_given_up_on_in_one_line()
    {
        // A display number of this test's own: its socket accepts (the kernel's backlog) and never says a word.
        int n = 600 + Environment.ProcessId % 300;
        // The number lies between 600 and 899: process 12345 gives 12345 % 300 = 45, so display
        // :645 and the socket X645.
        Directory.CreateDirectory("/tmp/.X11-unix");
        string socketPath = $"/tmp/.X11-unix/X{n}";
        // Bind fails on a path that exists, so a socket left by a killed run with the same number
        // has to go first.
        File.Delete(socketPath);
        using var silent = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        silent.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
        silent.Listen(8);
        try
        {
            using var game = new GameProcess();
            // The game's own time limit has to end the wait: after 60 s Run kills the process and
            // fails the test.
            var r = game.Run(["--data-dir", game.DataDir, "--frames", "5"],
                new Dictionary<string, string?> { ["DISPLAY"] = $":{n}", ["WAYLAND_DISPLAY"] = null }, seconds: 60);

            Assert.Equal(1, r.Code);
            var line = Assert.Single(r.Err);
            Assert.Contains($"the X display ':{n}' did not answer within", line);
            Assert.EndsWith("run with --headless to play without one", line);
            Assert.False(Directory.Exists(game.DataDir));
        }
        finally { File.Delete(socketPath); }
    }

    /// <summary>A data folder with a save at level 6 from a real run.</summary>
    private static byte[] MakeSave(GameProcess game)
    {
        // The exit code is checked before the bytes are read, so a failed run cannot pass for a
        // good save. The run leaves a game.log too, which a caller can read or replace.
        Assert.Equal(0, game.Run(["--headless", "--frames", "5", "--level", "6", "--data-dir", game.DataDir]).Code);
        return File.ReadAllBytes(game.SavePath);
    }

    [Fact]
    public void A_second_instance_on_the_folder_plays_without_saving_and_says_so_once()
    {
        using var game = new GameProcess();
        byte[] save = MakeSave(game);
        File.WriteAllText(game.LogPath, "the first instance's log\n");
        // The test process plays the first instance by holding the lock itself. The variable keeps
        // it until the method ends, so both runs below meet a folder in use; the file name has to
        // be the one the game locks.
        using var first = SafeFile.TryLock(Path.Combine(game.DataDir, "data2.lock"), out _);
        Assert.NotNull(first);

        var r = game.Run(["--headless", "--levels", "1", "--autoplay", "--data-dir", game.DataDir]);

        Assert.Equal(0, r.Code);
        Assert.Equal("warning: progress will not be saved: another instance of the game is using this data folder", Assert.Single(r.Err));
        // The save is still read while the folder is taken, so play goes on at level 6 and only
        // the writing stops.
        Assert.Contains("\"level\":6", Assert.Single(r.Out));
        Assert.Equal(save, File.ReadAllBytes(game.SavePath));
        // The log belongs to the first instance as well: the second must neither append to it nor
        // replace it.
        Assert.Equal("the first instance's log\n", File.ReadAllText(game.LogPath));
        Assert.Empty(Directory.GetFiles(game.DataDir, "*.tmp"));

        // --level would write the save: refused while the folder is taken.
        var edit = game.Run(["--headless", "--frames", "5", "--level", "2", "--data-dir", game.DataDir]);
        Assert.Equal(1, edit.Code);
        Assert.Contains(edit.Err, l => l == "error: another instance of the game is using this data folder; --level not applied");
        Assert.Equal(save, File.ReadAllBytes(game.SavePath));
    }

    /// <summary>
    /// The second name leads back to the save through dots, so comparing the text of the paths
    /// would miss it. The hard link has a different path even when resolved, so only the identity
    /// of the file gives it away.
    /// </summary>
    [Theory]
    [InlineData("--record", "data2.dat")]
    [InlineData("--record", "../data/./data2.dat")]
    [InlineData("--record", "hard link to the save")]
    [InlineData("--record", "game.log")]
    [InlineData("--record", "settings.json")]
    [InlineData("--frame-log", "data2.dat")]
    [InlineData("--frame-log", "game.log.1")]
    public void An_output_that_is_one_of_the_game_s_own_files_is_refused_and_the_save_kept(string option, string name)
    {
        using var game = new GameProcess();
        byte[] save = MakeSave(game);
        string log = File.ReadAllText(game.LogPath);
        string path = Path.Combine(game.DataDir, name);
        if (name == "hard link to the save") Assert.Equal(0, link(game.SavePath, path));

        // The --frame-log cases run without --headless and with no display. The refusal therefore
        // has to come before the display is looked for, or the exit code would be 1 instead of 2.
        string[] args = option == "--record"
            ? ["--headless", "--frames", "5", "--data-dir", game.DataDir, option, path]
            : ["--frames", "5", "--data-dir", game.DataDir, option, path];
        var r = game.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, r.Code);
        Assert.StartsWith($"error: {option} {path} is the game's own ", Assert.Single(r.Err));
        Assert.Equal(save, File.ReadAllBytes(game.SavePath));
        Assert.Equal(log, File.ReadAllText(game.LogPath));
        Assert.Empty(Directory.GetFiles(game.DataDir, "data2.dat.bad*"));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string from, string to);

    [Theory]
    [InlineData("save is a folder", "the save file cannot be read")]
    [InlineData("save is a FIFO", "the save file cannot be read")]
    [InlineData("save is a link", "the save file cannot be read")]
    public void Headless_levels_that_cannot_save_say_so_once_on_stderr_even_without_a_log(string kind, string why)
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        Directory.CreateDirectory(game.LogPath); // and the log cannot be opened either
        // The target of the link case lies outside the data folder; its text is compared at the
        // end to show that nothing was written through the link.
        string outside = Path.Combine(game.Root, "elsewhere.dat");
        File.WriteAllText(outside, "not the game's");
        switch (kind)
        {
            case "save is a folder": Directory.CreateDirectory(game.SavePath); break;
            case "save is a FIFO": Assert.Equal(0, mkfifo(game.SavePath, 0x1A4)); break;
            default: File.CreateSymbolicLink(game.SavePath, outside); break;
        }

        var r = game.Run(["--headless", "--levels", "2", "--autoplay", "--data-dir", game.DataDir]);

        Assert.Equal(0, r.Code);
        Assert.Equal(2, r.Out.Length);
        // Two levels are finished, so a warning given at each save would appear twice and fail
        // here.
        var line = Assert.Single(r.Err, l => l.Contains("progress"));
        Assert.StartsWith("warning: progress will not be saved: " + why, line);
        Assert.Single(r.Err, l => l.StartsWith("[warn] cannot open log file"));
        // The progress warning and the log warning are all that may appear.
        Assert.Equal(2, r.Err.Length);
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Empty(Directory.GetFiles(game.DataDir, "*.tmp"));
    }

    [Theory]
    [InlineData("--save-info")]
    [InlineData("--headless --frames 30")]
    public void A_fifo_save_never_hangs_the_game(string args)
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        // Opening a FIFO for reading normally waits until someone opens it for writing. Nobody
        // does here, so a plain open would hang until Run's 60 s are up.
        Assert.Equal(0, mkfifo(game.SavePath, 0x1A4));
        var r = game.Run([.. args.Split(' '), "--data-dir", game.DataDir], seconds: 60);
        // --save-info has no save to describe and fails, while a game without a readable save is
        // still played to its end.
        Assert.Equal(args == "--save-info" ? 1 : 0, r.Code);
        Assert.Contains(r.Err, l => l.Contains("is a FIFO, device or socket, not a regular file"));
        // Checks the classification directly too, in the test process, with the FIFO still in
        // place.
        Assert.Equal(FileKind.Other, SafeFile.KindOf(game.SavePath));
    }

    [Fact]
    public void A_fifo_log_never_hangs_the_start()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        // Opening for writing waits in the same way, for a reader that never comes.
        Assert.Equal(0, mkfifo(game.LogPath, 0x1A4));
        var r = game.Run(["--headless", "--frames", "30", "--data-dir", game.DataDir], seconds: 60);
        Assert.Equal(0, r.Code);
        Assert.Equal($"[warn] cannot open log file {game.LogPath}: {game.LogPath} is a FIFO or device, not a regular file", Assert.Single(r.Err));
        // A log that cannot be opened must not stop the save from being written.
        Assert.True(File.Exists(game.SavePath));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative")]
    [InlineData("/no/such/home")]
    public void Without_a_usable_home_nothing_lands_in_the_working_folder(string? home)
    {
        // --save-info only reads, so the user's real data folder (where this falls back to) is never written here.
        using var game = new GameProcess();
        // Null removes HOME and the other values replace the one Run sets. The working folder is
        // Root, so a relative or empty home taken at its word would leave new entries there.
        var r = game.Run(["--save-info"], new Dictionary<string, string?> { ["HOME"] = home });
        Assert.Equal(["home"], Directory.GetFileSystemEntries(game.Root).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(game.Root, "home")));
        // The outcome depends on the machine: the fallback folder of the user running the tests
        // may hold a save, which gives 0, or none, which gives 1 and a line naming the path.
        if (r.Code == 1)
        {
            var line = Assert.Single(r.Err);
            Assert.StartsWith("error: no save file at /", line);
            Assert.DoesNotContain(game.Root, line);
            Assert.DoesNotContain("/no/such/home", line);
            // The fallback folder may carry the user id. For id 1000, basin-rush-1000/data2.dat is
            // turned into basin-rush/data2.dat, so one check covers both forms.
            Assert.EndsWith("/basin-rush/data2.dat", line.Replace($"basin-rush-{SafeFile.UserId}", "basin-rush"));
        }
        else Assert.Equal(0, r.Code);
    }
}
