using Engine.Core;
using Engine.Platform;

namespace Game.Tests;

/// <summary>The keyboard and the pad play the real scene through the pointer mapping, as the window feeds them.</summary>
public class KeySteeringTests
{
    /// <summary>A player with only keys (or only a pad): taps the main button of each screen with the tap key, and on
    /// the track holds left or right towards the loose balls just ahead of the vehicle.</summary>
    private sealed class KeyPlayer(World world, bool pad) : IInputSource
    {
        private readonly List<SceneObject> balls = new();
        public int SteeringFrames;

        public InputSample Sample(int frame)
        {
            var s = new InputSample();
            if (!scr_Game.bl_start && frame % 45 == 0) s.KeysDown = [pad ? Key.PadSouth : Key.Space];
            if (!scr_Game.bl_start || !scr_Player.bl_move || scr_Player.tr is not { } vehicle) return s;
            var at = vehicle.Position;
            float sum = 0f, weight = 0f;
            world.FindAllWithTag(Tags.Ball, balls);
            foreach (var b in balls)
            {
                var p = b.Transform.Position;
                float dz = p.Z - at.Z;
                if (b.Layer != Layers.Loose || dz < 2f || dz > 35f) continue;
                float w = 1f / (1f + dz * 0.1f);
                sum += p.X * w;
                weight += w;
            }
            if (weight == 0f) return s;
            float dx = sum / weight - at.X;
            if (MathF.Abs(dx) < 1.5f) return s;
            SteeringFrames++;
            if (pad) s.StickX = Math.Sign(dx);
            else s.KeysHeld = [dx > 0 ? Key.Right : Key.Left];
            return s;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_is_won_with_the_keys_or_the_pad_alone(bool pad)
    {
        using var save = new SaveTestScope();
        LevelSetup.Prepare(0);
        KeyPlayer? player = null;
        var (runner, watcher) = LevelSetup.StartWatched(5, w => new PointerMapper(w, player = new KeyPlayer(w, pad)));
        runner.World.RethrowHookExceptions = true;
        float widest = 0f;
        bool pointerSeen = false;
        runner.AfterUpdate = w =>
        {
            if (scr_Player.tr is { } v) widest = MathF.Max(widest, MathF.Abs(v.Position.X));
            pointerSeen |= w.Input.PointerHeld && scr_Game.bl_start;
        };
        using (runner) Assert.True(runner.RunUntil(() => watcher.Results.Count > 0, 60 * 90), "the level did not end");

        Assert.True(watcher.Results[0].Won, $"lost: counted {string.Join(",", watcher.Results[0].Counted)} of {string.Join(",", watcher.Results[0].Balls)}");
        // It was steered, through the pointer the game reads: not a tap-only run down the middle (which stays at x = 0;
        // how far out the steering goes depends on where the balls roll).
        Assert.True(player!.SteeringFrames > 30);
        Assert.True(pointerSeen);
        Assert.True(widest > 1.5f, $"the vehicle never left the middle (widest {widest})");
    }
}
