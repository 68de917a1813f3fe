using Engine.Platform;

namespace Engine.Core;

// Finding live objects and components, in creation order.
public sealed partial class World
{
    // ---------------------------------------------------------------- queries
    public IEnumerable<SceneObject> LiveObjects
    {
        get { for (int i = 0; i < objects.Count; i++) if (objects[i].IsLive) yield return objects[i]; }
    }

    internal SceneObject? FindByName(string name)
    {
        foreach (var o in objects) if (o.IsLive && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Components of type T on active live objects (kept ones included), in creation order; disabled ones too.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active live objects with this tag, in
    /// creation order; for callers that search every frame and keep their list.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsLive && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
        }
    }
}
