using Engine.Core;

namespace App;

internal static class Scenes
{
    public static void RegisterAll(World world, bool demo)
    {
        Game.GameContent.Register(world);
    }
}
