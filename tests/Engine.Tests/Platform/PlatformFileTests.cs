/*
 * Checks how the log, the frame log, the data folder, the display probe and the picture writer
 * behave when the file system or the environment is hostile. The constructor gives a test its own
 * temporary folder, an outside file with known text, and a log sink whose error output is captured
 * in memory. A test then sets up one obstacle, such as a full device, a link, a fifo or a missing
 * home, makes the call, and reads back the files and the captured lines. Where an obstacle could
 * make an open wait forever, the call runs under a time limit. Dispose closes the log and removes
 * the folder.
 */
using System.Runtime.InteropServices;
using Engine.Desktop;
using Engine.Platform;

namespace Engine.Tests;

/// <summary>The log file, the data folder, the display check and picture files on a machine that does not cooperate.</summary>
public sealed class PlatformFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix keeps cases and
    /// parallel runs from seeing each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "platform-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A canary: links in the tests point at this file, and its text must be unchanged afterwards,
    /// which shows that nothing was written through them.
    /// </summary>
    private readonly string outside;
    private readonly StringWriter error = new();
    // A log and an application of this test's own: other tests log at the same time.
    private readonly LogSinks Log;
    // The executable names the game's data folder; the engine has no name of its own for it.
    private readonly ApplicationState Application = new() { FolderName = "basin-rush" };

    public PlatformFileTests()
    {
        // With ToConsole off, ordinary lines stay out of the captured writer, but the sink's own
        // complaints about its file still arrive there. That is what lets the tests expect exactly
        // one error line.
        Log = new LogSinks { ToConsole = false, ErrorWriter = error };
        Directory.CreateDirectory(folder);
        outside = Path.Combine(folder, "outside.txt");
        File.WriteAllText(outside, "not the game's");
    }

    /// <summary>
    /// The log is closed before its folder goes. Tests that closed it themselves make this a
    /// repeated close, which must be harmless. The recursive delete removes links themselves, not
    /// what they point to.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    private string[] ErrorLines() => error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Makes a named pipe through the C library; it returns 0 on success, which callers assert so
    /// that a failed setup is not mistaken for a passing case.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    /// <summary>
    /// Opening a fifo for writing waits until a reader appears, so a missing check would hang the
    /// whole run. Wait returns false after ten seconds, which turns the hang into a failed assert.
    /// </summary>
    private static void Quick(Action a) => Assert.True(Task.Run(a).Wait(TimeSpan.FromSeconds(10)), "the call blocked");

    [Fact]
    public void A_log_on_a_full_disk_is_dropped_once_and_closing_it_does_not_throw()
    {
        // The kernel's always-full device stands in for a full filesystem: every write fails with ENOSPC.
        Log.Attach(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1), "game.log");
        // The stream above has a buffer size of 1, which turns FileStream's buffering off, so a
        // write fails when it is made and not at the close.
        for (int i = 0; i < 20; i++) Log.Info($"line {i}");
        Log.Error("still going");
        Log.CloseFile();
        Log.CloseFile();

        // Twenty info lines and one error line were lost, yet only one warning may appear: the
        // sink gives up on the file at the first failure.
        var line = Assert.Single(ErrorLines());
        Assert.StartsWith("[warn] log file game.log can no longer be written (", line);
        Assert.Contains("No space left on device", line);
        Assert.EndsWith("logging to the console only", line.TrimEnd());
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void A_log_writer_that_fails_only_at_close_does_not_throw()
    {
        // Buffered, so nothing reaches the device until the flush at close.
        var s = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 4096);
        // The short line below fits easily in this 65,536-byte buffer, so the failure comes out of
        // the flush inside CloseFile, a different path from a failing write.
        Log.Attach(new BufferedStream(s, 1 << 16), "game.log");
        Log.Info("sits in the buffer");
        Log.CloseFile();
        Assert.Null(Log.FilePath);
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("link to /dev/full")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_log_name_that_is_not_a_plain_file_is_left_alone(string kind)
    {
        string log = Path.Combine(folder, "game.log");
        switch (kind)
        {
            case "link to a file": File.CreateSymbolicLink(log, outside); break;
            case "link to /dev/full": File.CreateSymbolicLink(log, "/dev/full"); break;
            // 0x1A4 is octal 644: the owner may write, so the refusal must come from the kind of
            // file and not from its permissions.
            case "fifo": Assert.Equal(0, mkfifo(log, 0x1A4)); break;
            default: Directory.CreateDirectory(log); break;
        }
        Quick(() => Log.OpenFile(log));
        Log.Info("a line");
        Log.CloseFile();

        Assert.Equal("not the game's", File.ReadAllText(outside));
        // The one warning comes from OpenFile; the line logged afterwards and the close must add
        // nothing.
        Assert.StartsWith($"[warn] cannot open log file {log}: ", Assert.Single(ErrorLines()));
        // Still not a regular file, so the log neither deleted the obstacle nor put a file in its
        // place.
        Assert.NotEqual(FileKind.Regular, SafeFile.KindOf(log));
    }

    [Fact]
    public void A_frame_log_on_a_full_disk_stops_with_one_warning_and_closes_quietly()
    {
        var lines = new List<string>();
        // The frame log reports through the process-wide log, which is why this is written out in
        // full past the Log field. The handler must come off again in the finally block, or it
        // would go on collecting lines from other tests.
        Engine.Platform.Log.LineWritten += lines.Add;
        try
        {
            var log = new FrameLogWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
            for (int i = 0; i < 5000; i++) log.Write(i, 16.6f, 3f, 9f, 1f, 1024, 0f);
            log.Dispose();
            // Nothing written at all: the last lines fail only at the close.
            var quiet = new FrameLogWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
            quiet.Write(0, 16.6f, 3f, 9f, 1f, 1024, 0f);
            quiet.Dispose();
        }
        finally { Engine.Platform.Log.LineWritten -= lines.Add; }
        // One warning from each of the two writers, however many rows failed. Filtering by text
        // ignores lines that other tests log meanwhile.
        Assert.Equal(2, lines.Count(l => l.Contains("the frame log cannot be written")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_session_keeps_the_log_to_one_file_of_a_mebibyte_and_the_one_before(bool oldIsLink)
    {
        string log = Path.Combine(folder, "game.log");
        if (oldIsLink) File.CreateSymbolicLink(log + ".1", outside);
        Log.OpenFile(log);
        string line = new('x', 100);
        // Each line is over 100 bytes, so the total exceeds three times the cap. The log therefore
        // has to roll over more than once, and a later roll must replace the earlier game.log.1.
        for (int i = 0; i < 3 * LogSinks.MaxFileBytes / 100; i++) Log.Info($"{i} {line}");
        Log.Info("the last line");
        Log.CloseFile();

        // Directory order is not defined, hence the sort. The exact list also rules out a
        // game.log.2 or leftover temporary files.
        Assert.Equal(["game.log", "game.log.1", "outside.txt"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
        if (oldIsLink)
        {
            // The link is not replaced: the log stops at the cap and goes to the console only, said once.
            Assert.Equal("not the game's", File.ReadAllText(outside));
            Assert.Equal(FileKind.Link, SafeFile.KindOf(log + ".1"));
            // The cap is tested between lines, so a file may end past it by part of one line. The
            // longest line here is well under the 200 bytes allowed.
            Assert.InRange(new FileInfo(log).Length, LogSinks.MaxFileBytes, LogSinks.MaxFileBytes + 200);
            Assert.Contains("cannot be started afresh", Assert.Single(ErrorLines()));
        }
        else
        {
            Assert.InRange(new FileInfo(log).Length, 1, LogSinks.MaxFileBytes);
            Assert.InRange(new FileInfo(log + ".1").Length, LogSinks.MaxFileBytes, LogSinks.MaxFileBytes + 200);
            Assert.EndsWith("[info] the last line\n", File.ReadAllText(log));
        }
    }

    [Fact]
    public void A_plain_log_file_is_started_afresh()
    {
        string log = Path.Combine(folder, "game.log");
        File.WriteAllText(log, "last run\n");
        Log.OpenFile(log);
        Log.Info("this run");
        Log.CloseFile();
        // Equality, not Contains, proves that the old text was cut off and not appended to.
        Assert.Equal("[info] this run\n", File.ReadAllText(log));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void The_console_gets_warnings_and_errors_and_the_file_gets_everything()
    {
        string log = Path.Combine(folder, "game.log");
        Log.ToConsole = true;
        Log.OpenFile(log);
        Log.Info("level built");
        Log.Warn("no sound device");
        Log.Error("shader missing");
        Log.CloseFile();
        Assert.Equal("[info] level built\n[warn] no sound device\n[error] shader missing\n", File.ReadAllText(log));
        Assert.Equal(["[warn] no sound device", "[error] shader missing"], ErrorLines());
    }

    // ---- the data folder ----

    [Theory]
    [InlineData(null, null)]          // HOME unset
    [InlineData("", null)]
    [InlineData("relative/home", null)]
    [InlineData("/no/such/home", null)]
    [InlineData(null, "relative/xdg")]  // a relative XDG_DATA_HOME is ignored too
    public void Without_a_usable_home_the_data_folder_is_still_absolute_and_away_from_the_working_folder(string? home, string? xdg)
    {
        // The environment is passed in as a lookup function, so the cases need not change the
        // variables of the process, which parallel tests share.
        string path = Application.DefaultDataPath(name => name switch { "HOME" => home, "XDG_DATA_HOME" => xdg, _ => null });
        Assert.True(Path.IsPathFullyQualified(path), path);
        // Removing the user id suffix lets one check cover both outcomes, the folder under a home
        // and the per-user one under /tmp.
        Assert.EndsWith(Application.FolderName, path.Replace($"-{SafeFile.UserId}", ""));
        Assert.DoesNotContain("relative", path);
        Assert.DoesNotContain("/no/such/home", path);
        Assert.False(path.StartsWith(Environment.CurrentDirectory + "/.local", StringComparison.Ordinal));
        // Falls back to the user database's home, which exists here; else to a per-user temporary folder.
        string? dbHome = SafeFile.UserDatabaseHome();
        if (dbHome != null && Directory.Exists(dbHome)) Assert.Equal(Path.Combine(dbHome, ".local", "share", Application.FolderName), path);
        else Assert.Equal(Path.Combine("/tmp", $"{Application.FolderName}-{SafeFile.UserId}"), path);
    }

    [Theory]
    [InlineData(null, "/tmp")]
    [InlineData("reltmp", "/tmp")]
    [InlineData("./x", "/tmp")]
    [InlineData("/var/tmp/", "/var/tmp")]
    public void With_no_home_at_all_the_fallback_is_in_an_absolute_temporary_folder(string? tmpdir, string root)
    {
        // The second function stands for the user database; returning null there, with a HOME that
        // does not exist, leaves only the temporary folder.
        string path = Application.DefaultDataPath(n => n switch { "HOME" => "/nonexistent", "TMPDIR" => tmpdir, _ => null }, () => null);
        Assert.Equal(Path.Combine(root, $"basin-rush-{SafeFile.UserId}"), path);
        Assert.True(DataFolder.IsShared(path, n => n == "TMPDIR" ? tmpdir : null));
    }

    [Theory]
    [InlineData("new")]
    [InlineData("open to all")]
    [InlineData("a link to a folder of ours")]
    [InlineData("another user's")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_shared_fallback_folder_is_made_private_or_refused(string kind)
    {
        string path = Path.Combine(folder, "basin-rush-0");
        string target = Path.Combine(folder, "target");
        // The target is already private to its owner, so the link case can be refused only for
        // being a link, not for its mode.
        Directory.CreateDirectory(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        switch (kind)
        {
            // 0x1FF is octal 777. It is set in a separate call because the process's umask would
            // otherwise strip bits when the folder is created.
            case "open to all": Directory.CreateDirectory(path); File.SetUnixFileMode(path, (UnixFileMode)0x1FF); break;
            case "a link to a folder of ours": Directory.CreateSymbolicLink(path, target); break;
            // On Linux, giving a folder to another user takes root or the matching capability, so
            // this case needs a privileged run to get past its assert.
            case "another user's": Directory.CreateDirectory(path); Assert.Equal(0, chown(path, 65534, 65534)); break;
        }

        var thrown = Record.Exception(() => DataFolder.Make(path, shared: true));

        if (kind is "new" or "open to all")
        {
            Assert.Null(thrown);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
        }
        else Assert.IsAssignableFrom<IOException>(thrown);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, int uid, int gid);

    [Fact]
    public void A_usable_home_and_an_absolute_xdg_folder_are_used_as_given()
    {
        Assert.Equal(Path.Combine(folder, ".local", "share", "basin-rush"),
            Application.DefaultDataPath(n => n == "HOME" ? folder : null));
        // XDG_DATA_HOME wins over a usable HOME, and /x/y need not exist: the path is only worked
        // out here, not created.
        Assert.Equal("/x/y/basin-rush", Application.DefaultDataPath(n => n == "XDG_DATA_HOME" ? "/x/y" : folder));
    }

    // ---- the display ----

    [Theory]
    [InlineData(null, null, true, true, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "", true, true, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-0", true, true, "DISPLAY is not set")]
    [InlineData(":99", null, false, true, "cannot connect to the X display ':99'")]
    [InlineData(":0", "wayland-0", false, true, "cannot connect to the X display ':0'")]
    [InlineData(":0", null, true, false, "the X display ':0' has no GLX extension")] // an X server started without GLX
    [InlineData(":0", null, true, true, null)]
    public void The_display_is_checked_before_any_window_is_made(string? x, string? wayland, bool xAnswers, bool gl, string? problem)
    {
        // The three functions replace the environment, the connection attempt and the GLX query,
        // so the cases run without an X server.
        string? found = DisplayCheck.Problem(n => n switch { "DISPLAY" => x, "WAYLAND_DISPLAY" => wayland, _ => null }, _ => xAnswers, _ => gl);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_display_that_is_not_there_does_not_answer()
    {
        // A real connection attempt through the X library, to a display number nobody serves.
        Assert.False(DisplayCheck.TryOpenX(":987"));
        Assert.Contains("cannot connect to the X display ':987'", DisplayCheck.Problem(n => n == "DISPLAY" ? ":987" : null, DisplayCheck.TryOpenX));
    }

    // ---- picture files ----

    [Theory]
    [InlineData("plain", true)]
    [InlineData("existing plain", true)]
    [InlineData("folder", false)]
    [InlineData("link to a file", false)]
    [InlineData("fifo", false)]
    [InlineData("/dev/full", false)]
    [InlineData("under a file", false)]
    public void Screenshot_files_are_written_only_as_plain_files(string kind, bool written)
    {
        string path = Path.Combine(folder, "shot.png");
        switch (kind)
        {
            // The old text is longer than the three new bytes, so a writer that did not truncate
            // would leave a tail and fail the comparison.
            case "existing plain": File.WriteAllText(path, "an older picture that is much longer than the new one"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a file": File.CreateSymbolicLink(path, outside); break;
            case "fifo": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
            case "/dev/full": path = "/dev/full"; break;
            // The parent of this path is a regular file, so the open fails whatever the
            // permissions are.
            case "under a file": path = Path.Combine(outside, "shot.png"); break;
        }
        string result = "";
        // WriteFile reports failure as text and success as an empty string, so a thrown exception
        // would fail the test too.
        Quick(() => result = PngFile.WriteFile(path, [1, 2, 3]));

        if (written)
        {
            Assert.Equal("", result);
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        }
        else
        {
            Assert.NotEqual("", result);
            Assert.DoesNotContain('\n', result);
        }
        Assert.Equal("not the game's", File.ReadAllText(outside));
    }
}
