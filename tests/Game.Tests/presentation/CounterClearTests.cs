using Engine.UI;

namespace Game.Tests;

/// <summary>The basin's counter is never under the interface from the moment it shows until its basin decides.</summary>
public class CounterClearTests
{
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Fact]
    public void Nothing_of_the_interface_covers_the_counter_during_the_approach_and_the_count_at_any_stage()
    {
        // Level 10: five stages and the bonus-line notice at the fourth basin, so every popup plays.
        using var s = GameTestScope.AtLevel(9, seed: 4);
        Assert.Equal(5, scr_Perm.i_stages);
        foreach (var cup in scr_Game.scr_cup) cup.i_ballNeed = 0; // every stage passes: the layout is what is tested
        s.Runner.Input = new Autopilot(s.World, 4) { Sloppiness = 0f, HoldAtEndScreen = true };
        var items = new List<UiDrawItem>();
        var framesSeen = new int[5];
        var popupsSeen = new HashSet<string>();
        int k = 0; // the basin being watched: from its counter's first showing until the vehicle drives on from it
        for (int f = 0; f < 60 * 150 && k < scr_Game.scr_cup.Count; f++)
        {
            s.Frames(1);
            if (k < scr_Game.stageNow && scr_Player.bl_move) { k++; continue; }
            var cup = scr_Game.scr_cup[k];
            var counterCanvas = cup.txt_ballCount!.Transform.Parent!.Owner.GetComponent<Canvas>()!;
            s.World.UI.CollectDrawItems(items);
            var label = items.Where(i => i.Canvas == counterCanvas && i.Color.a > 0.01f).Select(i => i.ScreenRect).ToList();
            if (label.Count == 0) continue;
            framesSeen[k]++;
            foreach (var item in items)
            {
                if (item.Canvas.RenderMode != CanvasRenderMode.ScreenOverlay || item.Color.a <= 0.01f) continue;
                var r = item.ScreenRect;
                if (r.Width <= 0 || r.Height <= 0) continue;
                var owner = item.RectTransform.Owner;
                if (owner.GetComponent<PopupRise>() != null || owner.Transform.Parent?.Owner.GetComponent<PopupRise>() != null)
                    popupsSeen.Add(owner.Transform.Parent!.Owner.GetComponent<PopupRise>() != null ? owner.Transform.Parent.Owner.Name : owner.Name);
                foreach (var l in label)
                    Assert.False(Overlap(r, l), $"basin {k}: \"{owner.Name}\" {r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0} covers the counter at {l.X:F0},{l.Y:F0} {l.Width:F0}x{l.Height:F0}");
            }
        }
        Assert.All(framesSeen, n => Assert.True(n > 60, $"the counter was seen for too few frames: {string.Join(",", framesSeen)}"));
        // The praise, size-up and bonus-line popups all played while their counter showed.
        Assert.Superset(new HashSet<string> { "PerfectText", "SizeText", "BonusText" }, popupsSeen);
    }
}
