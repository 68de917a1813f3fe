using Engine.Core;
using Engine.UI;

namespace Game.Tests;

public class LevelBuildTests
{
    [Theory]
    [InlineData(0, 0)] [InlineData(5, 0)] [InlineData(6, 1)] [InlineData(12, 1)] [InlineData(13, 2)]
    [InlineData(24, 3)] [InlineData(25, 4)] [InlineData(37, 5)] [InlineData(42, 6)] [InlineData(43, 0)]
    public void Island_scenery_by_upgrade_index(int upgrades, int scenery) => Assert.Equal(scenery, scr_Game.UpGradedILand(upgrades));

    [Fact]
    public void Five_stages_are_laid_out_along_the_track_and_widen()
    {
        using var s = GameTestScope.AtLevel(7);
        Assert.Equal(5, scr_Perm.i_stages);
        var cups = scr_Game.scr_cup;
        Assert.Equal(5, cups.Count);
        float L = StageContent.TemplateLength + 180f;
        float[] widths = [30f, 33.75f, 37.96875f, 42.714844f, 48.054199f];
        for (int i = 0; i < 5; i++)
        {
            var root = cups[i].Transform.Parent!;
            var track = root.GetChild(0);
            Assert.Equal(L * 0.5f + 15f + i * (L + 10f), root.Position.Z, 2);
            Assert.Equal(-25.5f, root.Position.Y, 3);
            Assert.Equal(widths[i], track.LocalScale.X, 3);
            Assert.Equal(L, track.LocalScale.Z, 3);
            Assert.Equal(L * 0.5f + 6f, cups[i].Transform.LocalPosition.Z, 3);
            // The walls stand at the lane edges and run the track's length.
            Assert.Equal(-widths[i] / 2, cups[i].tr_L!.LocalPosition.X, 3);
            Assert.Equal(widths[i] / 2, cups[i].tr_R!.LocalPosition.X, 3);
            Assert.Equal(L / StageContent.TemplateLength, cups[i].tr_L!.LocalScale.Z, 3);
            // Basins need half of their stage's balls, rounded down.
            Assert.Equal(cups[i].i_ballMax / 2, cups[i].i_ballNeed);
            Assert.True(cups[i].i_ballMax > 0);
        }
        // The end piece stands 215 beyond the end of the last track, at ground height.
        var last = cups[4].Transform.Parent!;
        var end = s.Game.tr_end!;
        Assert.Equal(last.Position.Z + L * 0.5f + 215f, end.Position.Z, 2);
        Assert.Equal(0f, end.Position.Y, 3);
    }

    [Fact]
    public void Stop_volumes_start_at_the_painted_line_and_end_before_the_basin()
    {
        using var s = GameTestScope.AtLevel(7);
        foreach (var cup in scr_Game.scr_cup)
        {
            var stop = cup.stop!;
            var box = stop.Owner.GetComponent<Engine.Physics.BoxCollider>()!;
            var near = stop.TransformPoint(box.Center - box.Size / 2f);
            var far = stop.TransformPoint(box.Center + box.Size / 2f);
            // The vehicle meets the volume's near face: that is the line painted on the track.
            Assert.Equal(stop.Parent!.Find("Line")!.Position.Z, near.Z, 3);
            // It ends short of the basin's pit, so the basin's catch and the next stage's balls (each a trigger test
            // on every step while inside) stay out of it.
            Assert.True(far.Z < cup.Transform.Position.Z - 4.5f, $"stop volume ends at {far.Z}, the pit begins at {cup.Transform.Position.Z - 4.5f}");
        }
    }

    [Fact]
    public void The_crossing_flag_keeps_its_size_when_the_stage_widens()
    {
        using var s = GameTestScope.AtLevel(7);
        // The builder moves the grandchild out and back, so it ends as the gate's last child.
        var gate0 = scr_Game.scr_cup[0].Transform.Parent!.GetChild(3).GetChild(0);
        var gate4 = scr_Game.scr_cup[4].Transform.Parent!.GetChild(3).GetChild(0);
        var flag0 = gate0.GetChild(gate0.ChildCount - 1);
        var flag4 = gate4.GetChild(gate4.ChildCount - 1);
        Assert.Equal("Flag", flag4.Owner.Name);
        Assert.Equal(1f, flag0.LossyScale.X, 3);
        Assert.Equal(1f, flag4.LossyScale.X, 3);
        Assert.True(gate4.GetChild(1).LossyScale.X > gate0.GetChild(1).LossyScale.X); // the poles did widen
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(6, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Basin_needs_half_rounded_down(int balls, int need)
    {
        var held = Decide(balls, need);
        Assert.Equal($"{need}/{need}" + scr_Cup.Tick, held.Label); // enough: the tick beside the colour
        Assert.True(held.Passed, "exactly the need passes");
        if (need > 0) Assert.False(Decide(balls, need - 1).Passed, "one short fails");
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(4, 3, false)]
    public void A_full_basin_is_perfect_and_gives_the_star_skin(int balls, int counted, bool perfect)
    {
        var d = Decide(balls, counted);
        Assert.True(d.Passed);
        if (perfect) Assert.Equal("PERFECT", d.Praise);
        else Assert.Contains(d.Praise, new[] { "COOL", "GREAT", "GOOD JOB", "NICE", "GOOD" });
        Assert.Equal(perfect, d.Star);
        Assert.Equal(perfect, scr_Player.perfect);
    }

    /// <summary>Counts <paramref name="counted"/> balls into the first basin of a level, which holds
    /// <paramref name="balls"/>, and lets it decide: whether the bridge goes down, the praise shown and whether the
    /// vehicle wears the star material.</summary>
    private static (bool Passed, string Label, string? Praise, bool Star) Decide(int balls, int counted)
    {
        using var s = new GameTestScope();
        var cup = scr_Game.scr_cup[0];
        cup.Init(balls);
        cup.bl_check = true;
        foreach (var b in s.World.FindAllWithTag(Tags.Ball).Take(counted))
            s.World.Guard("enter", () => InvokeTrigger(cup, b, enter: true));
        string label = cup.txt_ballCount!.Value;
        Assert.False(scr_Game.bl_waitEnd);
        s.Frames(70); // the basin decides a second after counting opens
        var popup = scr_Game.obj_perfectTextS!;
        string? praise = popup.ActiveSelf ? popup.GetComponent<Text>()!.Value : null;
        bool star = scr_Player.mr!.Material == scr_Material.mat_starplayer && scr_Material.mat_starplayer != null;
        return (cup.bl_rotate && !scr_Game.bl_waitEnd, label, praise, star);
    }

    [Fact]
    public void Counter_turns_green_at_the_need_and_red_only_after_green()
    {
        using var s = new GameTestScope();
        var cup = scr_Game.scr_cup[0];
        cup.Init(6); // needs 3
        var white = cup.txt_ballCount!.Color;
        var balls = s.World.FindAllWithTag(Tags.Ball).Take(4).ToList();
        void Enter(SceneObject b) => s.World.Guard("enter", () => InvokeTrigger(cup, b, enter: true));
        void Exit(SceneObject b) => s.World.Guard("exit", () => InvokeTrigger(cup, b, enter: false));
        Enter(balls[3]); // falls in before the vehicle stops: not counted
        Assert.Equal("0/3", cup.txt_ballCount.Value);
        Assert.NotEqual(Layers.Counted, balls[3].Layer);
        cup.bl_check = true;

        Enter(balls[0]); Enter(balls[1]);
        Assert.Equal(white, cup.txt_ballCount.Color);
        Assert.Equal("2/3", cup.txt_ballCount.Value);
        Enter(balls[2]);
        Assert.Equal("3/3" + scr_Cup.Tick, cup.txt_ballCount.Value); // told by a symbol as well as the colour
        var green = cup.txt_ballCount.Color;
        Assert.NotEqual(white, green);
        AssertColour(0.375f, 1f, 0.25f, green); // hue 110°, saturation 0.75
        Exit(balls[2]);
        Assert.Equal(green, cup.txt_ballCount.Color); // leaving never changes the colour
        Assert.Equal("2/3", cup.txt_ballCount.Value);
        Exit(balls[1]);
        Enter(balls[1]); // below the need after green: red
        AssertColour(1f, 0.25f, 0.25f, cup.txt_ballCount.Color); // hue 0°, saturation 0.75
        Assert.Equal(Layers.Counted, balls[1].Layer);
        Assert.Equal(2, scr_Game.i_score);
    }

    /// <summary>The call the physics makes when the ball enters or leaves the basin's volume.</summary>
    private static void InvokeTrigger(scr_Cup cup, SceneObject ball, bool enter)
    {
        var col = ball.GetComponent<Engine.Physics.Collider>()!;
        if (enter) cup.HookTriggerEnter(col);
        else cup.HookTriggerExit(col);
    }

    [Fact]
    public void The_last_bridge_down_advances_the_level_and_flags_the_win()
    {
        using var s = new GameTestScope();
        int stages = scr_Perm.i_stages;
        scr_Game.stageNow = stages - 1;
        var cup = scr_Game.scr_cup[stages - 1];
        cup.bl_rotate = true;
        Assert.True(s.Runner.RunUntil(() => !cup.bl_rotate, 120)); // 90° at 180°/s
        Assert.Equal(1, scr_Perm.i_level);
        Assert.True(scr_Game.won);
        Assert.True(scr_Game.bl_waitEnd);
        Assert.True(scr_Player.done);
        Assert.Equal(140f, scr_Player.playerSpeed);
        Assert.Equal(stages, scr_Game.stageNow);
    }

    private static void AssertColour(float r, float g, float b, Color actual)
    {
        Assert.Equal(r, actual.r, 3);
        Assert.Equal(g, actual.g, 3);
        Assert.Equal(b, actual.b, 3);
    }
}
