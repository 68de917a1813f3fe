using Engine.Core;

namespace Game;

/// <summary>Registers the game's scenes with a world.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        world.Scenes.Register(0, "game", GameScene.Build);
        world.Scenes.Register(1, "island", IslandScene.Build);
    }
}
