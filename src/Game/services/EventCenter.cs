namespace Game;

/// <summary>The process-wide hub of named events. Host answers arrive as event names; screens that asked listen
/// under those names. It matches strings and knows nothing of ads.</summary>
public sealed class EventCenter
{
    private static EventCenter? instance;
    public static EventCenter Instance => instance ??= new EventCenter();

    /// <summary>One entry per name, in the order each name was (last) first registered.</summary>
    public readonly List<EventEntry> entries = new();

    /// <summary>A fresh hub, as a new process has; the game itself never clears it.</summary>
    internal static void ResetStatics() => instance = null;

    private EventEntry? Find(string name)
    {
        foreach (var e in entries)
            if (string.Equals(e.name, name, StringComparison.Ordinal)) return e;
        return null;
    }

    public void AddListener(string name, EventCallback callback)
    {
        var entry = Find(name);
        if (entry == null) { entries.Add(new EventEntry(name, new List<EventCallback> { callback })); return; }
        entry.callback = new List<EventCallback>(entry.callback!) { callback };
    }

    public void RemoveListener(string name, EventCallback callback)
    {
        var entry = Find(name);
        if (entry == null) return;
        var list = entry.callback!;
        int at = list.LastIndexOf(callback);
        if (at < 0) return;
        var next = new List<EventCallback>(list);
        next.RemoveAt(at);
        if (next.Count > 0) { entry.callback = next; return; }
        entry.callback = null;
        entries.Remove(entry);
    }

    /// <summary>The name of one answer to an ad request: <paramref name="kind"/> is "video" (the end of a video) or
    /// "ready" (whether one can be shown).</summary>
    public static string Answer(string placement, string kind, bool success) => placement + "_" + kind + (success ? "_success" : "_fail");

    /// <summary>Listens to both answers of one kind of request for a placement.</summary>
    public void AddAnswers(string placement, string kind, EventCallback success, EventCallback fail)
    {
        AddListener(Answer(placement, kind, true), success);
        AddListener(Answer(placement, kind, false), fail);
    }

    public void RemoveAnswers(string placement, string kind, EventCallback success, EventCallback fail)
    {
        RemoveListener(Answer(placement, kind, true), success);
        RemoveListener(Answer(placement, kind, false), fail);
    }

    /// <summary>Calls every callback under the name. A throwing callback stops the rest and reaches the caller.</summary>
    public void Dispatch(string name, object? argument = null)
    {
        var taken = Find(name)?.callback;
        if (taken == null) return;
        foreach (var cb in taken) cb(argument);
    }
}
