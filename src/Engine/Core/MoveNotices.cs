namespace Engine.Core;

/// <summary>Transforms that changed since their watcher last took the list (see <see cref="Transform.NoteMoved"/>).</summary>
internal sealed class MoveNotices
{
    public readonly List<Transform> Moved = new();
}
