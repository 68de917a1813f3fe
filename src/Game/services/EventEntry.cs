namespace Game;

/// <summary>One event name and the callbacks registered under it, in registration order.</summary>
public sealed class EventEntry : EventArgs
{
    public string name;
    /// <summary>Replaced, never changed in place, so a dispatch under way keeps the sequence it took.</summary>
    public List<EventCallback>? callback;

    public EventEntry(string name, List<EventCallback> callback) { this.name = name; this.callback = callback; }
}
