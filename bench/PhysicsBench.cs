namespace Bench;

internal static class PhysicsBench
{
    public static int Run(string[] args) { Console.Error.WriteLine("physics benchmark not written yet"); return 1; }
}
