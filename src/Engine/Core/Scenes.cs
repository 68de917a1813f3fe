namespace Engine.Core;

/// <summary>Static access to scene loading for game code.</summary>
public static class Scenes
{
    public static void Load(int index) => (World.Current ?? throw new InvalidOperationException("no world is running")).Scenes.Load(index);
    public static int ActiveIndex => World.Current?.Scenes.ActiveIndex ?? -1;
}
