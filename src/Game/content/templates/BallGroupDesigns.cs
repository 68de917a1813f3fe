using System.Numerics;

namespace Game;

/// <summary>The ball-group designs of each stage. A design is a sequence of readable features (lanes to follow,
/// blocks to plough through, rings, arrows, zig-zags, lines with a gap, left/right clusters that make the player
/// choose); a stage lays out the first 4 + stage of them evenly along the lane, so groups get longer and fuller
/// stage by stage. Enemy and bomb spots come with the features, within a per-group budget.</summary>
internal static class BallGroupDesigns
{
    public const int Stages = 5;
    private const float ZFrom = -76f, ZTo = 76f;

    private delegate void Feature(BallLayout l, Slot at);

    /// <summary>Where a feature goes: its centre, its length along the lane, and the stage.</summary>
    private readonly record struct Slot(float Z, float Length, int Stage);

    private static readonly Feature[][] designs =
    [
        [Lane, Grid, TwinLanes, Across, Arrow, Hex, Ring, GapWall, Diamond],
        [ZigZag, Choice, Grid, Arrow, Snake, Across, Hex, SideRings, Lane],
        [Grid, GapWall, Diamond, TwinLanes, Ring, Choice, Arrow, ZigZag, Hex],
        [Arrow, SideRings, Lane, Hex, Choice, Snake, GapWall, Grid, Outline],
        [Outline, Lane, Choice, Hex, ZigZag, Across, Ring, TwinLanes, Arrow],
        [Snake, Hex, Arrow, GapWall, Grid, SideRings, Diamond, Lane, Choice],
        [Choice, Lane, Ring, Grid, TwinLanes, Arrow, Hex, ZigZag, GapWall],
    ];

    /// <summary>Which designs each stage uses.</summary>
    private static readonly int[][] byStage =
    [
        [0, 1, 2, 3, 4],
        [5, 6, 0, 2, 4],
        [1, 3, 5, 6, 2],
        [0, 2, 4, 6, 3, 5],
        [1, 3, 5, 4, 6, 0],
    ];

    public static List<BallLayout> For(int stage)
    {
        var list = new List<BallLayout>();
        foreach (int d in byStage[stage])
        {
            var l = new BallLayout(stage)
            {
                EnemyBudget = stage == 0 ? (d % 2 == 0 ? 1 : 0) : 1 + (stage + d) % 3,
                BombBudget = stage < 2 ? 0 : (d % 2 == 1 ? 1 : 0) + (stage >= 4 ? 1 : 0),
                NextKind = d % 3,
            };
            var features = designs[d];
            int n = Math.Min(features.Length, 4 + stage);
            float slot = (ZTo - ZFrom) / n;
            for (int i = 0; i < n; i++)
            {
                int from = l.Balls.Count, enemiesFrom = l.Enemies.Count, bombsFrom = l.Bombs.Count;
                features[i](l, new Slot(ZFrom + slot * (i + 0.5f), slot, stage));
                if (stage != SteeringStage) continue;
                // The first half of the features to one side, the rest to the other; their hazards stand in the
                // middle, where the balls are not and a vehicle that never steers drives into them.
                ToSide(l, from, (2 * i < n) == (d % 2 == 0) ? 1 : -1, stage);
                for (int e = enemiesFrom; e < l.Enemies.Count; e++) l.Enemies[e] = (l.Enemies[e].Kind, l.Enemies[e].At with { X = 0f });
                for (int b = bombsFrom; b < l.Bombs.Count; b++) l.Bombs[b] = l.Bombs[b] with { X = 0f };
            }
            list.Add(l.Settle());
        }
        return list;
    }

    /// <summary>The stage whose balls all lie off the middle: the first stage a player who never steers cannot pass.
    /// Before it a run down the middle wins; the stages after it keep their mixed designs, their hazards and enemies
    /// asking for steering anyway, and a player who never steers does not get there.</summary>
    public const int SteeringStage = 2;

    /// <summary>Moves the balls of one feature (from index <paramref name="from"/>) into the band beside the lane's
    /// edge that the vehicle, driving straight down the middle, neither pushes nor reaches: the feature's shape is
    /// squeezed across to fit the band, and crowded balls go when the group settles.</summary>
    private static void ToSide(BallLayout l, int from, int side, int stage)
    {
        if (from >= l.Balls.Count) return;
        float inner = MiddleReach(stage) + 0.4f, outer = l.W;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = from; i < l.Balls.Count; i++) { min = MathF.Min(min, l.Balls[i].X); max = MathF.Max(max, l.Balls[i].X); }
        float k = max - min < 1e-3f ? 0f : (outer - inner) / (max - min);
        for (int i = from; i < l.Balls.Count; i++)
        {
            var b = l.Balls[i];
            float x = max - min < 1e-3f ? (inner + outer) / 2f : inner + (b.X - min) * k;
            l.Balls[i] = new Vector2(side * x, b.Y);
        }
    }

    /// <summary>How far either side of the middle the vehicle pushes balls at a stage when it never steers: its arms'
    /// outer faces and a ball's radius.</summary>
    public static float MiddleReach(int stage) => LaneGeometry.ModelHalfWidth * LaneGeometry.Scale(stage) + 0.625f;

    private static float Half(Slot at) => at.Length / 2f - 2f;

    private static void Lane(BallLayout l, Slot at)
    {
        float x = at.Stage % 2 == 0 ? 0 : l.W * 0.3f, h = MathF.Min(Half(at), 7f);
        l.Along(x, at.Z - h, at.Z + h, 2.2f);
        l.TryEnemy(x + (x > 0 ? -l.W * 0.55f : l.W * 0.5f), at.Z);
    }

    private static void TwinLanes(BallLayout l, Slot at)
    {
        float side = l.W * 0.5f, h = MathF.Min(Half(at), 6f);
        l.Along(-side, at.Z - h, at.Z + h, 2.4f).Along(side, at.Z - h, at.Z + h, 2.4f);
        l.TryEnemy(0, at.Z);
    }

    private static void Grid(BallLayout l, Slot at)
    {
        l.Grid(0, at.Z, 3, 3);
        l.TryBomb(l.W * 0.6f, at.Z + 2f);
    }

    private static void Hex(BallLayout l, Slot at) => l.Hex(0, at.Z, 3, 4);

    private static void Across(BallLayout l, Slot at) => l.Across(at.Z, 0, 5 + at.Stage / 2, 2.1f);

    /// <summary>Two lines across with a gap in the middle: go through the gap, or sweep one half.</summary>
    private static void GapWall(BallLayout l, Slot at)
    {
        int n = 2 + at.Stage / 3;
        float gap = 3.2f, step = 2.1f, x0 = gap + step * (n - 1) / 2f;
        foreach (float dz in new[] { -1.5f, 1.5f })
            l.Across(at.Z + dz, -x0, n, step).Across(at.Z + dz, x0, n, step);
        l.TryBomb(0, at.Z + 7f);
    }

    private static void Arrow(BallLayout l, Slot at)
    {
        l.Arrow(0, at.Z + 3f, 3, 2);
        l.TryEnemy(-l.W * 0.6f, at.Z - 2f);
    }

    private static void Diamond(BallLayout l, Slot at) => l.Diamond(0, at.Z, 2);

    private static void Outline(BallLayout l, Slot at) => l.DiamondOutline(0, at.Z, 2).Add(0, at.Z);

    private static void Ring(BallLayout l, Slot at)
    {
        float r = 3.8f + at.Stage * 0.2f;
        l.Ring(0, at.Z, r);
        // A hazard in the ring's middle: ride round its edge instead.
        if (!l.TryBomb(0, at.Z)) l.Add(0, at.Z);
    }

    private static void SideRings(BallLayout l, Slot at)
    {
        float side = l.W * 0.5f;
        l.Ring(-side, at.Z - 3f, 2.6f, centre: true).Ring(side, at.Z + 3f, 2.6f, centre: true);
        l.TryEnemy(0, at.Z);
    }

    /// <summary>Left or right: a cluster each side, one of them richer, with the middle left to a hazard.</summary>
    private static void Choice(BallLayout l, Slot at)
    {
        float side = l.W * 0.58f;
        l.Cluster(-side, at.Z, 2.8f + at.Stage * 0.15f).Cluster(side, at.Z, 2f + at.Stage * 0.15f);
        l.TryEnemy(0, at.Z);
    }

    private static void ZigZag(BallLayout l, Slot at)
    {
        float h = MathF.Min(Half(at), 10f), amp = MathF.Min(l.W * 0.45f, h * 0.4f);
        l.ZigZag(0, at.Z - h, at.Z + h, amp, h);
        l.TryEnemy(amp + 3f, at.Z + h * 0.5f);
    }

    private static void Snake(BallLayout l, Slot at)
    {
        float h = MathF.Min(Half(at), 10f), amp = MathF.Min(l.W * 0.45f, h * 0.35f);
        l.Snake(0, at.Z - h, at.Z + h, amp, h * 2f, 2.2f);
        l.TryBomb(-amp - 1f, at.Z + h * 0.5f);
    }
}
