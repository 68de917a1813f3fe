/*
 * Runs the game headless with a ScreenDirector added to its world and checks the game's own state
 * once the wanted screen is up. The theory goes through the screens by name; the two facts force a
 * win and a continue offer, then let the game run on to see that the vehicle, the stage and the
 * progress follow as after a real outcome.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Tests;

/// <summary>The director reaches each screen through the game's own flow, and what it forces behaves as the real
/// outcome does afterwards.</summary>
public class ScreenDirectorTests
{
    /// <summary>
    /// The director becomes one of the world's systems, so a test only has to step the runner
    /// afterwards.
    /// </summary>
    private static ScreenDirector Direct(GameTestScope s, string screen) => s.World.AddSystem(new ScreenDirector(s.World, screen));

    private static float VehicleZ(GameTestScope s) => s.World.FindFirst<scr_Player>()!.Transform.Position.Z;

    [Theory]
    [InlineData("win")]
    [InlineData("fail")]
    [InlineData("continue")]
    [InlineData("shop")]
    [InlineData("islands")]
    [InlineData("map")]
    [InlineData("settings")]
    [InlineData("pause")]
    public void Each_screen_is_reached(string screen)
    {
        // Starts with the privacy notice not yet accepted, so that the check of accept below
        // proves something.
        using var s = new GameTestScope(accepted: false);
        var director = Direct(s, screen);
        // The islands and the map share scene 1 and differ only in MapShown. The patterns are
        // false on null, so polling is harmless before the objects exist; the last arm serves
        // "pause".
        Func<bool> up = screen switch
        {
            "win" => () => s.Game.obj_win!.ActiveInHierarchy,
            "fail" => () => s.Game.obj_fail!.ActiveInHierarchy,
            "continue" => () => s.Game.obj_Revive!.ActiveInHierarchy,
            "shop" => () => scr_Shop.IsOpen,
            "islands" => () => s.World.Scenes.ActiveIndex == 1 && s.World.FindFirst<IslandSwitch>() is { MapShown: false },
            "map" => () => s.World.Scenes.ActiveIndex == 1 && s.World.FindFirst<IslandSwitch>() is { MapShown: true },
            "settings" => () => Pause.settings is { SceneObject.ActiveSelf: true },
            _ => () => Pause.IsPaused,
        };
        // Both must hold in the same check: the director's own report and the game's state. The
        // limit is 60 * 40 = 2400 frames.
        Assert.True(s.Runner.RunUntil(() => director.Reached && up(), 60 * 40), $"{screen} was not reached");
        Assert.True(scr_Perm.accept); // the privacy notice was accepted on the way, as a player would
        if (screen is "win" or "fail") Assert.False(s.Game.obj_Revive!.ActiveInHierarchy);
    }

    [Fact]
    public void A_forced_win_stops_the_vehicle_and_ends_the_attempt_once()
    {
        using var s = new GameTestScope();
        // Taken before the director is added, so the later comparison is with the values from
        // before the win.
        int difficulty = scr_Perm.difficulty, level = scr_Perm.i_level;
        Direct(s, "win");
        Assert.True(s.Runner.RunUntil(() => s.Game.obj_win!.ActiveInHierarchy, 60 * 10));
        float z = VehicleZ(s);
        // The long run leaves time for a second outcome: another win would raise difficulty by
        // two, and any movement would break the exact comparison of z.
        s.Frames(60 * 30);
        Assert.Equal(z, VehicleZ(s));
        Assert.Equal(0, scr_Game.stageNow); // no basin was reached behind the card
        Assert.Equal(difficulty + 1, scr_Perm.difficulty);
        Assert.Equal(level, scr_Perm.i_level);
        Assert.False(s.Game.obj_fail!.ActiveInHierarchy);
        Assert.Equal(ScreenDirector.WinScore, scr_Game.i_score);
    }

    [Fact]
    public void A_forced_continue_watched_lets_the_vehicle_through_its_basin_to_the_next_one()
    {
        using var s = new GameTestScope();
        Direct(s, "continue");
        var game = s.Game;
        Assert.True(s.Runner.RunUntil(() => game.obj_Revive!.ActiveInHierarchy, 60 * 40));
        // The stage is still 0 while the offer is up, so the later change to 1 comes from
        // watching.
        Assert.Equal(0, scr_Game.stageNow);
        float stoppedAt = VehicleZ(s);

        var watch = game.obj_Revive!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "Watch");
        s.Tap(watch.SceneObject);
        // The stage must have advanced and the vehicle must be moving again; either alone would
        // not show that the run goes on.
        Assert.True(s.Runner.RunUntil(() => scr_Game.stageNow == 1 && scr_Player.bl_move, 60 * 5), "the run did not go on");
        // The next decision is the second basin's, made where that basin stands, not at once at the first stop.
        Assert.True(s.Runner.RunUntil(() => scr_Game.scr_cup[1].bl_check, 60 * 40), "the vehicle never reached the second basin");
        // With basins at 50 and 120, a vehicle at 110 is 60 from the first and 10 from the second
        // and passes; one still at 50 would be 0 and 70 away and fail.
        float z = VehicleZ(s), near0 = Math.Abs(z - scr_Game.scr_cup[0].Transform.Position.Z), near1 = Math.Abs(z - scr_Game.scr_cup[1].Transform.Position.Z);
        Assert.True(near1 < near0, $"the vehicle stands {near1} from the second basin and {near0} from the first");
        Assert.True(z > stoppedAt);
    }
}
