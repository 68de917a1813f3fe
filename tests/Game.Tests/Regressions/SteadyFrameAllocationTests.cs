using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>Garbage per frame turns into collector pauses during play: a frame in which nothing is spawned or
/// destroyed allocates (almost) nothing on the main thread, with the draw lists a window would build included.</summary>
public class SteadyFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_a_played_level_allocates_at_most_64_bytes()
    {
        using var s = GameTestScope.AtLevel(7, seed: 1);
        s.Runner.Input = new Autopilot(s.World, 1) { HoldAtEndScreen = true };
        var list = new RenderList(sphereImpostors: true);
        var items = new List<UiDrawItem>();
        var perFrame = new List<long>();
        var drawSide = new List<long>();
        bool measuring = false;
        s.Runner.AfterUpdate = w =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.Build(w);
            w.UI.CollectDrawItems(items);
            if (measuring) drawSide.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        };
        s.Frames(240); // into the run: the first contacts, effects and batches have been made once
        Assert.True(scr_Game.isStart, "the autopilot should have started the run");

        measuring = true;
        for (int i = 0; i < 300; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Runner.Step();
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(list.RendererCount > 0 && items.Count > 0, "the level and its interface should be drawn");

        // Spawns, contacts and destructions allocate on the frames they happen; the typical frame must not.
        perFrame.Sort();
        long median = perFrame[perFrame.Count / 2];
        Assert.True(median <= 64, $"the median frame allocated {median} bytes (frames sorted: {string.Join(' ', perFrame.TakeLast(10))} at the top)");
        // Building the render list and the interface draw list reuses its storage: nothing on most frames.
        Assert.True(drawSide.Count(b => b > 0) <= drawSide.Count / 20, $"the draw lists allocated on {drawSide.Count(b => b > 0)} of {drawSide.Count} frames");
    }
}
