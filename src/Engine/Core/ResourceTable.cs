namespace Engine.Core;

/// <summary>Templates the game loads by name at run time, as an editor's resource folder would hold them. Each is
/// made on its first load and lives as long as its context, like every other template.</summary>
public sealed class ResourceTable
{
    private readonly Dictionary<string, Func<SceneObject>> makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> made = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="name"/> loadable; registering a name again replaces its maker (not a template
    /// already made).</summary>
    public void Register(string name, Func<SceneObject> make)
    {
        lock (makers) makers[name] = make;
    }

    /// <summary>The template of that name, or null when none is registered.</summary>
    public SceneObject? Load(string name)
    {
        lock (makers)
        {
            if (made.TryGetValue(name, out var t)) return t;
            if (!makers.TryGetValue(name, out var make)) return null;
            return made[name] = make();
        }
    }
}
