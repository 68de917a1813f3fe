/*
 * Plays the built scene frame by frame and checks what a run leaves behind in the statics, the
 * panels and the save. The pointer is either set by hand through the scope's Input or handed to an
 * Autopilot, which replaces the runner's Input and also makes the tap that starts the run.
 * RunUntil steps until its condition holds or its frame limit is spent, and its result is asserted
 * so that a run that hangs fails the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Game.Tests;

/// <summary>Whole runs on the real game scene, driven only through the pointer.</summary>
public class RunTests
{
    /// <summary>
    /// Asserts that the run has begun, so a missed tap is reported here and not as a puzzling
    /// failure later on.
    /// </summary>
    private static void Start(GameTestScope s)
    {
        s.Tap(s.Game.img_start!.SceneObject);
        Assert.True(scr_Game.bl_start);
    }

    [Fact]
    public void A_tap_that_comes_and_goes_between_two_frames_still_starts_the_run()
    {
        using var s = new GameTestScope(seed: 10);
        s.Input.Position = Taps.Centre(s.Game.img_start!.SceneObject);
        s.Input.Held = false;
        s.Input.Clicks = 1; // pressed and released before the frame sampled the pointer
        s.Frames(2);
        Assert.True(scr_Game.bl_start);
    }

    [Fact]
    public void The_vehicle_sits_in_the_lower_third_of_the_picture_before_and_after_it_grows()
    {
        using var s = new GameTestScope(seed: 10);
        // Looks up the camera and the vehicle's position on each call, so the second measurement
        // sees the state after the growth.
        float ViewportY() => s.World.FindFirst<Engine.Rendering.Camera>()!.WorldToViewport(scr_Player.tr!.Position).Y;
        Assert.InRange(ViewportY(), 0.15f, 1f / 3f); // 0 is the bottom edge
        s.Runner.Input = new Autopilot(s.World, 10) { Sloppiness = 0f, HoldAtEndScreen = true };
        // Reaching stage 1 is not enough, since the vehicle is still growing then; the condition
        // also waits for bl_sizeUp to drop. The limit is 40 seconds of play.
        Assert.True(s.Runner.RunUntil(() => scr_Game.stageNow == 1 && !scr_Player.bl_sizeUp, 60 * 40));
        Assert.InRange(ViewportY(), 0.15f, 1f / 3f);
    }

    [Fact]
    public void Collecting_balls_passes_the_first_stage()
    {
        using var s = new GameTestScope(seed: 10);
        var pilot = new Autopilot(s.World, 10) { Sloppiness = 0f, HoldAtEndScreen = true };
        s.Runner.Input = pilot;
        var cup = scr_Game.scr_cup[0];
        float width0 = scr_Player.rand;
        var scale0 = scr_Player.tr!.LocalScale;

        // A failed basin sets bl_waitEnd, which ends the loop early; the next line then tells a
        // pass from a fail.
        Assert.True(s.Runner.RunUntil(() => scr_Game.stageNow == 1 || scr_Game.bl_waitEnd, 60 * 40), "the first basin never decided");
        Assert.Equal(1, scr_Game.stageNow);
        Assert.True(cup.i_ballCount >= cup.i_ballNeed);
        // Compared as rotations, because different Euler angles can describe the same pose.
        Assert.True(MathX.SameRotation(cup.tr_bridge!.LocalRotation, MathX.Euler(0, -90, 90)));
        Assert.True(scr_Player.rand > width0); // the lane widened
        Assert.True(scr_Player.bl_sizeUp);
        Assert.True(s.Runner.RunUntil(() => !scr_Player.bl_sizeUp, 60 * 5));
        Assert.True(scr_Player.tr!.LocalScale.X > scale0.X); // the vehicle grew
        Assert.True(scr_Player.bl_move);
        // Every counted ball adds one to the score, so the score must equal the sum over the
        // basins.
        Assert.Equal(scr_Game.i_score, scr_Game.scr_cup.Sum(c => c.i_ballCount));
    }

    [Fact]
    public void Steering_away_from_the_balls_fails_at_the_first_basin()
    {
        using var s = new GameTestScope(seed: 10);
        Start(s);
        // Press in the middle, then drag to the far left edge: the vehicle hugs the left wall.
        s.Input.Position = new Vector2(360, 900);
        s.Input.Held = true;
        // The press needs a frame of its own: moved before being sampled, the pointer would first
        // be seen at the left edge and there would be no drag.
        s.Frames(1);
        s.Input.Position = new Vector2(0, 900);
        var game = s.Game;
        // Stops at either outcome, so an unexpected pass is reported at once instead of after 40
        // seconds.
        Assert.True(s.Runner.RunUntil(() => game.obj_fail!.ActiveSelf || scr_Game.stageNow > 0, 60 * 40));
        Assert.True(game.obj_fail!.ActiveSelf);
        Assert.Equal(0, scr_Game.stageNow);
        Assert.True(scr_Game.scr_cup[0].i_ballCount < scr_Game.scr_cup[0].i_ballNeed);
        Assert.Equal(0, scr_Perm.i_level);
    }

    [Fact]
    public void A_won_level_advances_and_saves_the_level_index()
    {
        using var s = new GameTestScope(seed: 12);
        var watcher = new LevelWatcher(s.World);
        s.World.AddSystem(watcher);
        s.Runner.Input = new Autopilot(s.World, 12) { Sloppiness = 0f, HoldAtEndScreen = true };
        // Along the way nothing may pass through a floor: no ball below a pit's floor inside the lane, the vehicle on y = 0.
        int sunk = 0;
        float worstVehicleY = 0f;
        // Runs after each update, so a brief dip in the middle of the run is caught as well as a
        // wrong end state.
        s.Runner.AfterUpdate = w =>
        {
            worstVehicleY = Math.Max(worstVehicleY, MathF.Abs(scr_Player.tr!.Position.Y));
            foreach (var b in w.FindAllWithTag(Tags.Ball))
            {
                var p = b.Transform.Position;
                // Adds one per ball and frame, so a single sunken ball can count many times; only
                // zero is a pass. The limit of 14 lies just inside the first lane's half width of
                // 15, which leaves out balls that drop beside the track.
                if (p.Y < -5.7f && MathF.Abs(p.X) < 14f) sunk++;
            }
        };
        Assert.True(s.Runner.RunUntil(() => s.Game.obj_win!.ActiveSelf || s.Game.obj_fail!.ActiveSelf, 60 * 90));
        Assert.Equal(0, sunk);
        Assert.True(worstVehicleY < 0.05f, $"vehicle left the ground: {worstVehicleY}");
        Assert.True(s.Game.obj_win!.ActiveSelf, $"the pilot failed: counted {string.Join(",", scr_Game.scr_cup.Select(c => $"{c.i_ballCount}/{c.i_ballNeed}"))}");
        Assert.Equal(1, scr_Perm.i_level);
        // Read from the save and not from the static, so an advance that was never written fails.
        Assert.Equal(1, s.Save.ReadBack().i_level);
        Assert.True(s.Save.ReadBack().i_money > 0);
    }
}
