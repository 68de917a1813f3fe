namespace Engine.Platform;

/// <summary>Static access to the current context's bridge to the host layer (<see cref="Core.EngineContext.HostBridge"/>).</summary>
public static class HostBridge
{
    private static HostBridgeState S => Core.EngineContext.Current.HostBridge;

    /// <inheritdoc cref="HostBridgeState.Install"/>
    public static void Install(Func<string, IHostClass?>? classLookup) => S.Install(classLookup);

    /// <inheritdoc cref="HostBridgeState.FindClass"/>
    public static IHostClass? FindClass(string name) => S.FindClass(name);
}
