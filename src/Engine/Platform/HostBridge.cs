namespace Engine.Platform;

/// <summary>An object on the host side (e.g. the activity of a mobile host): methods are called by name.</summary>
public interface IHostObject
{
    void Call(string method, params object?[] args);
    /// <summary>Calls a method that returns a value; a host that cannot answer returns <paramref name="fallback"/>.</summary>
    T Call<T>(string method, T fallback, params object?[] args);
}

/// <summary>A class on the host side, whose static fields can be read.</summary>
public interface IHostClass
{
    IHostObject? GetStatic(string field);
}

/// <summary>The bridge to the platform's host layer. Nothing is installed on a plain desktop build; a host (real or
/// simulated) installs its class lookup here before the game starts.</summary>
public static class HostBridge
{
    private static Func<string, IHostClass?>? lookup;

    public static void Install(Func<string, IHostClass?>? classLookup) => lookup = classLookup;

    /// <summary>The host class of that name, or null when there is no host or no such class.</summary>
    public static IHostClass? FindClass(string name) => lookup?.Invoke(name);
}
