namespace Engine.Platform;

/// <summary>The bridge to the platform's host layer. Nothing is installed on a plain desktop build; a host (real or
/// simulated) installs its class lookup here before the game starts.</summary>
public sealed class HostBridgeState
{
    private volatile Func<string, IHostClass?>? lookup;

    /// <summary>Puts the host's class lookup in place; null takes it away.</summary>
    public void Install(Func<string, IHostClass?>? classLookup) => lookup = classLookup;

    /// <summary>The host class of that name, or null when there is no host or no such class.</summary>
    public IHostClass? FindClass(string name) => lookup?.Invoke(name);
}
