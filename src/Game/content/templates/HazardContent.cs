using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using static Game.TrackSizes;

namespace Game;

/// <summary>The hazards of the ball groups, as an editor would set them up on the group templates: bombs get their
/// blast, fuse fire and slide; enemies get their model container; groups from stage 2 on get a moving wall in their
/// widest open stretch; every hazard gets a warning sign. Also the vacuum's look and the warning volumes' layer.</summary>
public static class HazardContent
{
    // ---- editor values ----
    /// <summary>Blast radius. The vehicle's reach marks every ball up to the bomb as touched before it goes off, so
    /// the blast has to reach past it to throw the loose balls beside and beyond; it stops short of the basins.</summary>
    public const float BombRadius = 30f;
    /// <summary>Blast strength. The force stärke / 1000 acts over one physics step (the default force kind), so a ball
    /// (mass 0.001) next to the bomb leaves at 0.02 × stärke = 30 units/s, one 15 units out at 15.</summary>
    public const float BombStrength = 1500f;
    /// <summary>Longest bomb slide; shorter where balls lie beside the bomb, so it never slides through them.</summary>
    public const float BombMaxSlide = 8f;
    /// <summary>Moving walls appear from this stage on, as the bombs do.</summary>
    public const int FirstWallStage = 2;
    public const float WallSpeed = 2.5f;
    /// <summary>How far before (and after) its hazard a warning volume reaches along the lane, as built; in a level
    /// <see cref="WarnReach"/> sizes it for the hazard's place and the speed there.</summary>
    public const float WarnReach = 28f;

    /// <summary>Width of the moving wall of a stage.</summary>
    public static float WallWidth(int stage) => stage == BallGroupDesigns.SteeringStage ? 6f : 6f + stage;

    /// <summary>Slide of the moving wall of a stage: at either end of it the far side of the lane is open wider than
    /// the vehicle's scoop is at that stage. On the stage whose balls lie at the sides it keeps to the middle, where
    /// only a vehicle that never steers meets it.</summary>
    public static float WallSlide(int stage) => stage == BallGroupDesigns.SteeringStage ? 2f : 10f + 2f * stage;

    private static readonly Material wallRed = new("WallRed", new Color(0.94f, 0.2f, 0.22f)),
        wallWhite = new("WallWhite", new Color(0.97f, 0.97f, 0.98f)),
        wallDark = new("WallDark", new Color(0.16f, 0.16f, 0.21f)),
        wallLamp = new("WallLamp", new Color(1f, 0.72f, 0.2f)) { Emission = new Color(0.6f, 0.35f, 0.05f) },
        signYellow = new("SignYellow", new Color(1f, 0.84f, 0.1f)) { Emission = new Color(0.35f, 0.28f, 0.02f) },
        signRim = new("SignRim", new Color(0.9f, 0.16f, 0.16f)),
        signInk = new("SignInk", new Color(0.12f, 0.1f, 0.14f)),
        vacuumGlow = new("VacuumGlow", new Color(0.45f, 1f, 0.85f, 0.28f)) { Transparent = true, Unlit = true },
        vacuumCore = new("VacuumCore", new Color(0.75f, 1f, 0.95f, 0.4f)) { Transparent = true, Unlit = true };

    private static readonly Mesh cube = Primitives.Cube(), ball = Primitives.Sphere(12), disc = Primitives.Cylinder(24);

    /// <summary>Warning volumes meet only the vehicle and its reach, never the balls rolling through them.</summary>
    public static void SetLayers(World world)
    {
        for (int l = 0; l < 32; l++)
            if (l is not (Layers.Player or Layers.Scoop)) world.Physics.SetLayerCollision(Layers.Warn, l, false);
    }

    /// <summary>Half the lane width of a stage (the track is 30 wide, times 1.125 per stage).</summary>
    private static float LaneHalfWidth(int stage) => 15f * MathF.Pow(1.125f, stage);

    /// <summary>Dresses a freshly built group template of a stage with its hazards.</summary>
    internal static void DressGroup(SceneObject group, int stage)
    {
        var balls = new List<Vector2>();
        var hazards = new List<Vector2>();
        foreach (var c in group.Transform.Children)
        {
            var p = new Vector2(c.LocalPosition.X, c.LocalPosition.Z);
            if (c.Owner.Tag is Tags.Enemy or Tags.BOOM) hazards.Add(p);
            else balls.Add(p);
        }
        foreach (var c in group.Transform.Children.ToArray())
        {
            var o = c.Owner;
            if (o.Tag == Tags.BOOM)
                DressBomb(o, BombSlide(new Vector2(c.LocalPosition.X, c.LocalPosition.Z), balls, LaneHalfWidth(stage)));
            else if (o.Tag == Tags.Enemy)
                DressEnemy(o);
        }
        if (stage >= FirstWallStage && WallSpot(balls, hazards) is float z) AddWall(group, stage, z);
    }

    /// <summary>Closest a ball centre may come to the sliding bomb's centre: the shell is 1 unit round, a ball
    /// 0.625, and a little air between them.</summary>
    public const float BombBallGap = 1.9f;

    /// <summary>How far a bomb at <paramref name="at"/> may slide: within the lane and clear of the balls beside it.</summary>
    internal static float BombSlide(Vector2 at, List<Vector2> balls, float laneHalfWidth)
    {
        float half = MathF.Min(BombMaxSlide / 2f, laneHalfWidth - 1.5f - MathF.Abs(at.X));
        foreach (var b in balls)
        {
            float dz = MathF.Abs(b.Y - at.Y);
            if (dz < BombBallGap)
                half = MathF.Min(half, MathF.Abs(b.X - at.X) - MathF.Sqrt(BombBallGap * BombBallGap - dz * dz));
        }
        return MathF.Max(0f, 2f * half);
    }

    /// <summary>The middle of the widest stretch along the lane with no balls, at least 9 units long, away from
    /// the group's other hazards; none when the group has no such stretch.</summary>
    internal static float? WallSpot(List<Vector2> balls, List<Vector2> hazards)
    {
        var zs = balls.Select(b => b.Y).Order().ToList();
        float? best = null;
        float bestLength = 9f;
        for (int i = 1; i < zs.Count; i++)
        {
            float length = zs[i] - zs[i - 1], mid = (zs[i] + zs[i - 1]) / 2f;
            if (length < bestLength || MathF.Abs(mid) > 62f) continue;
            if (hazards.Any(h => MathF.Abs(h.Y - mid) < 6f)) continue;
            best = mid;
            bestLength = length;
        }
        return best;
    }

    /// <summary>Makes a bomb of the content a working one: blast, sliding, the fire on its fuse, its warning sign.</summary>
    public static scr_BOOM DressBomb(SceneObject bomb, float moveDist)
    {
        var boom = bomb.AddComponent<scr_BOOM>();
        boom.radius = BombRadius;
        boom.stärke = BombStrength;
        boom.moveDist = moveDist;

        var blast = new SceneObject("Explosion", bomb.Transform) { Tag = Tags.Deko };
        blast.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var ps = blast.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // A fireball from deep orange to yellow, blended rather than added so it keeps its colour on bright ground.
        ps.StartColor = new Color(0.95f, 0.25f, 0.05f);
        ps.StartColorB = new Color(1f, 0.78f, 0.15f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.5f;
        ps.StartSpeed = 12f;
        ps.SpeedVariation = 0.5f;
        ps.StartSize = 2.4f;
        ps.EndSizeFactor = 1.6f;
        ps.StartLifetime = 0.7f;
        ps.GravityModifier = -0.3f;
        ps.Duration = 0.2f;
        ps.Bursts = [new ParticleBurst(0f, 70), new ParticleBurst(0.08f, 30)];
        ps.MaxParticles = 100;
        ps.Seed = 7301;
        boom.ps = ps;

        // The fire at the fuse's tip, spitting sparks until the bomb goes off.
        var fire = new SceneObject("Fire", bomb.Transform) { Tag = Tags.Deko };
        fire.Transform.LocalPosition = new Vector3(0f, 2.75f, 0f);
        var sp = fire.AddComponent<ParticleSystem>();
        sp.StartColor = new Color(1f, 0.95f, 0.5f);
        sp.StartColorB = new Color(1f, 0.5f, 0.1f);
        sp.Shape = ParticleShape.Cone;
        sp.ConeAngle = 55f;
        sp.StartSpeed = 3f;
        sp.StartSize = 0.28f;
        sp.EndSizeFactor = 0.2f;
        sp.StartLifetime = 0.35f;
        sp.GravityModifier = 0.6f;
        sp.EmissionRate = 40f;
        sp.Looping = true;
        sp.MaxParticles = 24;
        sp.Additive = true;
        sp.Seed = 7302;
        boom.obj_fire = fire;

        AddSign(bomb, LaneIn(bomb));
        return boom;
    }

    /// <summary>Puts an enemy's model parts into one container (its can) and gives it its behaviour and sign.</summary>
    public static scr_Enemy DressEnemy(SceneObject enemy)
    {
        var parts = enemy.Transform.Children.ToArray();
        var can = new SceneObject("Can", enemy.Transform) { Tag = Tags.Deko };
        foreach (var p in parts) p.SetParent(can.Transform, keepWorld: false);
        var e = enemy.AddComponent<scr_Enemy>();
        e.tr_can = can.Transform;
        AddSign(enemy, LaneIn(enemy));
        return e;
    }

    /// <summary>The lane's height in a hazard's own frame: the group stands one unit above the lane.</summary>
    private static float LaneIn(SceneObject hazard) => -1f - hazard.Transform.LocalPosition.Y;

    /// <summary>A red and white barrier across part of the lane, sliding from side to side, at z in its group.</summary>
    public static SceneObject AddWall(SceneObject group, int stage, float z)
    {
        float width = WallWidth(stage);
        var root = new SceneObject("Wall", group.Transform) { Tag = Tags.BOOM };
        root.Transform.LocalPosition = new Vector3(0f, -1f, z);
        var wall = root.AddComponent<scr_wall>();
        wall.moveDist = WallSlide(stage);
        wall.speed = WallSpeed;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // A little thicker than the panel: a ball pushed at full speed moves about 1.3 units a step.
        box.Size = new Vector3(width + 0.6f, 3f, 1.6f);
        box.Center = new Vector3(0f, 1.5f, 0f);

        int n = Math.Max(3, (int)MathF.Round(width / 1.6f) | 1);
        float seg = width / n;
        for (int i = 0; i < n; i++)
            Part(root, i % 2 == 0 ? "Red" : "White", cube, i % 2 == 0 ? wallRed : wallWhite,
                new Vector3(-width / 2f + seg * (i + 0.5f), 1.35f, 0f), new Vector3(seg, 1.3f, 0.5f));
        Part(root, "RailTop", cube, wallDark, new Vector3(0f, 2.06f, 0f), new Vector3(width, 0.14f, 0.6f));
        Part(root, "RailLow", cube, wallDark, new Vector3(0f, 0.64f, 0f), new Vector3(width, 0.14f, 0.6f));
        foreach (float sx in new[] { -1f, 1f })
        {
            float x = sx * (width / 2f + 0.25f);
            Part(root, sx < 0 ? "PostL" : "PostR", disc, wallDark, new Vector3(x, 1.2f, 0f), new Vector3(0.5f, 1.2f, 0.5f));
            Part(root, sx < 0 ? "LampL" : "LampR", ball, wallLamp, new Vector3(x, 2.62f, 0f), new Vector3(0.55f));
            Part(root, sx < 0 ? "FootL" : "FootR", cube, wallDark, new Vector3(x, 0.12f, 0f), new Vector3(0.9f, 0.24f, 1.5f));
        }
        AddSign(root, 0f);
        return root;
    }

    /// <summary>A warning volume on the hazard with its "!" sign floating above the hazard.</summary>
    public static scr_ExclamationMark AddSign(SceneObject hazard, float laneY)
    {
        var warn = new SceneObject("Warn", hazard.Transform) { Tag = Tags.Deko, Layer = Layers.Warn };
        warn.Transform.LocalPosition = new Vector3(0f, laneY, 0f);
        var box = warn.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // As wide as the widest lane, reaching both ways: the builder may have turned the hazard around.
        box.Size = new Vector3(60f, 8f, 2f * WarnReach);
        box.Center = new Vector3(0f, 4f, 0f);
        var mark = warn.AddComponent<scr_ExclamationMark>();
        warn.AddComponent<WarnReach>();

        // Seen from either side: a yellow disc with a red rim, the mark going through it.
        var sign = new SceneObject("Sign", warn.Transform) { Tag = Tags.Deko };
        sign.Transform.LocalPosition = new Vector3(0f, 5.8f, 0f);
        sign.Transform.LocalScale = new Vector3(SignScale);
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        const float k = 1f / SignScale;
        Part(sign, "Rim", disc, signRim, Vector3.Zero, new Vector3(2.9f, 0.07f, 2.9f) * k).Transform.LocalRotation = face;
        Part(sign, "Plate", disc, signYellow, Vector3.Zero, new Vector3(2.5f, 0.11f, 2.5f) * k).Transform.LocalRotation = face;
        Part(sign, "Bar", cube, signInk, new Vector3(0f, 0.28f, 0f) * k, new Vector3(0.42f, 1.05f, 0.34f) * k);
        Part(sign, "Dot", cube, signInk, new Vector3(0f, -0.62f, 0f) * k, new Vector3(0.42f, 0.38f, 0.34f) * k);
        mark.tr_image = sign.Transform;
        return mark;
    }

    /// <summary>The vacuum's look: a glowing disc on the lane around it (it scales with the vehicle).</summary>
    public static void DressVacuum(SceneObject vacuum)
    {
        float r = vacuum.GetComponent<SphereCollider>()?.Radius ?? 6f;
        Part(vacuum, "Glow", disc, vacuumGlow, new Vector3(0f, 0.06f, 0f), new Vector3(2f * r, 0.01f, 2f * r));
        Part(vacuum, "Core", disc, vacuumCore, new Vector3(0f, 0.08f, 0f), new Vector3(r, 0.01f, r));
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name, parent.Transform) { Tag = Tags.Deko };
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}
