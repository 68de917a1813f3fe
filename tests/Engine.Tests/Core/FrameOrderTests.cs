/*
 * Drives worlds frame by frame and checks which hooks run, in what order and how often. Most tests
 * build a scene through TestWorld.Create with Recorder components that append "label.hook" entries
 * to a journal list, then advance the world with RunFrame and compare the journal. Building the
 * scene already writes create and enable entries, so tests that compare later entries exactly
 * clear the journal first. The destroy test calls FrameUpdate and FrameEnd separately to look at
 * the state between them.
 */
using Engine.Core;

namespace Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// Creates one object per label, and the order of the labels is the order in which their hooks
    /// run. Journal and Label are set after AddComponent returns, yet the create entries still
    /// reach the journal, because hooks wait until the whole building callback is done.
    /// </summary>
    private static (World w, List<string> j) WorldWithRecorders(params string[] labels)
    {
        var j = new List<string>();
        var w = TestWorld.Create(() =>
        {
            foreach (var l in labels)
            {
                var r = new SceneObject(l).AddComponent<Recorder>();
                r.Journal = j; r.Label = l;
            }
        });
        return (w, j);
    }

    [Fact]
    public void Hooks_run_in_contract_order_within_first_frame()
    {
        var (w, j) = WorldWithRecorders("a", "b");
        // Created and enabled hooks run per object once the whole scene exists.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, j);
        j.Clear();

        w.RunFrame(0.02f); // exactly one fixed step
        Assert.Equal(new[] { "a.start", "b.start", "a.fixed", "b.fixed", "a.frame", "b.frame", "a.late", "b.late" }, j);
    }

    /// <summary>
    /// A step is 20 ms, and time left over carries into the next frame. Three frames of 16.7 ms
    /// gather 16.7 (no step), 33.3 (one step, 13.3 left) and 30 (one step, 10 left). A frame of 0.5
    /// s would hold 25 steps, but only 5 run.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f }, new[] { 0, 1, 1 })] // 16.7 ms frames: the step comes when 20 ms have gathered
    [InlineData(new[] { 0.05f }, new[] { 2 })]
    [InlineData(new[] { 0.04f }, new[] { 2 })]
    [InlineData(new[] { 0.5f }, new[] { 5 })] // long frame: clamped, bounded number of steps
    [InlineData(new[] { 0f, 0.019f }, new[] { 0, 0 })]
    public void Fixed_steps_follow_accumulated_time(float[] frames, int[] expectedSteps)
    {
        var (w, j) = WorldWithRecorders("a");
        for (int i = 0; i < frames.Length; i++)
        {
            j.Clear();
            w.RunFrame(frames[i]);
            Assert.Equal(expectedSteps[i], j.Count(x => x == "a.fixed"));
            Assert.Equal(expectedSteps[i], w.Time.LastFixedSteps);
        }
    }

    [Fact]
    public void With_calm_loads_the_two_frames_after_each_scene_load_run_one_step_then_catch_up_resumes()
    {
        var (w, _) = WorldWithRecorders("a");
        w.CalmAfterSceneLoad = true;
        // Each 0.1 s frame has time for five steps of 20 ms, so a count of 1 shows a frame that
        // was held back and 5 one that was not.
        int[] Steps()
        {
            var steps = new int[3];
            for (int i = 0; i < steps.Length; i++) { w.RunFrame(0.1f); steps[i] = w.Time.LastFixedSteps; }
            return steps;
        }
        Assert.Equal([1, 1, 5], Steps());
        w.Scenes.Load(w.Scenes.ActiveIndex);
        w.RunFrame(1f / 60f); // the reload happens at this frame's end
        Assert.Equal([1, 1, 5], Steps());
    }

    /// <summary>
    /// The child must get its start hook before its first fixed step, although it is created after
    /// that frame's steps have run.
    /// </summary>
    [Fact]
    public void Object_created_in_a_frame_hook_starts_before_its_first_step_next_frame()
    {
        var j = new List<string>();
        Recorder? spawned = null;
        var w = TestWorld.Create(() =>
        {
            var r = new SceneObject("spawner").AddComponent<Recorder>();
            r.Journal = j; r.Label = "s";
            r.OnFrameAction = self =>
            {
                // Spawns a single child; without this check the second frame would create another
                // one and add its entries to the journal.
                if (spawned != null) return;
                var o = new SceneObject("child");
                // Outside scene building, hooks run as soon as an active object gets its
                // component. Keeping the child inactive holds them back until Journal and Label
                // are set, so that SetActive(true) records them.
                o.SetActive(false);
                spawned = o.AddComponent<Recorder>();
                spawned.Journal = j; spawned.Label = "c";
                o.SetActive(true);
            };
        });
        w.RunFrame(0.02f);
        // Created and enabled at once, inside the creating hook; no first-frame hook inside that call.
        int created = j.IndexOf("c.create");
        Assert.Equal(new[] { "c.create", "c.enable", "s.late" }, j.Skip(created).ToArray());
        j.Clear();
        w.RunFrame(0.02f);
        // IndexOf gives -1 for a missing entry, which would also pass here, so the count on the
        // next line is what proves that the start hook ran.
        Assert.True(j.IndexOf("c.start") < j.IndexOf("c.fixed"));
        Assert.Equal(1, j.Count(x => x == "c.start"));
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_object_stays_usable()
    {
        var j = new List<string>();
        SceneObject victim = null!;
        var w = TestWorld.Create(() =>
        {
            victim = new SceneObject("victim");
            var r = victim.AddComponent<Recorder>(); r.Journal = j; r.Label = "v";
            var killer = new SceneObject("killer").AddComponent<Recorder>();
            // A list of its own keeps the killer's entries out of j, so the last two entries there
            // can only be the victim's.
            killer.Journal = new List<string>();
            killer.OnFrameAction = _ => SceneObject.Destroy(victim);
        });
        // Stops short of FrameEnd, where the destruction is carried out, so the pending state can
        // be seen.
        w.FrameUpdate(0.02f);
        Assert.False(victim.IsDestroyed);
        Assert.True(victim.IsPendingDestroy);
        Assert.NotNull(victim.GetComponent<Recorder>()); // usable until the end of the frame
        Assert.Contains("v.late", j); // still gets its hooks this frame
        w.FrameEnd();
        Assert.True(victim.IsDestroyed);
        Assert.Equal(new[] { "v.disable", "v.destroy" }, j.TakeLast(2));
        Assert.Null(SceneObject.Find("victim"));
        Assert.Throws<DestroyedObjectException>(() => victim.GetComponent<Recorder>());
    }

    [Fact]
    public void Object_destroyed_before_first_frame_gets_no_start()
    {
        var j = new List<string>();
        var w = TestWorld.Create(() =>
        {
            var o = new SceneObject("dup");
            var r = o.AddComponent<Recorder>(); r.Journal = j; r.Label = "d";
            r.OnFrameAction = _ => { };
        });
        // Create and enable have already run while the scene was built. Start was still waiting
        // for the first frame, and the pending destruction cancels it.
        SceneObject.Destroy(SceneObject.Find("dup"));
        w.RunFrame(0.02f);
        Assert.DoesNotContain("d.start", j);
        Assert.DoesNotContain("d.frame", j);
    }

    [Fact]
    public void Deactivating_a_parent_cascades_disable_and_enable()
    {
        var j = new List<string>();
        SceneObject parent = null!;
        var w = TestWorld.Create(() =>
        {
            parent = new SceneObject("p");
            var child = new SceneObject("c", parent.Transform);
            var r = child.AddComponent<Recorder>(); r.Journal = j; r.Label = "c";
        });
        j.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.disable" }, j);
        // Only the parent was switched off; the child is inactive through it.
        Assert.False(parent.Transform.GetChild(0).Owner.ActiveInHierarchy);
        w.RunFrame(0.02f);
        Assert.Equal(new[] { "c.disable" }, j); // inactive: no hooks
        parent.SetActive(true);
        Assert.Equal(new[] { "c.disable", "c.enable" }, j);

        // Switched off on its own, it hears neither its parent going and coming back nor, when destroyed, a
        // second OnDisable.
        j.Clear();
        parent.Transform.GetChild(0).Owner.GetComponent<Recorder>()!.Enabled = false;
        parent.SetActive(false);
        parent.SetActive(true);
        SceneObject.Destroy(parent);
        w.RunFrame(0.02f);
        // The one disable entry comes from Enabled = false. Toggling the parent adds nothing, and
        // destruction adds only the destroy entry.
        Assert.Equal(new[] { "c.disable", "c.destroy" }, j);
    }

    [Fact]
    public void Hook_exception_is_logged_and_the_frame_goes_on()
    {
        var j = new List<string>();
        var lines = new List<string>();
        // With rethrow off the world logs a hook's exception; otherwise it would leave RunFrame
        // and end the test. The bad object is created first, so the good one's frame hook comes
        // after the throw.
        var w = TestWorld.Create(() =>
        {
            var bad = new SceneObject("bad").AddComponent<Recorder>();
            bad.Journal = new List<string>();
            bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
            var good = new SceneObject("good").AddComponent<Recorder>();
            good.Journal = j; good.Label = "g";
        }, rethrow: false);
        w.Context.Log.LineWritten += lines.Add;
        w.RunFrame(0.02f);
        Assert.Contains("g.frame", j);
        Assert.Contains(lines, l => l.Contains("'bad'") && l.Contains("boom"));
    }

    private class FrameCounter : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    /// <summary>
    /// Declares no hook itself, so its frame hook is found only if the search for overrides also
    /// looks at base classes.
    /// </summary>
    private sealed class InheritsFrame : FrameCounter { }

    private sealed class OnlyLate : Behaviour
    {
        public int Lates;
        protected override void OnLateFrame() => Lates++;
    }

    [Fact]
    public void A_hook_overridden_further_up_the_class_line_is_called_and_one_never_overridden_is_not_needed()
    {
        InheritsFrame inherits = null!;
        OnlyLate late = null!;
        var w = TestWorld.Create(() =>
        {
            var o = new SceneObject("o");
            inherits = o.AddComponent<InheritsFrame>();
            late = o.AddComponent<OnlyLate>();
        });
        for (int i = 0; i < 3; i++) w.RunFrame(0.02f);
        Assert.Equal(3, inherits.Frames);
        Assert.Equal(3, late.Lates);
        // Equality, not a flag test: the mask must hold the one overridden hook and nothing else.
        Assert.Equal(Hooks.Frame, inherits.overrides);
        Assert.Equal(Hooks.LateFrame, late.overrides);
    }
}
