namespace Game;

/// <summary>Named events. The screens that listen (shop, map) come later; until then a broadcast reaches nobody.</summary>
public static class EventCenter
{
    public static void Broadcast(string eventName) { }
}
