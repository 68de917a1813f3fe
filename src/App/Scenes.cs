/*
 * Fills a world with either the demo scene or the game's content.
 */
using Engine.Core;

namespace App;

internal static class Scenes
{
    public static void RegisterAll(World world, bool demo)
    {
        if (demo) Engine.Desktop.Demo.DemoScene.Register(world);
        else Game.GameContent.Register(world);
    }
}
