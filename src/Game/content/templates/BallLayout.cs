using System.Numerics;

namespace Game;

/// <summary>Ball positions of one group on the lane (x across, z along; the group's origin is the stage centre),
/// with enemy and bomb spots. Shapes are added one by one; <see cref="Settle"/> drops what falls off the lane,
/// touches a neighbour or crowds a hazard.</summary>
internal sealed class BallLayout
{
    public const float Spacing = 2f;
    /// <summary>Closest two ball centres may be (their scaled radius is 0.625).</summary>
    public const float MinGap = 1.7f;
    /// <summary>Balls keep this far from an enemy's or a bomb's centre.</summary>
    public const float HazardClearance = 2.8f;
    public const float ZLimit = 80f;

    /// <summary>Half the lane width a ball centre may use.</summary>
    public readonly float W;
    public readonly List<Vector2> Balls = new();
    public readonly List<(int Kind, Vector2 At)> Enemies = new();
    public readonly List<Vector2> Bombs = new();

    public BallLayout(int stage) => W = HalfWidth(stage);

    /// <remarks>On the stage whose balls lie at the sides they may go out nearer the track's edge: the band beside
    /// the middle needs the room, and the walls stand further out still.</remarks>
    public static float HalfWidth(int stage) => stage == BallGroupDesigns.SteeringStage
        ? LaneGeometry.TrackHalf(stage) - 1.2f
        : 13f * MathF.Pow(1.125f, stage) - 1f;

    public BallLayout Add(float x, float z) { Balls.Add(new Vector2(x, z)); return this; }

    /// <summary>A block of cols × rows balls centred on (cx, cz).</summary>
    public BallLayout Grid(float cx, float cz, int cols, int rows, float step = Spacing)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                Add(cx + (c - (cols - 1) / 2f) * step, cz + (r - (rows - 1) / 2f) * step);
        return this;
    }

    /// <summary>A block with every other row shifted by half a step (reads as a honeycomb).</summary>
    public BallLayout Hex(float cx, float cz, int cols, int rows, float step = Spacing)
    {
        for (int r = 0; r < rows; r++)
        {
            int n = r % 2 == 0 ? cols : cols - 1;
            for (int c = 0; c < n; c++) Add(cx + (c - (n - 1) / 2f) * step, cz + (r - (rows - 1) / 2f) * step * 0.87f);
        }
        return this;
    }

    public BallLayout Across(float cz, float cx, int count, float step = Spacing) => Grid(cx, cz, count, 1, step);

    public BallLayout Along(float cx, float z0, float z1, float step = Spacing)
    {
        for (float z = z0; z <= z1 + 1e-3f; z += step) Add(cx, z);
        return this;
    }

    /// <summary>A zig-zag path from z0 to z1 swinging between cx − amp and cx + amp once per leg, a ball every step along it.</summary>
    public BallLayout ZigZag(float cx, float z0, float z1, float amp, float legLength, float step = 2.2f)
    {
        var from = new Vector2(cx - amp, z0);
        Add(from.X, from.Y);
        int leg = 0;
        for (float z = z0; z < z1 - 1e-3f; leg++)
        {
            float zn = MathF.Min(z1, z + legLength);
            float x = cx + (leg % 2 == 0 ? amp : -amp);
            var to = new Vector2(from.X + (x - from.X) * (zn - z) / legLength, zn);
            int n = Math.Max(1, (int)MathF.Round(Vector2.Distance(from, to) / step));
            for (int i = 1; i <= n; i++) { var p = Vector2.Lerp(from, to, i / (float)n); Add(p.X, p.Y); }
            from = to; z = zn;
        }
        return this;
    }

    public BallLayout Ring(float cx, float cz, float radius, bool centre = false)
    {
        int n = Math.Max(6, (int)MathF.Floor(2f * MathF.PI * radius / 2.1f));
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            Add(cx + MathF.Cos(a) * radius, cz + MathF.Sin(a) * radius);
        }
        if (centre) Add(cx, cz);
        return this;
    }

    /// <summary>A filled rhombus with k rows each side of the middle row.</summary>
    public BallLayout Diamond(float cx, float cz, int k, float step = Spacing)
    {
        for (int r = -k; r <= k; r++)
        {
            int half = k - Math.Abs(r);
            for (int c = -half; c <= half; c++) Add(cx + c * step, cz + r * step);
        }
        return this;
    }

    /// <summary>A rhombus outline.</summary>
    public BallLayout DiamondOutline(float cx, float cz, int k, float step = Spacing)
    {
        for (int r = -k; r <= k; r++)
        {
            int half = k - Math.Abs(r);
            Add(cx - half * step, cz + r * step);
            if (half > 0) Add(cx + half * step, cz + r * step);
        }
        return this;
    }

    /// <summary>A chevron pointing forward (+Z) with its tip at (cx, cz), and a shaft behind it.</summary>
    public BallLayout Arrow(float cx, float cz, int arms, int shaft)
    {
        Add(cx, cz);
        for (int i = 1; i <= arms; i++)
        {
            Add(cx - i * 1.8f, cz - i * 1.8f);
            Add(cx + i * 1.8f, cz - i * 1.8f);
        }
        for (int i = 1; i <= shaft; i++) Add(cx, cz - i * 2.1f);
        return this;
    }

    /// <summary>A round honeycomb blob of the given radius.</summary>
    public BallLayout Cluster(float cx, float cz, float radius)
    {
        float dz = Spacing * 0.87f;
        for (int r = -(int)(radius / dz); r <= (int)(radius / dz); r++)
        {
            float z = r * dz, off = (r & 1) == 0 ? 0f : Spacing / 2f;
            for (float x = -radius - off; x <= radius + 1e-3f; x += Spacing)
            {
                float px = x + off;
                if (px * px + z * z <= radius * radius + 0.01f) Add(cx + px, cz + z);
            }
        }
        return this;
    }

    /// <summary>A wave across the lane: a line along z whose x follows a sine.</summary>
    public BallLayout Snake(float cx, float z0, float z1, float amp, float wavelength, float step = 2.1f)
    {
        for (float z = z0; z <= z1 + 1e-3f; z += step)
            Add(cx + amp * MathF.Sin((z - z0) / wavelength * 2f * MathF.PI), z);
        return this;
    }

    public BallLayout Enemy(int kind, float x, float z) { Enemies.Add((kind, new Vector2(x, z))); return this; }
    public BallLayout Boom(float x, float z) { Bombs.Add(new Vector2(x, z)); return this; }

    /// <summary>How many more enemy candidates and bombs this group takes; the kinds of enemies take turns.</summary>
    public int EnemyBudget, BombBudget, NextKind;

    public bool TryEnemy(float x, float z)
    {
        if (EnemyBudget <= 0) return false;
        EnemyBudget--;
        Enemy(1 + NextKind++ % 3, x, z);
        return true;
    }

    public bool TryBomb(float x, float z)
    {
        if (BombBudget <= 0) return false;
        BombBudget--;
        Boom(x, z);
        return true;
    }

    /// <summary>Drops balls off the usable lane, too close to an earlier ball or crowding a hazard.</summary>
    public BallLayout Settle()
    {
        var hazards = Enemies.Select(e => e.At).Concat(Bombs).ToList();
        var kept = new List<Vector2>();
        foreach (var b in Balls)
        {
            if (MathF.Abs(b.X) > W + 1e-3f || MathF.Abs(b.Y) > ZLimit + 1e-3f) continue;
            if (kept.Any(k => Vector2.DistanceSquared(k, b) < MinGap * MinGap)) continue;
            if (hazards.Any(h => Vector2.DistanceSquared(h, b) < HazardClearance * HazardClearance)) continue;
            kept.Add(b);
        }
        Balls.Clear();
        Balls.AddRange(kept);
        for (int i = 0; i < Enemies.Count; i++)
        {
            var (k, at) = Enemies[i];
            Enemies[i] = (k, new Vector2(Math.Clamp(at.X, -W + 0.5f, W - 0.5f), Math.Clamp(at.Y, -ZLimit, ZLimit)));
        }
        for (int i = 0; i < Bombs.Count; i++) Bombs[i] = new Vector2(Math.Clamp(Bombs[i].X, -W + 0.5f, W - 0.5f), Bombs[i].Y);
        return this;
    }
}
