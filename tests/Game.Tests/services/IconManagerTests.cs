/*
 * Runs the title's icon panel through IconHostScope, which starts the game with a chosen number of
 * host icons and lets a test read the address requests, clicks and log lines. The tests follow an
 * icon from the count, through the six slots and the pool of unused indices, to a tap that swaps
 * the slot's icon with one from the pool. Slots and the click handlers are numbered from 1, while
 * slotIndex and the host's icons count from 0. After a tap, WaitForPictures has to run before
 * Shown is checked, because a picture may arrive later than the index changes.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests;

/// <summary>The cross-promotion panel on the title of the game scene, against a host whose icons a local server
/// serves as pictures of their own colour.</summary>
public class IconManagerTests
{
    /// <summary>
    /// Below 2 neither group shows, 2 and 3 show the top, 4 and 5 the bottom, and from 6 on both
    /// show. With 8 icons the slots take 0 to 5, which leaves 6 and 7 in the pool.
    /// </summary>
    [Theory]
    // count, top shown, bottom shown, pool after filling
    [InlineData(0, false, false, new int[0])]
    [InlineData(1, false, false, new int[0])]
    [InlineData(2, true, false, new int[0])]
    [InlineData(3, true, false, new int[0])]
    [InlineData(4, false, true, new int[0])]
    [InlineData(5, false, true, new int[0])]
    [InlineData(6, true, true, new int[0])]
    [InlineData(8, true, true, new[] { 6, 7 })]
    public void Icon_count_decides_the_groups_the_pictures_and_the_pool(int count, bool top, bool bottom, int[] pool)
    {
        using var host = new IconHostScope(count);
        var icons = host.Icons;
        Assert.Equal(top, icons.topIcons!.ActiveSelf);
        Assert.Equal(bottom, icons.bottomIcons!.ActiveSelf);
        Assert.Equal(pool, icons.unusedIcons);
        // The opening is logged once even when the count leaves both groups hidden.
        Assert.Single(host.Lines("打开Icons"));
        if (count > 3)
        {
            // All six slots are loaded with host icons 0 to 5, whichever group shows.
            Assert.Equal([0, 1, 2, 3, 4, 5], host.UrlAsks);
            Assert.Equal([0, 1, 2, 3, 4, 5], icons.slotIndex);
            for (int s = 1; s <= 6; s++) Assert.Equal(s - 1, host.Shown(s));
            Assert.Equal(6, host.Lines("图片地址：").Count);
        }
        else
        {
            // With 2 or 3 icons the top group shows, yet no address is asked for and nothing is
            // downloaded; -1 means that a slot shows none of the host's pictures.
            Assert.Empty(host.UrlAsks);
            Assert.Equal(0, host.Server.Requests);
            for (int s = 1; s <= 6; s++) Assert.Equal(-1, host.Shown(s));
        }
    }

    [Fact]
    public void Off_the_mobile_host_both_groups_hide_and_the_host_is_never_asked()
    {
        // Six icons are on offer, so the groups hide because of the platform and not because of
        // the count.
        using var host = new IconHostScope(6, android: false);
        Assert.False(host.Icons.topIcons!.ActiveSelf);
        Assert.False(host.Icons.bottomIcons!.ActiveSelf);
        Assert.Empty(host.UrlAsks);
        Assert.Empty(host.Lines("打开Icons"));
        host.Icons.CloseIcons(); // nothing to close off the host
        Assert.Empty(host.Lines("关闭Icons"));
    }

    [Fact]
    public void With_six_icons_a_tap_is_reported_and_the_slot_keeps_its_icon()
    {
        // Six icons fill the six slots and leave the pool empty.
        using var host = new IconHostScope(6);
        int requests = host.Server.Requests;
        // Through the interface: the icon lies over the title's start area and takes the tap.
        host.Input.Position = Centre(host.Slot(3));
        // Press and release get a frame each; set and cleared before one step, the press would go
        // unseen.
        host.Input.Held = true; host.Runner.Step();
        host.Input.Held = false; host.Runner.Step();
        host.WaitForPictures();

        // Slot 3 holds host icon 2, and the host's index is what gets reported.
        Assert.Equal([2], host.Clicks);
        // The line says that no unused icon is left, so there is nothing to swap in.
        Assert.Single(host.Lines("未使用的Icon元素为空"));
        Assert.Equal(2, host.Icons.slotIndex[2]);
        Assert.Equal(2, host.Shown(3));
        Assert.Equal(requests, host.Server.Requests);
        // The tap must not reach the start area beneath, where it would begin a run.
        Assert.False(scr_Game.bl_start);
    }

    [Fact]
    public void A_tapped_icon_goes_back_to_the_pool_and_comes_back_on_a_later_tap()
    {
        using var host = new IconHostScope(7); // one icon (6) left over
        var icons = host.Icons;
        Assert.Equal([6], icons.unusedIcons);

        // Slot 2 holds icon 1. The tap reports 1, brings in 6 and puts 1 in the pool; with a
        // single icon there the random pick is certain.
        icons.OnIcon02Click();
        host.WaitForPictures();
        Assert.Equal([1], host.Clicks);
        Assert.Equal(6, icons.slotIndex[1]);
        Assert.Equal(6, host.Shown(2));
        Assert.Equal([1], icons.unusedIcons);

        icons.OnIcon02Click();
        host.WaitForPictures();
        Assert.Equal([1, 6], host.Clicks);
        Assert.Equal(1, icons.slotIndex[1]);
        Assert.Equal(1, host.Shown(2)); // served from memory: no second download of icon 1
        Assert.Equal([6], icons.unusedIcons);
        Assert.Single(host.Server.Paths, p => p == "/icons/1.png");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(11)]
    public void The_swap_picks_from_the_pool_with_the_games_random_generator(int seed)
    {
        using var host = new IconHostScope(10); // pool 6, 7, 8, 9
        var icons = host.Icons;
        // Reseeding after the start discards whatever was drawn until then, so a second generator
        // with the same seed predicts the pick. The swap must therefore draw its index first, over
        // the range 0 to 3.
        GameRandom.Reseed(seed);
        int expected = new[] { 6, 7, 8, 9 }[new Random(seed).Next(0, 4)];

        icons.OnIcon05Click();
        host.WaitForPictures();
        Assert.Equal(expected, icons.slotIndex[4]);
        Assert.Equal(expected, host.Shown(5));
        // The pick leaves its place, the others keep their order and the slot's old icon 4 goes to
        // the end: picking 7 leaves 6, 8, 9, 4.
        Assert.Equal(new[] { 6, 7, 8, 9 }.Where(i => i != expected).Append(4), icons.unusedIcons);
    }

    [Fact]
    public void The_panel_is_kept_over_a_reload_and_drawn_only_with_the_title()
    {
        using var host = new IconHostScope(6);
        var icons = host.Icons;
        var canvas = icons.GetComponent<Canvas>()!;
        Assert.True(canvas.Enabled);

        host.World.FindFirst<scr_Game>()!.GameStart();
        host.Runner.Step();
        Assert.False(canvas.Enabled); // the run has the screen to itself

        // The reloaded title must find the kept panel and not add a second one beside it.
        host.World.Scenes.Load(0);
        host.Runner.Run(30);
        Assert.Same(icons, IconManager.Instance);
        Assert.Single(host.World.FindAll<IconManager>());
        Assert.True(canvas.Enabled);
        Assert.True(icons.topIcons!.ActiveSelf && icons.bottomIcons!.ActiveSelf);
        Assert.Single(host.Lines("打开Icons")); // opened once per run, pictures not fetched again
        Assert.Equal(6, host.Server.Requests);

        icons.CloseIcons();
        Assert.Single(host.Lines("关闭Icons"));
        Assert.False(icons.topIcons.ActiveSelf || icons.bottomIcons.ActiveSelf);
    }

    [Fact]
    public void The_icons_cover_neither_the_title_nor_the_prompt_nor_the_buttons()
    {
        using var host = new IconHostScope(6);
        var screen = new Rect(0, 0, 720, 1280);
        string[] keepClear = ["Title", "TapToStart", "ShopButton", "MapButton", "Options", "TitleText", "Subtitle", "LevelText", "TitleGems"];
        // A renamed or missing element stops the test here with its name in the message.
        var clear = keepClear.Select(n => (n, Rect: ((RectTransform)(SceneObject.Find(n) ?? throw new Xunit.Sdk.XunitException($"no {n} on the title")).Transform).GetScreenRect())).ToList();
        for (int s = 1; s <= 6; s++)
        {
            // On 720 by 1280 the margin leaves 36 to 684 across and 64 to 1216 in height.
            var r = ((RectTransform)host.Slot(s).Transform).GetScreenRect();
            // Nothing important in the outer 5 % of the screen.
            Assert.True(r.XMin >= screen.Width * 0.05f && r.XMax <= screen.Width * 0.95f && r.YMin >= screen.Height * 0.05f && r.YMax <= screen.Height * 0.95f, $"slot {s} at {r}");
            foreach (var (name, other) in clear)
                Assert.False(Overlap(r, other), $"slot {s} {r} covers {name} {other}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, such as 0 to 10 and 10 to
    /// 20, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static System.Numerics.Vector2 Centre(Image img) => ((RectTransform)img.Transform).GetScreenRect().Center;
}
