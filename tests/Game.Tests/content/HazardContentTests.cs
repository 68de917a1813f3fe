using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>The hazards as they sit in the content and in the game scene.</summary>
public class HazardContentTests
{
    public static TheoryData<int> Stages => new() { 0, 1, 2, 3, 4 };

    private static void HasOneSign(SceneObject hazard)
    {
        var marks = hazard.GetComponentsInChildren<scr_ExclamationMark>(includeInactive: true);
        var mark = Assert.Single(marks);
        var box = mark.SceneObject.GetComponent<BoxCollider>();
        Assert.True(box is { IsTrigger: true }, $"{hazard.Name}: the sign needs a trigger volume");
        Assert.Equal(Layers.Warn, mark.SceneObject.Layer);
        Assert.True(mark.tr_image != null && mark.tr_image.IsChildOf(mark.Transform), $"{hazard.Name}: no sign image");
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_hazard_in_the_groups_works_and_keeps_clear_of_the_balls(int stage)
    {
        float lane = 15f * MathF.Pow(1.125f, stage);
        var groups = LevelContent.BallGroups(stage);
        int walls = 0;
        foreach (var g in groups)
        {
            var balls = g.Transform.Children.Where(c => c.Owner.Tag is not (Tags.Enemy or Tags.BOOM))
                .Select(c => new Vector2(c.LocalPosition.X, c.LocalPosition.Z)).ToList();
            foreach (var c in g.Transform.Children)
            {
                var o = c.Owner;
                var at = new Vector2(c.LocalPosition.X, c.LocalPosition.Z);
                if (o.Tag == Tags.Enemy)
                {
                    var e = o.GetComponent<scr_Enemy>();
                    Assert.NotNull(e);
                    // The can holds the whole model at the enemy's origin; only the sign lies outside it.
                    Assert.Same(o.Transform, e.tr_can?.Parent);
                    Assert.Equal(Vector3.Zero, e.tr_can!.LocalPosition);
                    Assert.Equal(Vector3.One, e.tr_can.LocalScale);
                    var sign = o.GetComponentInChildren<scr_ExclamationMark>(includeInactive: true)!.Transform;
                    Assert.All(o.GetComponentsInChildren<MeshFilter>(includeInactive: true),
                        m => Assert.True(m.Transform.IsChildOf(e.tr_can) || m.Transform.IsChildOf(sign), $"{o.Name}: {m.SceneObject.Name} outside the can"));
                }
                else if (o.GetComponent<scr_wall>() is { } wall)
                {
                    walls++;
                    var box = o.GetComponent<BoxCollider>();
                    Assert.True(box is { IsTrigger: true } && o.GetComponent<RigidBody>() == null, "a wall takes balls through a trigger");
                    Assert.Equal(0f, at.X);
                    // Near either end of its sweep it leaves the far side open wider than the vehicle's scoop is on
                    // that stage (the arm tips reach 4.4 × the vehicle's scale either side; it grows 0.25 a stage).
                    float corridor = lane + wall.moveDist / 2f - 0.25f - box!.Size.X / 2f, scoop = 2f * 4.4f * (1.8f + 0.25f * stage);
                    if (stage == BallGroupDesigns.SteeringStage)
                    {
                        // Its balls lie at the sides and the wall keeps to the middle: held at the clamp, the scoop's
                        // inner arm passes clear of the wall's whole sweep.
                        float sweep = wall.moveDist / 2f + box!.Size.X / 2f, arm = LaneGeometry.Clamp(stage) - 4.4f * LaneGeometry.Scale(stage);
                        Assert.True(arm > sweep, $"stage {stage}: the wall sweeps to {sweep:F1}, the inner arm at the clamp is at {arm:F1}");
                    }
                    else Assert.True(corridor >= scoop, $"stage {stage}: {corridor:F1} open beside the wall, the scoop is {scoop:F1} wide");
                    // It never reaches a ball lying in the group.
                    Assert.All(balls, b => Assert.True(MathF.Abs(b.Y - at.Y) >= box.Size.Z / 2f + 0.625f + 0.5f, $"stage {stage}: ball at {b} in the wall's way at z {at.Y}"));
                }
                else if (o.Tag == Tags.BOOM)
                {
                    var boom = o.GetComponent<scr_BOOM>();
                    Assert.NotNull(boom);
                    Assert.Equal((HazardContent.BombRadius, HazardContent.BombStrength), (boom.radius, boom.stärke));
                    Assert.True(boom.ps != null && boom.ps.Transform.IsChildOf(o.Transform) && !boom.ps.PlayOnAwake);
                    Assert.True(boom.obj_fire != null && boom.obj_fire.Transform.IsChildOf(o.Transform));
                    // Wherever it slides, the shell (1 round) stays off every ball (0.625 round) and on the lane.
                    Assert.True(MathF.Abs(at.X) + boom.moveDist / 2f + 1f <= lane, $"stage {stage}: bomb at {at} slides off the lane");
                    for (float s = -0.5f; s <= 0.5f; s += 0.05f)
                    {
                        var p = at + new Vector2(s * boom.moveDist, 0f);
                        Assert.All(balls, b => Assert.True(Vector2.Distance(p, b) >= 1.625f + 0.2f, $"stage {stage}: bomb at {at} slides into the ball at {b}"));
                    }
                }
                else continue;
                HasOneSign(o);
            }
        }
        // Walls come with the bombs, from the third stage on, nearly one per group.
        if (stage >= HazardContent.FirstWallStage) Assert.InRange(walls, groups.Count - 1, groups.Count);
        else Assert.Equal(0, walls);
    }

    [Fact]
    public void Bombs_mostly_slide_a_good_way()
    {
        var slides = Enumerable.Range(0, 5).SelectMany(LevelContent.BallGroups).SelectMany(g => g.GetComponentsInChildren<scr_BOOM>(includeInactive: true))
            .Select(b => b.moveDist).ToList();
        Assert.NotEmpty(slides);
        Assert.True(slides.Count(d => d >= 4f) * 4 >= slides.Count * 3, $"slides: {string.Join(", ", slides)}");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void Levels_meet_the_enemies_the_rules_allow_each_ready_to_take_balls(int level)
    {
        using var s = GameTestScope.AtLevel(level);
        var active = s.World.FindAll<scr_Enemy>();
        if (level < 5) Assert.Empty(active);
        else
        {
            Assert.NotEmpty(active);
            Assert.All(active, e => Assert.Contains(scr_Perm.type, k => e.SceneObject.Name.Contains(k)));
            // At most level / 5 per stage, and never more than a group holds.
            foreach (var group in active.GroupBy(e => e.Transform.Parent))
                Assert.InRange(group.Count(), 1, level / 5);
        }
        // From the third stage on every stage has its moving wall, and bombs wait on the lane.
        Assert.InRange(s.World.FindAll<scr_wall>().Count, scr_Perm.i_stages - 3, scr_Perm.i_stages - 2);
        Assert.NotEmpty(s.World.FindAll<scr_BOOM>());
    }

    [Fact]
    public void On_a_tall_screen_the_camera_backs_off_before_the_vehicle_keeps_its_distance()
    {
        using var save = new SaveTestScope();
        LevelSetup.Prepare(0);
        using var runner = LevelSetup.Start(3);
        runner.World.RethrowHookExceptions = true;
        // The window's size, as the host sets the world's screen before every frame.
        runner.World.Screen.Width = 1080;
        runner.World.Screen.Height = 2340;
        var camera = Camera.Main!;
        var before = camera.Transform.Position;
        runner.Run(2);
        Assert.True(Vector3.Distance(before * 1.21875f, camera.Transform.Position) < 1e-3f);
        var player = runner.World.FindFirst<scr_Player>()!;
        Assert.Equal(player.Transform.Position - camera.Transform.Position, player.camOffset);
        // The rest of the wiring: the star material, the skin it goes on, and the vacuum.
        Assert.Same(StageContent.Star, scr_Material.mat_starplayer);
        Assert.Equal("Skin", scr_Player.mr?.SceneObject.Name);
        Assert.NotNull(scr_Player.tr_targetStaubsaugerS!.Owner.GetComponent<scr_Staubsauger>());
    }
}
