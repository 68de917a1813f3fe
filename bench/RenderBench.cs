namespace Bench;

internal static class RenderBench
{
    public static int Run(string[] args) { Console.Error.WriteLine("render benchmark not written yet"); return 1; }
}
