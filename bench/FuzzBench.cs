using System.Diagnostics;

namespace Bench;

/// <summary><c>bench -- fuzz [N]</c>: N mutated files (100000 by default) through each reader of outside bytes, from
/// a fixed seed; exit 1 on any crash. <c>bench -- fuzz --file READER PATH</c>: one file through one reader, with
/// what it said and the process's peak memory, to try a file found elsewhere by hand.</summary>
internal static class FuzzBench
{
    public const int Seed = 31;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--file") return OneFile(args[1..]);
        int cases = 100_000;
        if (args.Length > 0 && (!int.TryParse(args[0], out cases) || cases < 1))
        {
            Console.Error.WriteLine("usage: bench fuzz [cases per reader]");
            return 2;
        }
        Engine.Platform.Log.ToConsole = false;
        int crashes = 0;
        foreach (var reader in FuzzReaders.All())
        {
            var clock = Stopwatch.StartNew();
            var o = FuzzReaders.Run(reader, cases, Seed);
            Console.WriteLine($"fuzz reader={o.Reader} cases={o.Cases} crashes={o.Crashes} taken={o.Taken} refused={o.Refused} ms={clock.ElapsedMilliseconds}");
            if (o.FirstCrash != null) Console.Error.WriteLine($"  first crash: {o.FirstCrash}");
            crashes += o.Crashes;
        }
        return crashes == 0 ? 0 : 1;
    }

    private static int OneFile(string[] args)
    {
        var reader = args.Length == 2 ? FuzzReaders.All().FirstOrDefault(r => r.Name == args[0]) : null;
        if (reader == null)
        {
            Console.Error.WriteLine("usage: bench fuzz --file <save|settings|replay|picture> PATH");
            return 2;
        }
        Engine.Platform.Log.ToConsole = false;
        byte[] bytes = File.ReadAllBytes(args[1]);
        string said;
        int code = 0;
        try { said = reader.Read(bytes) is { } why ? "refused: " + why : "taken"; }
        catch (Exception e) { said = $"crash: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}"; code = 1; }
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"fuzz reader={reader.Name} file={args[1]} bytes={bytes.Length} peak_rss_mb={self.PeakWorkingSet64 / (1024 * 1024)} {said}");
        return code;
    }
}
