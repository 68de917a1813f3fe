namespace Engine.Core;

/// <summary>A world made current for the calling thread until disposed; then the world current before it is current
/// again, or none. From <see cref="World.Enter"/>.</summary>
public readonly struct CurrentWorld : IDisposable
{
    private readonly World? previous;

    internal CurrentWorld(World world)
    {
        previous = World.Current;
        world.MakeCurrent();
    }

    public void Dispose()
    {
        if (previous != null) previous.MakeCurrent();
        else World.ClearCurrent();
    }
}
