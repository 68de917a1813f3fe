using Engine.Audio;
using Engine.Core;

namespace Game.Tests;

/// <summary>The music is a long tune, not a short loop; a basin's count and the scoop are heard, at a bounded rate,
/// and the effects sit above the music.</summary>
public class MusicAndCountTests
{
    /// <summary>The one-shots the game starts, with the game time they started at.</summary>
    private sealed class Recorder(World world) : IAudioBackend
    {
        public readonly List<(string Clip, float At, float Volume)> Shots = new();
        public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume) { if (oneShot) Shots.Add((clip.Name, (float)world.Time.ElapsedTime, volume)); }
        public void Stop(AudioSource source) { }
        public void Update(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
    }

    /// <summary>The shortest lag at which the loop's samples repeat themselves all the way round.</summary>
    private static int ShortestRepeat(float[] s)
    {
        int n = s.Length;
        for (int lag = 1; lag < n; lag++)
        {
            int i = 0;
            while (i < n && s[i] == s[(i + lag) % n]) i++;
            if (i == n) return lag;
        }
        return n;
    }

    private static float LoudestRms(float[] s, int rate, float windowSeconds = 0.04f)
    {
        int w = Math.Max(1, (int)(rate * windowSeconds));
        float best = 0f;
        for (int a = 0; a + w <= s.Length; a += w / 2)
        {
            double sum = 0;
            for (int i = a; i < a + w; i++) sum += s[i] * s[i];
            best = MathF.Max(best, (float)Math.Sqrt(sum / w));
        }
        return best;
    }

    [Fact]
    public void The_music_plays_at_least_a_minute_before_its_samples_repeat_and_the_effects_sit_well_above_it()
    {
        var bgm = SoundBank.Get("BGM");
        float seconds = bgm.Samples.Length / (float)bgm.SampleRate;
        Assert.InRange(seconds, 60f, 90f);
        float lag = ShortestRepeat(bgm.Samples) / (float)bgm.SampleRate;
        Assert.True(lag >= 60f, $"the music repeats itself after {lag:F2} s");
        Assert.True(bgm.Samples.Max(MathF.Abs) < 0.9f);
        // Rendered in stretches side by side, it is sample for sample the tune rendered in one go (and in odd stretches).
        Assert.True(SoundBank.Song(bgm.Samples.Length).AsSpan().SequenceEqual(bgm.Samples));
        Assert.True(SoundBank.Song(SoundBank.SongStretch / 3 + 7).AsSpan().SequenceEqual(bgm.Samples));

        // The music's usual level as played (the table's volume), against each effect's loudest 40 ms.
        using var s = new GameTestScope();
        float volume = SoundManager_KESTA._soundManager!.sounds_KESTA[0].volume;
        int w = bgm.SampleRate / 25;
        var levels = new List<float>();
        for (int a = 0; a + w <= bgm.Samples.Length; a += w)
            levels.Add(MathF.Sqrt(bgm.Samples.Skip(a).Take(w).Sum(x => x * x) / w));
        levels.Sort();
        float music = levels[levels.Count / 2] * volume;
        foreach (var name in new[] { "but", "coin", "win", "nextStage", "perfect", "sizeUp", "unlock", "tick0", "tick14" })
        {
            var clip = SoundBank.Get(name);
            float ratio = LoudestRms(clip.Samples, clip.SampleRate) / music;
            Assert.True(ratio >= 3f, $"{name} is only {ratio:F1} times the music");
        }
        var scoop = SoundBank.Get("scoop");
        float soft = LoudestRms(scoop.Samples, scoop.SampleRate) * ScoopReadout.ScoopVolume / music;
        Assert.InRange(soft, 1.5f, 6f); // soft, but heard
    }

    [Fact]
    public void A_basin_ticks_up_the_scale_as_it_counts_at_most_fifteen_times_a_second_and_the_scoop_is_heard_softly()
    {
        using var s = new GameTestScope(seed: 4);
        var rec = new Recorder(s.World);
        s.World.Audio.Backend = rec;
        s.Runner.Input = new Autopilot(s.World, 4) { Sloppiness = 0f };
        var cup = scr_Game.scr_cup[0];
        Assert.True(s.Runner.RunUntil(() => cup.checkTimer >= 1f, 60 * 60), "the first basin never decided");
        var ticks = rec.Shots.Where(x => x.Clip.StartsWith("tick", StringComparison.Ordinal)).ToList();
        Assert.True(ticks.Count >= 5, $"{ticks.Count} ticks for {cup.i_ballCount} balls");
        Assert.True(ticks.Count <= cup.i_ballCount + 2);
        var steps = ticks.Select(t => int.Parse(t.Clip[4..])).ToList();
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second >= p.First), "the ticks fell: " + string.Join(",", steps));
        Assert.True(steps[^1] > steps[0]);
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.True(gaps.Min() >= CountTicks.MinGap - 0.001f, $"ticks {gaps.Min():F3} s apart");
        Assert.Contains(rec.Shots, x => x.Clip == "nextStage"); // the basin's own sound still comes at its decision

        var scoops = rec.Shots.Where(x => x.Clip == "scoop").ToList();
        Assert.NotEmpty(scoops);
        Assert.All(scoops, x => Assert.True(x.Volume < 0.7f));
        Assert.True(scoops.Zip(scoops.Skip(1), (a, b) => b.At - a.At).DefaultIfEmpty(1f).Min() >= ScoopReadout.ScoopGap - 0.001f);
    }
}
