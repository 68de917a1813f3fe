// Benchmarks: dotnet run -c Release --project bench -- <physics|render|level|preview>
using Bench;

var which = args.Length > 0 ? args[0] : "";
switch (which)
{
    case "physics": return PhysicsBench.Run(args[1..]);
    case "render": return RenderBench.Run(args[1..]);
    case "level": return LevelBench.Run(args[1..]);
    case "preview": return ContentPreview.Run(args[1..]);
    default:
        Console.Error.WriteLine("usage: bench <physics|render|level|preview>");
        return 2;
}
