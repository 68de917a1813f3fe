using System.Diagnostics;

namespace Bench;

/// <summary><c>bench -- fuzz [N]</c>: N mutated files (100000 by default) through each reader of outside bytes, from
/// a fixed seed; exit 1 on any crash.</summary>
internal static class FuzzBench
{
    public const int Seed = 31;

    public static int Run(string[] args)
    {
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
}
