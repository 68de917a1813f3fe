using Engine.UI;

namespace Game.Tests;

public class PopupTests
{
    [Fact]
    public void A_basins_popups_show_one_after_another_never_over_each_other()
    {
        using var s = new GameTestScope();
        var game = s.Game;
        var popups = new[] { game.obj_perfectText!, game.obj_bonusText!, game.obj_sizeText! };
        float Alpha(int i) => popups[i].ActiveSelf ? popups[i].GetComponent<CanvasGroup>()!.Alpha : 0f;

        foreach (var p in popups) p.SetActive(true); // all three in one frame, as at a basin on a bonus level
        var order = new List<int>();
        for (int f = 0; f < 60 * 5; f++)
        {
            s.Frames(1);
            var shown = Enumerable.Range(0, 3).Where(i => Alpha(i) > 0f).ToList();
            Assert.True(shown.Count <= 1, $"frame {f}: popups {string.Join(",", shown)} shown at once");
            if (shown.Count == 1 && (order.Count == 0 || order[^1] != shown[0])) order.Add(shown[0]);
        }
        Assert.Equal([0, 1, 2], order); // each in turn, in the order they came
        Assert.All(popups, p => Assert.False(p.ActiveSelf));
    }
}
