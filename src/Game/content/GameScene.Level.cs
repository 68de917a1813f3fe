using Engine.Core;

namespace Game;

public static partial class GameScene
{
    /// <summary>Counted balls (layer 9) neither touch nor trigger the vehicle, so it drives over a full basin
    /// without throwing its balls out again; every other pair collides.</summary>
    public static void SetLayers(World world) => world.Physics.SetLayerCollision(StageContent.PlayerLayer, 9, false);

    static partial void BuildRun(World world, scr_Game game);

    private static void BuildRunContent(World world, scr_Game game) => BuildRun(world, game);
}
