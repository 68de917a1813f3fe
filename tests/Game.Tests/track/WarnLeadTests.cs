namespace Game.Tests;

/// <summary>Every hazard's "!" is fully up at least a second before the vehicle's reach gets to the hazard, and none
/// goes up while the vehicle waits at the start or stands at a stop line.</summary>
public class WarnLeadTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(10)] // the fastest: ten net wins in a row
    public void Each_sign_is_fully_up_a_second_before_the_vehicle_gets_there_and_never_while_it_stands(int difficulty)
    {
        // Level 30: five stages with walls, bombs and enemies; the speed bonus as after that many net wins.
        using var save = new SaveTestScope();
        LevelSetup.Prepare(29);
        scr_Perm.difficulty = difficulty;
        using var runner = LevelSetup.Start(6, null);
        runner.World.RethrowHookExceptions = true;
        Check(runner, difficulty);
    }

    private static void Check(Engine.Hosting.HeadlessRunner runner, int difficulty)
    {
        runner.Run(30);
        Assert.Equal(50f + difficulty, scr_Player.playerSpeed);
        foreach (var cup in scr_Game.scr_cup) cup.i_ballNeed = 0; // every stage passes: a vehicle that never steers drives them all
        runner.Input = new Autopilot(runner.World, 6) { TapOnly = true, HoldAtEndScreen = true };
        var marks = runner.World.FindAll<scr_ExclamationMark>().Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(marks.Count >= 8, $"only {marks.Count} hazards");
        var shown = new HashSet<scr_ExclamationMark>();
        var up = new Dictionary<scr_ExclamationMark, int>();
        var reached = new Dictionary<scr_ExclamationMark, int>();
        int frame = 0;
        while (frame < 60 * 120 && !scr_Game.won)
        {
            runner.Step();
            frame++;
            var v = scr_Player.tr!;
            float front = v.Position.Z + WarnReach.ReachFront * v.LocalScale.X;
            foreach (var m in marks)
            {
                if (m.IsDestroyed) continue;
                if (m.Shown && !up.ContainsKey(m) && m.tr_image!.LocalScale.X >= TrackSizes.SignScale - 1e-4f) up[m] = frame;
                if (m.Shown && shown.Add(m))
                    Assert.True(scr_Player.bl_move, $"a sign at z {m.Transform.Parent!.Position.Z:F0} went up while the vehicle stood at z {v.Position.Z:F0}");
                if (!reached.ContainsKey(m) && front >= m.Transform.Parent!.Position.Z) reached[m] = frame;
            }
        }
        Assert.True(scr_Game.won);
        foreach (var m in marks)
        {
            Assert.True(reached.ContainsKey(m) && up.ContainsKey(m), $"the sign at z {m.Transform.Parent!.Position.Z:F0} never went up");
            Assert.True(reached[m] - up[m] >= 60, $"the sign at z {m.Transform.Parent!.Position.Z:F0} was up only {(reached[m] - up[m]) / 60f:F2} s before");
        }
    }
}
