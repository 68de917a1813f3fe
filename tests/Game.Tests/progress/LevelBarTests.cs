/*
 * Checks the level bar at the top of the run: where its stage images stand, what the badges at
 * both ends say, and how a passed stage is marked. StageX is tested alone first, and the badge
 * test then uses it to work out where the badges belong. The bar is set up only when a run starts,
 * so the scene tests call GameStart and run a frame before reading it.
 */
using Engine.UI;

namespace Game.Tests;

public class LevelBarTests
{
    /// <summary>
    /// The positions follow (i - (n - 1) / 2) × 40: the first of four images is at (0 - 1.5) × 40 =
    /// -60.
    /// </summary>
    [Theory]
    [InlineData(2, new float[] { -20, 20 })]
    [InlineData(3, new float[] { -40, 0, 40 })]
    [InlineData(4, new float[] { -60, -20, 20, 60 })]
    [InlineData(5, new float[] { -80, -40, 0, 40, 80 })]
    public void Stage_images_are_40_apart_and_centred(int n, float[] xs) =>
        Assert.Equal(xs, Enumerable.Range(0, n).Select(i => scr_LevelBar.StageX(i, n)));

    /// <summary>
    /// Badges count from 1 while the stored level counts from 0. In the two "New Level" cases the
    /// next stored level, 5 or 10, is a multiple of five.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(4, "5", "New Level")]
    [InlineData(9, "10", "New Level")]
    [InlineData(10, "11", "12")]
    public void Badges_show_this_and_the_next_level(int level, string first, string last)
    {
        using var s = new GameTestScope();
        scr_Perm.i_level = level;
        scr_Perm.Save();
        s.World.Scenes.Load(0);
        s.Frames(1);
        s.Game.GameStart(); // the bar is shown, and so set up, when the run starts
        s.Frames(1);
        var bar = s.World.FindFirst<scr_Game>()!.obj_gridLevel!.GetComponent<scr_LevelBar>()!;
        // The inner text is a child of the outer one, and both must carry the same string, so a
        // change to this nesting breaks the lookups.
        Text Inner(Image badge) => badge.Transform.GetChild(0).GetChild(0).Owner.GetComponent<Text>()!;
        Text Outer(Image badge) => badge.Transform.GetChild(0).Owner.GetComponent<Text>()!;
        Assert.Equal((first, first), (Outer(bar.img_first!).Value, Inner(bar.img_first!).Value));
        Assert.Equal((last, last), (Outer(bar.img_last!).Value, Inner(bar.img_last!).Value));

        // Badges sit just outside the row.
        int n = scr_Perm.i_stages;
        Assert.Equal(n, bar.img_level.Count);
        float half = ((RectTransform)bar.img_last!.Transform).Width / 2;
        // With two stages the last image is at 20; another 20, half the spacing, puts the badge's
        // near edge at 40, and half its width gives its centre.
        Assert.Equal(scr_LevelBar.StageX(n - 1, n) + 20 + half, bar.img_last!.Transform.LocalPosition.X, 3);
        float halfFirst = ((RectTransform)bar.img_first!.Transform).Width / 2;
        Assert.Equal(scr_LevelBar.StageX(0, n) - 20 - halfFirst, bar.img_first!.Transform.LocalPosition.X, 3);

        // Each badge holds its text (about 0.6 of the type size a character) and the top row's pieces, the score
        // with four digits among them, neither overlap nor leave the screen's inner 95%.
        foreach (var badge in new[] { bar.img_first!, bar.img_last! })
        {
            var t = Outer(badge);
            // At a type size of 30, "New Level" has nine characters and needs 9 × 0.6 × 30 + 20 =
            // 182.
            Assert.True(((RectTransform)badge.Transform).Width >= t.Value.Length * 0.6f * t.FontSize + 20f, $"\"{t.Value}\" overflows its badge");
        }
        scr_Game.i_score = 1234;
        s.Frames(1);
        var rects = new List<(string Name, Rect Rect)>();
        foreach (var i in bar.img_level) rects.Add(("stage", ((RectTransform)i.Transform).GetScreenRect()));
        rects.Add(("first", ((RectTransform)bar.img_first!.Transform).GetScreenRect()));
        rects.Add(("last", ((RectTransform)bar.img_last!.Transform).GetScreenRect()));
        rects.Add(("score", ((RectTransform)s.Game.txt_scoreOut!.Transform).GetScreenRect()));
        float w = s.World.Screen.Width;
        // One pixel of slack is allowed for rounding: on a screen 1080 wide, a piece may span 53
        // to 1027.
        foreach (var (name, r) in rects) Assert.True(r.XMin >= 0.05f * w - 1f && r.XMax <= 0.95f * w + 1f, $"{name} at {r.XMin:F0}..{r.XMax:F0}");
        // Starting j at i + 1 compares each pair once and no piece with itself. The comparisons
        // are strict, so pieces that only touch pass.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                Assert.False(a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax, $"{rects[i].Name} overlaps {rects[j].Name}");
            }
    }

    [Fact]
    public void Passing_a_stage_marks_its_image_done()
    {
        using var s = new GameTestScope();
        s.Game.GameStart();
        s.Frames(1);
        // This static list belongs to the bar just set up, so it is read only after the run has
        // started.
        var imgs = scr_LevelBar.img_levelS;
        Assert.All(imgs, i => Assert.False(i.Transform.GetChild(0).Owner.ActiveSelf));
        // stageNow must be set before the call, which takes no argument. At 1, image 0 is done and
        // image 1 is the stage now being played.
        scr_Game.stageNow = 1;
        scr_LevelBar.ChangeStageColor();
        Assert.True(imgs[0].Transform.GetChild(0).Owner.ActiveSelf);
        Assert.False(imgs[1].Transform.GetChild(0).Owner.ActiveSelf);
    }
}
