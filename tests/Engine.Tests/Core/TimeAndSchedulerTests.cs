/*
 * Pins down how scaled time and delayed calls behave in a world that is stepped by hand, one
 * RunFrame at a time. Each test builds a small scene through TestWorld.Create, whose callback
 * hands components out to locals, then schedules calls on one of them and counts frames. The
 * expected times follow from TestWorld.Frame being 1/60 s: 30 frames make the 0.5 s of unscaled
 * time asserted in the first test.
 */
using Engine.Core;

namespace Engine.Tests;

public class TimeAndSchedulerTests
{
    private sealed class Caller : Behaviour { }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_delays_but_not_unscaled_time()
    {
        var j = new List<string>();
        Caller c = null!;
        var w = TestWorld.Create(() =>
        {
            var r = new SceneObject("r").AddComponent<Recorder>(); r.Journal = j; r.Label = "r";
            c = new SceneObject("c").AddComponent<Caller>();
        });
        int fired = 0;
        c.Invoke(() => fired++, 0.05f);
        // Set after the call is scheduled, so a delay that is already running has to stall too.
        w.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) w.RunFrame(TestWorld.Frame);
        Assert.DoesNotContain("r.fixed", j);
        Assert.Equal(0, fired);
        Assert.Equal(0f, (float)w.Time.ElapsedTime);
        Assert.Equal(0.5f, (float)w.Time.UnscaledElapsedTime, 3);

        // Four frames are about 0.067 s, past the 0.05 s delay; three would land right on it and
        // depend on rounding.
        w.Time.TimeScale = 1f;
        for (int i = 0; i < 4; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(1, fired);
        Assert.Contains("r.fixed", j);
    }

    [Fact]
    public void Time_scale_survives_scene_load()
    {
        var w = TestWorld.Create(() => new SceneObject("x"));
        w.Time.TimeScale = 0f;
        w.Scenes.Load(0);
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(0f, w.Time.TimeScale);
    }

    [Fact]
    public void Delayed_call_runs_after_frame_hooks_and_is_dropped_with_its_owner()
    {
        var j = new List<string>();
        Recorder r = null!;
        Caller doomed = null!;
        var w = TestWorld.Create(() =>
        {
            r = new SceneObject("r").AddComponent<Recorder>(); r.Journal = j; r.Label = "r";
            doomed = new SceneObject("d").AddComponent<Caller>();
        });
        r.Invoke(() => j.Add("call"), 0.01f);
        int doomedFired = 0;
        // Due only after about three frames, while its owner is destroyed before the first.
        doomed.Invoke(() => doomedFired++, 0.05f);
        SceneObject.Destroy(doomed.SceneObject);
        w.RunFrame(TestWorld.Frame);
        // SkipWhile drops whatever was recorded before the first frame hook, which leaves the
        // order within that frame.
        Assert.Equal(new[] { "r.frame", "call", "r.late" }, j.SkipWhile(x => x != "r.frame").ToArray());
        for (int i = 0; i < 10; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(0, doomedFired);
        // An empty scheduler shows that the dropped call was removed, not kept and skipped.
        Assert.Equal(0, w.Scheduler.Count);
    }

    [Fact]
    public void Repeating_call_fires_first_after_delay_then_each_interval_at_most_once_per_frame()
    {
        Caller c = null!;
        var w = TestWorld.Create(() => c = new SceneObject("c").AddComponent<Caller>());
        var times = new List<double>();
        c.InvokeRepeating(() => times.Add(w.Time.ElapsedTime), 1f, 3f);
        for (int i = 0; i < 60 * 8; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(3, times.Count); // at 1, 4 and 7 s
        Assert.InRange(times[0], 1.0, 1.02);
        Assert.InRange(times[1] - times[0], 2.98, 3.02);
        // Cancelled at 8 s; the next call would be due at 10 s, within the 4 s run below.
        c.CancelInvokes();
        for (int i = 0; i < 60 * 4; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(3, times.Count);

        // A huge interval gap (paused then resumed on one long frame) does not burst: the call fires once, then
        // goes on an interval after that frame instead of firing every frame until it has made up the gap.
        var burst = new List<double>();
        c.InvokeRepeating(() => burst.Add(w.Time.ElapsedTime), 0f, 0.03f);
        w.RunFrame(0.1f);
        // The 0.1 s frame spans the due times 0, 0.03, 0.06 and 0.09 s, yet one call runs.
        Assert.Single(burst);
        for (int i = 0; i < 2; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(2, burst.Count);
        Assert.InRange(burst[1] - burst[0], 0.029, 0.035);
    }

    [Fact]
    public void Delayed_calls_with_a_value_run_once_each_and_a_finished_or_cancelled_call_never_comes_back()
    {
        Caller c = null!;
        var w = TestWorld.Create(() => c = new SceneObject("c").AddComponent<Caller>());
        var got = new List<float>();
        // Turning got.Add into a delegate allocates, so it is done once here and stays out of the
        // measurement below.
        Action<float> keep = got.Add;
        int plain = 0;
        c.Invoke(keep, 1.5f, 0.05f);
        c.Invoke(() => plain++, 0.05f);
        for (int i = 0; i < 10; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(new[] { 1.5f }, got);
        Assert.Equal(1, plain);

        // The finished calls' places are taken by new ones: only the new ones run.
        c.Invoke(keep, 2.5f, 0.05f);
        c.Invoke(keep, 9f, 0.05f);
        // Drops the 2.5 and 9 calls while they wait; the 3.5 call is made afterwards and must
        // survive.
        c.CancelInvokes();
        c.Invoke(keep, 3.5f, 0.05f);
        for (int i = 0; i < 10; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(new[] { 1.5f, 3.5f }, got);
        Assert.Equal(1, plain);

        // With the delegate kept, a delayed call costs no garbage once the scheduler has its places.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 20; n++)
        {
            c.Invoke(keep, n, 0f);
            w.RunFrame(TestWorld.Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(22, got.Count);
        // The allowance leaves room for got's own array to grow; one 64-byte object per call would
        // already come to 1280 bytes.
        Assert.True(allocated < 512, $"{allocated} bytes for 20 delayed calls and frames");
    }
}
