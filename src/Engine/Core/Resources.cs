namespace Engine.Core;

/// <summary>Static access to the current context's templates by name (<see cref="EngineContext.Resources"/>).</summary>
public static class Resources
{
    /// <inheritdoc cref="ResourceTable.Register"/>
    public static void Register(string name, Func<SceneObject> make) => EngineContext.Current.Resources.Register(name, make);

    /// <inheritdoc cref="ResourceTable.Load"/>
    public static SceneObject? Load(string name) => EngineContext.Current.Resources.Load(name);
}
