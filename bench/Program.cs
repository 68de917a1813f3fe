// Benchmarks: dotnet run -c Release --project bench -- <physics|render|level|balance|probe|preview|fuzz>
using Bench;

// Without arguments the empty name reaches the default case, which prints the usage and exits with
// 2.
var which = args.Length > 0 ? args[0] : "";
switch (which)
{
    // The slice drops the benchmark name, so Run sees only its own options; what it returns
    // becomes the process exit code.
    case "physics": return PhysicsBench.Run(args[1..]);
    case "render": return RenderBench.Run(args[1..]);
    case "level": return LevelBench.Run(args[1..]);
    case "preview": return ContentPreview.Run(args[1..]);
    case "probe": return RunProbe.Run(args[1..]);
    case "balance": return BalanceBench.Run(args[1..]);
    case "startup": return StartupBench.Run(args[1..]);
    case "icon-shots": return IconShots.Run(args[1..]);
    case "balance-attempt": return BalanceBench.RunAttempt(args[1..]);
    case "fuzz": return FuzzBench.Run(args[1..]);
    default:
        Console.Error.WriteLine("usage: bench <physics|render|level|balance|probe|preview|startup|icon-shots|fuzz>");
        return 2;
}
