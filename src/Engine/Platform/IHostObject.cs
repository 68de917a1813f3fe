namespace Engine.Platform;

/// <summary>An object on the host side (e.g. the activity of a mobile host): methods are called by name.</summary>
public interface IHostObject
{
    void Call(string method, params object?[] args);
    /// <summary>Calls a method that returns a value; a host that cannot answer returns <paramref name="fallback"/>.</summary>
    T Call<T>(string method, T fallback, params object?[] args);
}
