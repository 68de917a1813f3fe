using Engine.Core;

namespace Game;

/// <summary>A place on screen that shows one popup at a time; the others wait their turn, in the order they came.</summary>
public sealed class PopupLane : Behaviour
{
    private readonly List<PopupRise> queue = new();

    /// <summary>Whether this popup may play now; otherwise it is queued.</summary>
    public bool TryTake(PopupRise p)
    {
        if (!queue.Contains(p)) queue.Add(p);
        return queue[0] == p;
    }

    public void Release(PopupRise p) => queue.Remove(p);
}
