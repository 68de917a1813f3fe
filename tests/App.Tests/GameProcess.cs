/*
 * Runs the built game's executable from the test output folder as a child process and hands back
 * its exit code and output lines. Each instance has a fresh folder under the temp path, which is
 * the child's working folder and holds its home and, once something creates it, the data folder.
 * Runs on one instance share that folder, so a later run sees what an earlier one saved, until
 * Dispose deletes it.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>The built game started as a child process, without a display and with a home of its own.</summary>
internal sealed class GameProcess : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
    public string DataDir => Path.Combine(Root, "data");
    public string SavePath => Path.Combine(DataDir, "data2.dat");
    public string LogPath => Path.Combine(DataDir, "game.log");

    public GameProcess() => Directory.CreateDirectory(Path.Combine(Root, "home"));

    public sealed record Result(int Code, string[] Err, string[] Out);

    public Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int seconds = 120)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "basin-rush.exe" : "basin-rush"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Root,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment["HOME"] = Path.Combine(Root, "home");
        // Applied after the defaults above, so a test can set DISPLAY again or take HOME away; a
        // null value removes the variable.
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs: if it filled one that nobody reads, it
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {seconds} s: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, Lines(stderr.Result), Lines(stdout.Result));
    }

    /// <summary>
    /// Empty lines are dropped, so the final newline adds no entry to the counts that tests check.
    /// </summary>
    private static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind instead of failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
