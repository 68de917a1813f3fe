using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

// The run's side of scene 0: the level builder's references, the start platform, the vehicle and the layers.
public static partial class GameScene
{
    /// <summary>Counted balls neither touch nor trigger the vehicle or its reach, so it drives over a full basin
    /// without throwing its balls out again. The stop volume meets only the vehicle's body, so the vehicle stands at
    /// the same distance from the pit whatever its size (the scoop grows with it); the scoop (arms and reach) meets only
    /// what it pushes, throws or sets off (balls, bombs, warning signs). The hazards' warning volumes meet only the vehicle; every
    /// other pair collides.</summary>
    public static void SetLayers(World world)
    {
        var physics = world.Physics;
        physics.SetLayerCollision(Layers.Player, Layers.Counted, false);
        for (int l = 0; l < 32; l++)
        {
            if (l != Layers.Player) physics.SetLayerCollision(Layers.StopLine, l, false);
            if (l is not (Layers.Track or Layers.Loose or Layers.Warn)) physics.SetLayerCollision(Layers.Scoop, l, false);
        }
        HazardContent.SetLayers(world);
    }

    private static scr_Player BuildRun(World world, scr_Game game)
    {
        SetLayers(world);
        var perm = game.perm!;
        perm.mat_objects = LevelContent.Objects;
        (perm.t_normal, perm.t_dark, perm.t_orange, perm.t_pink, perm.t_ice, perm.t_blue) =
            (LevelContent.TNormal, LevelContent.TDark, LevelContent.TOrange, LevelContent.TPink, LevelContent.TIce, LevelContent.TBlue);
        (perm.mat_haus1, perm.mat_haus2, perm.mat_haus3) = (LevelContent.Haus1, LevelContent.Haus2, LevelContent.Haus3);
        (perm.txt_red, perm.txt_orange, perm.txt_yellow, perm.txt_lila) = (LevelContent.TxtRed, LevelContent.TxtOrange, LevelContent.TxtYellow, LevelContent.TxtLila);
        (perm.mat_baum1, perm.mat_baum2, perm.mat_baum3) = (LevelContent.Baum1, LevelContent.Baum2, LevelContent.Baum3);
        (perm.txt_baum1, perm.txt_baum2, perm.txt_baum3) = (LevelContent.TxtBaum1, LevelContent.TxtBaum2, LevelContent.TxtBaum3);

        game.pref_stage = StageContent.Stage(LevelContent.GroundMaterials[0], LevelContent.Water, LevelContent.Bridge, LevelContent.Marking, LevelContent.Ground);
        game.pref_end = LevelContent.EndPieces;
        game.pref_deko = LevelContent.DecoSet(1);
        game.pref_deko1 = LevelContent.DecoSet(4);
        game.pref_deko2 = LevelContent.DecoSet(6);
        game.pref_deko3 = LevelContent.DecoSet(2);
        game.pref_deko4 = LevelContent.DecoSet(5);
        game.pref_deko5 = LevelContent.DecoSet(3);
        game.pref_deko6 = LevelContent.DecoSet(0);
        game.obj_balls1 = LevelContent.BallGroups(0);
        game.obj_balls2 = LevelContent.BallGroups(1);
        game.obj_balls3 = LevelContent.BallGroups(2);
        game.obj_balls4 = LevelContent.BallGroups(3);
        game.obj_balls5 = LevelContent.BallGroups(4);
        game.mesh = LevelContent.BallMeshes;
        game.ms_crystal = LevelContent.CrystalMesh;
        game.mat_crystal = LevelContent.CrystalMaterial;
        game.mat_grounds = LevelContent.GroundMaterials;
        game.mat_water = LevelContent.Water;
        game.mat_ground = LevelContent.Ground;
        game.mat_bridge = LevelContent.Bridge;
        game.mat_markierung = LevelContent.Marking;
        game.mat_bonusLineGround = LevelContent.BonusLineGround;
        game.mat_bonusLineMarkierung = LevelContent.BonusLineMarking;
        game.objStart = StageContent.StartPlatform(LevelContent.GroundMaterials[0], LevelContent.Ground);

        var (_, player) = StageContent.Vehicle(game, LevelContent.WinEffect);
        // The start area's tap goes through the vehicle, which starts the run.
        var start = game.img_start!.SceneObject.GetComponent<Engine.UI.Button>()!;
        start.RemoveListener(game.GameStart);
        start.AddListener(player.GameStartOnClick);
        player.mat_perfect = StageContent.Star;
        new SceneObject("StarMaterial").AddComponent<scr_Material>().mat_starPlayer = StageContent.Star;
        foreach (var cupTemplate in game.pref_stage.GetComponentsInChildren<scr_Cup>(includeInactive: true))
        {
            cupTemplate.effectSplash = LevelContent.SplashEffect;
            cupTemplate.winEffect = LevelContent.WinEffect;
        }
        return player;
    }
}
