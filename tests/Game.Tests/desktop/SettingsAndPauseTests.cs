/*
 * Checks that settings survive the trip through their file, that a bad file falls back to the
 * defaults, and that mute and pause reach the audio and the clock. The file tests need only a
 * SaveTestScope, while the others run the scene in a GameTestScope and act through its manual
 * input. FakeDevice stands in for the audio device and records gains and the pause flag,
 * FocusInput adds a lost focus to each sample, and Probe counts a repeating timer. Settings are
 * static, so the file tests call ResetStatics before Load to make sure the result comes from the
 * folder.
 */
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests;

/// <summary>settings.json, the mute key and the pause, on the real scene headless.</summary>
public class SettingsAndPauseTests
{
    private static string PathIn(SaveTestScope s) => Path.Combine(s.Folder, Settings.FileName);

    [Fact]
    public void Settings_are_read_back_and_every_change_replaces_the_file_in_one_step()
    {
        using var s = new SaveTestScope();
        Settings.ResetStatics();
        // With no file, Load gives the defaults, compared by value, and writes nothing.
        Assert.Equal(new SettingsData(), Settings.Load(s.Folder));
        Assert.False(File.Exists(PathIn(s)), "nothing to write before a change");

        Settings.Change(x => x with { MusicVolume = 0.3f, EffectsVolume = 0f, Mute = true, Window = new WindowPlacement(600, 1000, 40, 50) });
        // A second change on top of the first: the file must end up holding both, not just the
        // latest.
        Settings.SetHintSeen();
        // A leftover temporary file would mean that a write stopped before it replaced the real
        // one.
        Assert.Empty(Directory.GetFiles(s.Folder, "*.tmp"));
        var text = File.ReadAllText(PathIn(s));
        Assert.Contains("\"hint_seen\": true", text);
        Assert.Contains("\"music_volume\": 0.3", text);

        Settings.ResetStatics();
        var back = Settings.Load(s.Folder);
        Assert.Equal(new SettingsData { MusicVolume = 0.3f, EffectsVolume = 0f, Mute = true, Window = new WindowPlacement(600, 1000, 40, 50), HintSeen = true }, back);
        Assert.DoesNotContain(s.LogLines, l => l.Contains("settings"));

        // A second instance, which does not own the folder, reads them and keeps its changes to itself.
        Settings.ResetStatics();
        Assert.Equal(back, Settings.Load(s.Folder, writable: false));
        Settings.Change(x => x with { Mute = false });
        Assert.False(Settings.Current.Mute);
        // The change shows in memory only. The text on disk is still the one the first instance
        // wrote.
        Assert.Equal(text, File.ReadAllText(PathIn(s)));
    }

    /// <summary>
    /// Each entry must be refused as a whole: one bad member costs the good ones too, so the first
    /// row gives the default volume and not 0.5. The row with a lower-case q is otherwise a full,
    /// distinct set of bindings, which shows that key names are matched by case.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "{\"music_volume\": 0.5, \"mute\": tru",            // cut short
        "not json at all",
        "[1, 2, 3]",
        "{\"music_volume\": \"loud\"}",                       // wrong type
        "{\"music_volume\": 4}",                              // out of range
        "{\"effects_volume\": -0.1}",
        "{\"mute\": false, \"volume_of_everything\": 1}",     // a member it should not have
        "{\"window\": {\"width\": 0, \"height\": 960, \"x\": 0, \"y\": 0}}",
        "{\"window\": {\"width\": 540, \"height\": 960}}",    // half a placement
        "{\"mute\": null}",
        "null",
        "",
        "{} {}",                                              // more after the object
        "{\"mute\": 1}",
        "{\"window\": {\"width\": 540.5, \"height\": 960, \"x\": 0, \"y\": 0}}",
        "{\"window\": {\"width\": 540, \"height\": 960, \"x\": 0, \"y\": 0, \"z\": 1}}",
        "{\"window\": [540, 960, 0, 0]}",
        "{\"steering_speed\": 3}",
        "{\"steering_speed\": 0.25}",
        "{\"shake_and_flashes\": \"no\"}",
        "{\"keys\": {\"steer_left\": \"Q\"}}",                                  // four actions missing
        "{\"keys\": {\"steer_left\": \"Q\", \"steer_right\": \"E\", \"tap\": \"Q\", \"pause\": \"P\", \"mute\": \"M\"}}", // one key, two actions
        "{\"keys\": {\"steer_left\": \"Escape\", \"steer_right\": \"E\", \"tap\": \"T\", \"pause\": \"P\", \"mute\": \"M\"}}", // not a key to bind
        "{\"keys\": {\"steer_left\": \"q\", \"steer_right\": \"E\", \"tap\": \"T\", \"pause\": \"P\", \"mute\": \"M\"}}",
        "{\"keys\": {\"steer_left\": 3, \"steer_right\": \"E\", \"tap\": \"T\", \"pause\": \"P\", \"mute\": \"M\"}}",
        "{\"keys\": {\"jump\": \"J\"}}",
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_settings_file_gives_the_defaults_with_one_log_line_and_is_replaced(string content)
    {
        using var s = new SaveTestScope();
        Settings.ResetStatics();
        File.WriteAllText(PathIn(s), content);

        Assert.Equal(new SettingsData(), Settings.Load(s.Folder));

        // Exactly one line may match, so a file with several faults, or one reported twice, must
        // not fill the log.
        Assert.Single(s.LogLines, l => l.Contains("settings") && l.Contains("default"));
        // Load has already replaced the bad content, so parsing the file now succeeds and gives
        // the defaults.
        Assert.Equal(new SettingsData(), Settings.Parse(File.ReadAllBytes(PathIn(s))).Data);
    }

    [Fact]
    public void A_huge_settings_file_is_not_read_in()
    {
        using var s = new SaveTestScope();
        Settings.ResetStatics();
        // Spaces are valid between JSON tokens, so only the size is wrong here. If the file were
        // parsed, Mute would come back true and the next assertion would fail.
        File.WriteAllText(PathIn(s), "{\"mute\": true" + new string(' ', Settings.MaxFileBytes) + "}");
        Assert.False(Settings.Load(s.Folder).Mute);
        Assert.Single(s.LogLines, l => l.Contains("larger than"));
    }

    /// <summary>Notes what the device is told for each source.</summary>
    private sealed class FakeDevice(World world) : IAudioBackend
    {
        /// <summary>
        /// Keyed by identity, so that two sources never share an entry.
        /// </summary>
        public readonly Dictionary<AudioSource, float> Gains = new(ReferenceEqualityComparer.Instance);
        public bool Paused;
        /// <summary>
        /// The gain comes from the world's audio, which is how the master mute and the volumes show
        /// up in the recorded number.
        /// </summary>
        public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume) => Gains[source] = world.Audio.Gain(source, volume);
        public void Stop(AudioSource source) { }
        public void Update(AudioSource source) => Gains[source] = world.Audio.Gain(source, source.Volume);
        /// <summary>
        /// A source counts as playing from its first Play or Update on, because Stop removes
        /// nothing.
        /// </summary>
        public bool IsPlaying(AudioSource source) => Gains.ContainsKey(source);
        /// <summary>
        /// The keys are copied first because Update writes to the same dictionary inside the loop.
        /// </summary>
        public void RefreshAll() { foreach (var s in Gains.Keys.ToArray()) Update(s); }
        public void SetPaused(bool paused) => Paused = paused;
    }

    [Fact]
    public void M_mutes_every_source_above_their_own_mute_and_is_saved()
    {
        using var s = new GameTestScope();
        var device = new FakeDevice(s.World);
        s.World.Audio.Backend = device;
        var sources = s.World.FindAll<AudioSource>();
        Assert.NotEmpty(sources);
        // Playing each source gives it an entry in Gains, which the lookups below need.
        foreach (var src in sources) src.Play();
        sources[0].Mute = true; // the ad manager's own mute of one source
        Settings.Load(s.Save.Folder);

        s.Input.Keys.Add(Key.M);
        s.Frames(1);
        Assert.All(sources, src => Assert.Equal(0f, device.Gains[src]));
        Assert.True(Settings.Parse(File.ReadAllBytes(PathIn(s.Save))).Data!.Mute);
        // The master mute must work through the gain and leave each source's own flag alone.
        // Otherwise the second M could not tell which sources the game itself had muted.
        Assert.True(sources[0].Mute);
        Assert.All(sources.Skip(1), src => Assert.False(src.Mute));

        s.Input.Keys.Add(Key.M);
        s.Frames(1);
        Assert.Equal(0f, device.Gains[sources[0]]); // still muted by the game
        Assert.All(sources.Skip(1), src => Assert.True(device.Gains[src] > 0f));
        s.World.Audio.Backend = null;
    }

    private sealed class Probe : Behaviour
    {
        public int Calls;
        /// <summary>
        /// The first call comes after 0.1 seconds and the next ones every 0.1 seconds, so a stopped
        /// clock shows as a count that stands still.
        /// </summary>
        protected override void OnStart() => InvokeRepeating(() => Calls++, 0.1f, 0.1f);
    }

    /// <summary>
    /// Pauses by losing the focus in the middle of a basin's check, compares clock, vehicle and
    /// timers before and after a long wait, then resumes with P and sees them run on.
    /// </summary>
    [Fact]
    public void Losing_the_focus_mid_run_stops_the_time_and_every_timer_until_P()
    {
        using var s = new GameTestScope();
        var device = new FakeDevice(s.World);
        s.World.Audio.Backend = device;
        var focus = new FocusInput(s.Input);
        s.Runner.Input = focus;
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        s.Tap(s.Game.img_start!.SceneObject);
        s.Frames(60);
        Assert.True(scr_Game.bl_start);
        var cup = scr_Game.scr_cup[0];

        // Let the vehicle reach the first basin and start its one-second check, then lose the focus.
        Assert.True(s.Runner.RunUntil(() => cup.bl_check && cup.checkTimer > 0.1f, 60 * 30));
        focus.Unfocused = true;
        s.Frames(1);
        Assert.True(Pause.IsPaused);
        Assert.True(Pause.overlay!.ActiveSelf);
        Assert.True(device.Paused);
        var (z, elapsed, timer, calls) = (scr_Player.tr!.Position.Z, s.World.Time.ElapsedTime, cup.checkTimer, probe.Calls);
        // Five seconds of frames, far more than the one-second check needs. A timer that ignored
        // the pause would have decided the basin, and the probe would have counted about fifty
        // more calls.
        s.Frames(300);
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.Equal(elapsed, s.World.Time.ElapsedTime);
        Assert.Equal(z, scr_Player.tr!.Position.Z);
        Assert.Equal(timer, cup.checkTimer);
        Assert.Equal(calls, probe.Calls);
        Assert.True(cup.bl_check, "the basin decided while paused");

        // Coming back does not resume by itself; P does.
        focus.Unfocused = false;
        s.Frames(10);
        Assert.True(Pause.IsPaused);
        s.Input.Keys.Add(Key.P);
        s.Frames(1);
        Assert.False(Pause.IsPaused);
        Assert.False(Pause.overlay.ActiveSelf);
        Assert.False(device.Paused);
        Assert.Equal(1f, s.World.Time.TimeScale);
        // Seventy frames are a little over a second, enough for what was left of the check.
        s.Frames(70);
        Assert.True(probe.Calls > calls);
        Assert.False(cup.bl_check); // decided after its second ran on
        s.World.Audio.Backend = null;
    }

    [Fact]
    public void P_does_nothing_on_the_title_and_the_resume_button_resumes_a_paused_run()
    {
        using var s = new GameTestScope();
        s.Input.Keys.Add(Key.P);
        s.Frames(1);
        Assert.False(Pause.IsPaused);

        s.Tap(s.Game.img_start!.SceneObject);
        s.Frames(30);
        // The pad's Start button must pause just as P does.
        s.Input.Keys.Add(Key.PadStart);
        s.Frames(1);
        Assert.True(Pause.IsPaused);
        // Space taps the pause screen's main button, as a click on RESUME would.
        Assert.Equal("Resume", s.World.UI.KeyTarget()?.SceneObject.Name);
        s.Input.Keys.Add(Key.Space);
        // The Space queued above waits on the manual input until this mapper reads it. P and Start
        // worked without a mapper, but Space has to become a tap on the main button.
        var mapped = new PointerMapper(s.World, s.Input);
        s.Runner.Input = mapped;
        s.Frames(3);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, s.World.Time.TimeScale);
    }

    [Fact]
    public void The_settings_panel_steps_the_volumes_to_their_ends_and_flips_mute_and_fullscreen()
    {
        using var s = new GameTestScope();
        Settings.Load(s.Save.Folder);
        var gear = s.Game.obj_option!.Transform.Find("SettingsButton")!.Owner;
        s.Tap(gear);
        var panel = Pause.settings!;
        Assert.True(panel.SceneObject.ActiveSelf);
        // Both toggle rows name their button Toggle, so a button is found by its row and its name
        // together.
        SceneObject Row(string row, string button) => panel.Transform.Find($"Card/{row}Row/{button}")!.Owner;

        // A tap moves the volume by 0.1, as the single Effects tap to 0.9 shows. Twelve taps
        // therefore run past the lower end, and the volume must stop at 0.
        for (int i = 0; i < 12; i++) s.Tap(Row("Music", "Down"));
        s.Tap(Row("Effects", "Down"));
        s.Tap(Row("Mute", "Toggle"));
        s.Tap(Row("Fullscreen", "Toggle"));
        s.Frames(1);
        Assert.Equal("0%", panel.musicText!.Value);
        Assert.Equal("ON", panel.muteText!.Value);
        var saved = Settings.Parse(File.ReadAllBytes(PathIn(s.Save))).Data!;
        Assert.Equal(new SettingsData { MusicVolume = 0f, EffectsVolume = 0.9f, Mute = true, Fullscreen = true }, saved);
        // The saved values must also have reached the world's audio, not only the file and the
        // labels.
        Assert.Equal((0f, 0.9f, true), (s.World.Audio.MusicVolume, s.World.Audio.EffectsVolume, s.World.Audio.Muted));

        // Ten steps of 0.1 lead from 0 back to exactly 1.
        for (int i = 0; i < 10; i++) s.Tap(Row("Music", "Up"));
        s.Tap(Row("Fullscreen", "Toggle"));
        s.Frames(1);
        saved = Settings.Parse(File.ReadAllBytes(PathIn(s.Save))).Data!;
        Assert.Equal((1f, false), (saved.MusicVolume, saved.Fullscreen));
        Assert.False(Application.Fullscreen);

        // While the panel is open the title underneath takes no tap.
        s.Tap(s.Game.img_start!.SceneObject);
        Assert.False(scr_Game.bl_start);
        s.Tap(panel.Transform.Find("Card/Close")!.Owner);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Back_to_title_from_the_pause_drops_the_run_and_its_score()
    {
        using var s = new GameTestScope();
        scr_Game.i_score = 7; // carried over from a won level into this one
        // The score is set before the load because the level takes it over as the score it starts
        // with, and that is what leaving the run must restore.
        s.Runner.LoadScene(0);
        s.Frames(30);
        s.Tap(s.Game.img_start!.SceneObject);
        // At least one ball has to count first. With the score still at 7, the final check would
        // pass without anything being dropped.
        Assert.True(s.Runner.RunUntil(() => scr_Game.i_score > 7, 60 * 20), "no ball counted");
        s.Input.Keys.Add(Key.P);
        s.Frames(1);
        s.Tap(Pause.overlay!.Transform.Find("Card/Title")!.Owner);
        s.Frames(60);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Equal(7, scr_Game.i_score);
        Assert.False(scr_Game.bl_start);
        Assert.True(s.Game.obj_titel!.ActiveInHierarchy);
    }

    private sealed class FocusInput(ManualInput inner) : IInputSource
    {
        public bool Unfocused;
        /// <summary>
        /// The flag is applied to every sample until the test clears it, like a window that stays
        /// in the background. Keys queued on the inner input still come through, which lets P
        /// arrive later.
        /// </summary>
        public InputSample Sample(int frame) { var s = inner.Sample(frame); s.Unfocused = Unfocused; return s; }
    }
}
