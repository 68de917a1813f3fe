using Engine.Core;

namespace Game;

/// <summary>Registers the game's scenes with a world.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        world.Scenes.Register(0, "game", GameScene.Build);
        world.Scenes.Register(1, "island", IslandScene.Build);
        Resources.Register(ADManager.ExitPanelTemplate, ExitPanelContent.Build);
        world.GetOrAddSystem(() => new DesktopControls(world));
    }

    /// <summary>Generates the content every scene build shares (sounds, sprites, the level's templates and assets)
    /// so the first build only assembles it. It touches no world, so the window runs it on a worker thread while
    /// the window opens; nothing else may ask for content until it has finished.</summary>
    public static void Generate()
    {
        _ = SoundBank.Names;
        _ = (Sprites.Rounded, Sprites.RoundedSmall, Sprites.Circle, Sprites.Glow, Sprites.Gem, Sprites.VibOn, Sprites.VibOff);
        _ = (LevelContent.Kit, LevelContent.EndPieces, LevelContent.WinEffect);
        _ = (LevelContent.DecoSet(0), LevelContent.BallGroups(0));
        _ = (SkinModels.All, ShopScreen.SelectSprite, ShopScreen.BuySprite);
    }

    /// <summary>Readies the copying of every template a level and the shop copy from (see
    /// <see cref="SceneObject.PrepareInstantiate"/>), for the thread that generated the content, before any scene
    /// is built: a level's first build then makes its copies without the reflection's first-use work.</summary>
    public static void PrepareCopies()
    {
        var templates = new List<SceneObject>
        {
            StageContent.Stage(LevelContent.GroundMaterials[0], LevelContent.Water, LevelContent.Bridge, LevelContent.Marking, LevelContent.Ground),
            LevelContent.WinEffect,
            LevelContent.SplashEffect,
            ShopScreen.PageButton(),
            GameScene.LevelImageTemplate,
        };
        templates.AddRange(LevelContent.EndPieces);
        for (int k = 0; k < DecoSets.Count; k++) templates.AddRange(LevelContent.DecoSet(k));
        for (int s = 0; s < BallGroupDesigns.Stages; s++) templates.AddRange(LevelContent.BallGroups(s));
        templates.AddRange(SkinModels.All);
        foreach (var t in templates) SceneObject.PrepareInstantiate(t);
    }
}
