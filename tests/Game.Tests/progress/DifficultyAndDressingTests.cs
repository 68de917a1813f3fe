/*
 * Pins what scr_Perm derives from the level: stage count, environment, colours, enemy kinds, and
 * the difficulty that feeds the vehicle's speed. The plain functions are compared directly, while
 * the colour test saves a level and reloads the scene to see what it sets. The last two tests
 * write static fields without a scope, so they put the old values back in a finally block, or
 * later tests would start from theirs.
 */
using Engine.Core;

namespace Game.Tests;

public class DifficultyAndDressingTests
{
    /// <summary>
    /// The cases sit at the edges of the bands, and level 500 checks that the count stays at 5 far
    /// beyond the last one.
    /// </summary>
    [Theory]
    [InlineData(0, 2)] [InlineData(1, 2)] [InlineData(2, 3)] [InlineData(3, 3)]
    [InlineData(4, 4)] [InlineData(6, 4)] [InlineData(7, 5)] [InlineData(500, 5)]
    public void Stage_count_by_level(int level, int stages) => Assert.Equal(stages, scr_Perm.StageCountFor(level));

    /// <summary>
    /// The cases fit six environments of five levels each, repeating after 30: level 57 gives 57 %
    /// 30 = 27, and 27 / 5 = 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(4, 0)] [InlineData(5, 1)] [InlineData(29, 5)] [InlineData(30, 0)] [InlineData(57, 5)]
    public void Environment_by_level(int level, int env) => Assert.Equal(env, scr_Perm.EnvironmentFor(level));

    /// <summary>
    /// Level 0's colour matches a full-strength hue of 25/360: red 1, blue 0 and green 6 × 25/360 =
    /// 0.41667.
    /// </summary>
    [Theory]
    // level, environment, expected ground colour (from the hue table, single precision), fog
    [InlineData(0, 1f, 0.41666663f, 0f)]
    [InlineData(12, 0.375f, 1f, 0.375f)]
    [InlineData(20, 0.5f, 0.5f, 0.5f)]
    public void Holder_sets_environment_colours_and_fog(int level, float r, float g, float b)
    {
        using var s = new GameTestScope();
        scr_Perm.i_level = level;
        scr_Perm.Save();
        // The level is set and saved before the load, so that the new scene starts from it.
        s.World.Scenes.Load(0);
        s.Frames(1);
        Assert.Equal(scr_Perm.EnvironmentFor(level), scr_Perm.environment);
        Assert.Equal(r, scr_Perm.c_ground.r, 5);
        Assert.Equal(g, scr_Perm.c_ground.g, 5);
        Assert.Equal(b, scr_Perm.c_ground.b, 5);
        Assert.Equal(scr_Perm.FogColorOf(scr_Perm.environment), s.World.Render.FogColor);
        Assert.Equal(scr_Perm.StageCountFor(level), scr_Perm.i_stages);
    }

    [Fact]
    public void Hue_fractions_are_the_single_precision_values()
    {
        Assert.Equal(0.06944445f, 25f / 360f);
        Assert.Equal(0.9722222f, 350f / 360f);
        Assert.Equal(0.5694444f, 205f / 360f);
        Assert.Equal(0.7777778f, 280f / 360f);
    }

    [Fact]
    public void Difficulty_moves_by_one_and_is_clamped_when_a_level_starts()
    {
        var saved = (scr_Perm.difficulty, scr_Player.playerSpeed);
        try
        {
            scr_Perm.difficulty = 0;
            scr_Perm.SetDifficulty(false);
            Assert.Equal(-1, scr_Perm.difficulty);
            // Speed is set to 50 before each GetDifficulty, so the expected values read as 50 plus
            // the clamped difficulty: -1 becomes 0 and gives 50, 11 becomes 10 and gives 60.
            scr_Player.playerSpeed = 50;
            scr_Perm.GetDifficulty();
            Assert.Equal((0, 50f), (scr_Perm.difficulty, scr_Player.playerSpeed));

            for (int i = 0; i < 11; i++) scr_Perm.SetDifficulty(true);
            Assert.Equal(11, scr_Perm.difficulty);
            scr_Player.playerSpeed = 50;
            scr_Perm.GetDifficulty();
            Assert.Equal((10, 60f), (scr_Perm.difficulty, scr_Player.playerSpeed));
            // One step down gives 9, not 10, because the clamped value was stored and the 11 is
            // gone.
            scr_Perm.SetDifficulty(false);
            Assert.Equal(9, scr_Perm.difficulty);
        }
        finally { (scr_Perm.difficulty, scr_Player.playerSpeed) = saved; }
    }

    [Fact]
    public void Enemy_kinds_only_grow_over_stages_and_levels()
    {
        // ToList takes a copy: the list is cleared in place below, and a plain reference would be
        // emptied with it.
        var saved = (scr_Perm.i_level, scr_Perm.type.ToList(), scr_Perm.i_enemies);
        try
        {
            scr_Perm.type.Clear();
            scr_Perm.i_level = 0;
            scr_Perm.CalculateEnemies();
            Assert.Empty(scr_Perm.type);
            Assert.Equal(0, scr_Perm.i_enemies);

            scr_Perm.i_level = 3;
            for (int stage = 0; stage < 3; stage++) scr_Perm.CalculateEnemies();
            Assert.Equal(new[] { "Enemy1", "Enemy1", "Enemy1" }, scr_Perm.type);
            Assert.Equal(0, scr_Perm.i_enemies);

            scr_Perm.i_level = 12;
            scr_Perm.CalculateEnemies();
            Assert.Equal(2, scr_Perm.i_enemies);
            Assert.Equal("Enemy3", scr_Perm.type[^1]);

            scr_Perm.i_level = 31;
            scr_Perm.CalculateEnemies();
            Assert.Equal(new[] { "Enemy1", "Enemy2", "Enemy3" }, scr_Perm.type.TakeLast(3));
            // Nothing clears the list between levels, so the total adds up: three entries from
            // level 3, one from level 12 and three from level 31.
            Assert.Equal(7, scr_Perm.type.Count);
        }
        finally
        {
            scr_Perm.i_level = saved.Item1;
            scr_Perm.type.Clear(); scr_Perm.type.AddRange(saved.Item2);
            scr_Perm.i_enemies = saved.Item3;
        }
    }
}
