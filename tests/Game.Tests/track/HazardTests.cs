using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>The track hazards and props at work: bomb, moving wall, enemies, warning sign, vacuum, star colour, camera fit.</summary>
public class HazardTests
{
    private static ContentKit Kit => LevelContent.Kit;

    [Fact]
    public void A_bomb_explodes_once_throws_loose_balls_and_leaves_touched_ones_in_place()
    {
        using var w = new HazardWorld();
        var cam = w.Build(() =>
        {
            var c = new SceneObject("Main Camera").AddComponent<Camera>();
            c.IsMain = true;
            c.Transform.Position = new Vector3(0f, 20f, -30f);
            return c.Transform;
        });
        var camRest = cam.Position;
        var (boom, near, side, touched, far, vehicle) = w.Build(() =>
        {
            var g = HazardWorld.Group();
            var b = HazardContent.DressBomb(ContentParts.Bomb(Kit, g, "Bomb", Vector2.Zero), 4f);
            return (b, HazardWorld.Ball(4.5f, 0f), HazardWorld.Ball(0f, 12f), HazardWorld.Ball(0f, -4f, layer: Layers.Track),
                HazardWorld.Ball(0f, HazardContent.BombRadius + 5f), HazardWorld.Vehicle(0f, -40f));
        });
        w.Frames(40);
        var bomb = boom.SceneObject;
        float x0 = bomb.Transform.LocalPosition.X;
        w.Frames(5);
        Assert.NotEqual(x0, bomb.Transform.LocalPosition.X); // it slides while it waits
        Assert.True(boom.obj_fire!.ActiveSelf);

        var rest = new[] { near.Position, side.Position, touched.Position };
        vehicle.Position = bomb.Transform.Position;
        Assert.True(w.Runner.RunUntil(() => !boom.Armed, 5));
        var centre = bomb.Transform.Position;
        w.Frames(2);

        // Loose balls leave at 0.02 × stärke × (1 − d / radius) away from the bomb; the touched and the far ball stay.
        foreach (var (ball, at) in new[] { (near, rest[0]), (side, rest[1]) })
        {
            var from = at - centre;
            float expected = 0.02f * boom.stärke * (1f - from.Length() / boom.radius);
            Assert.InRange(ball.Velocity.Length(), expected * 0.6f, expected * 1.05f);
            Assert.True(Vector3.Dot(Vector3.Normalize(ball.Velocity), Vector3.Normalize(from)) > 0.85f);
        }
        Assert.True(touched.Velocity.Length() < 0.05f && Vector3.Distance(rest[2], touched.Position) < 0.01f);
        Assert.True(far.Velocity.Length() < 0.05f);

        Assert.False(boom.obj_fire.ActiveSelf);
        Assert.False(bomb.GetComponent<Collider>()!.Enabled);
        Assert.All(bomb.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled));
        Assert.True(boom.ps!.ParticleCount > 50);
        // Where the balls went: one red "−2" for the two it threw (not the touched or the far one), and a shake.
        var mark = Assert.Single(w.World.FindAll<LossMark>());
        Assert.Equal(2, mark.Count);
        Assert.Equal(LossMark.Minus + "2", mark.text!.Value);
        Assert.NotEqual(camRest, cam.Position);
        w.Frames((int)(CameraShake.Seconds * 60) + 2);
        Assert.Equal(camRest, cam.Position);

        // It stays where it went off, and a second touch does nothing.
        w.Frames(60);
        Assert.Equal(centre, bomb.Transform.Position);
        Assert.Equal(0, boom.ps.ParticleCount);
        var fresh = w.Build(() => HazardWorld.Ball(centre.X, 2.5f));
        bomb.GetComponent<Collider>()!.Enabled = true;
        vehicle.Position = new Vector3(0f, 0f, -60f);
        w.Frames(5);
        vehicle.Position = centre;
        w.Frames(5);
        Assert.True(fresh.Velocity.Length() < 0.05f);
        Assert.Equal(0, boom.ps.ParticleCount);
        Assert.Equal(centre, bomb.Transform.Position);
    }

    [Theory]
    [InlineData("bomb")]
    [InlineData("wall")]
    public void The_slide_turns_a_quarter_unit_before_each_end(string kind)
    {
        using var w = new HazardWorld();
        // The bomb slides in its group's space, the wall in world space: both groups stand off the world origin.
        Transform t = null!;
        float left, right;
        if (kind == "bomb")
        {
            var boom = w.Build(() => HazardContent.DressBomb(ContentParts.Bomb(Kit, HazardWorld.Group(5f), "Bomb", new Vector2(3f, 0f)), 6f));
            t = boom.Transform;
            (left, right) = (0f, 6f);
        }
        else
        {
            w.Build(() => t = HazardContent.AddWall(HazardWorld.Group(5f), 2, 0f).Transform);
            float half = HazardContent.WallSlide(2) / 2f;
            (left, right) = (5f - half, 5f + half);
        }
        float X() => kind == "bomb" ? t.LocalPosition.X : t.Position.X;

        var xs = new List<float>();
        for (int i = 0; i < 60 * 12; i++) { w.Frames(1); xs.Add(X()); }
        if (kind == "wall") Assert.True(xs[1] < xs[0]); // the wall sets off to the left

        var highs = new List<float>();
        var lows = new List<float>();
        for (int i = 1; i < xs.Count - 1; i++)
        {
            if (xs[i] > xs[i - 1] && xs[i] > xs[i + 1]) highs.Add(xs[i]);
            if (xs[i] < xs[i - 1] && xs[i] < xs[i + 1]) lows.Add(xs[i]);
        }
        Assert.True(highs.Count >= 2 && lows.Count >= 2, $"{highs.Count} right turns, {lows.Count} left turns");
        // It turns on the first frame past the mark; near the end each frame moves it only about 0.01.
        Assert.All(highs, h => Assert.InRange(h, right - 0.25f, right - 0.23f));
        Assert.All(lows, l => Assert.InRange(l, left + 0.23f, left + 0.25f));
    }

    public static TheoryData<string> Takers => new() { "wall", "Enemy1", "Enemy2", "Enemy3" };

    [Theory]
    [MemberData(nameof(Takers))]
    public void Walls_and_enemies_take_balls_but_never_the_vehicle(string kind)
    {
        using var s = new GameTestScope();
        var vehicle = scr_Player.tr!.Owner;
        var offset = new Vector3(3.5f, 0f, 6f);
        var at = vehicle.Transform.Position + offset;
        // The hazard stands right in front of the vehicle, on its right scoop arm; its body and reach touch it too.
        SceneObject ball = null!;
        s.World.Wire(() =>
        {
            var g = HazardWorld.Group(at.X, at.Z);
            switch (kind)
            {
                case "wall": HazardContent.AddWall(g, 2, 0f); break;
                case "Enemy1": HazardContent.DressEnemy(ContentParts.Robot(Kit, g, kind, Vector2.Zero)); break;
                case "Enemy2": HazardContent.DressEnemy(ContentParts.Saw(Kit, g, kind, Vector2.Zero)); break;
                default: HazardContent.DressEnemy(ContentParts.Barrel(Kit, g, kind, Vector2.Zero)); break;
            }
            ball = HazardWorld.Ball(at.X, at.Z).SceneObject;
            ball.Transform.Position += new Vector3(0f, 0.3f, 0f);
        });
        var parts = Descendants(vehicle).ToList();
        var wasActive = parts.Select(o => o.ActiveSelf).ToList();
        Vector3? lastSeen = null;
        s.Runner.AfterUpdate = _ => { if (!ball.IsDestroyed) lastSeen = ball.Transform.Position; };
        s.Frames(10);

        // A puff where the ball went and a red "−1" over the hazard.
        Assert.Equal(1, Assert.Single(s.World.FindAll<LossMark>()).Count);
        Assert.Contains(s.World.LiveObjects, o => o.Name.StartsWith("LossPuff", StringComparison.Ordinal));
        if (kind == "wall") Assert.False(ball.ActiveSelf);
        else
        {
            Assert.True(ball.IsDestroyed);
            Assert.Equal(Vector3.Zero, lastSeen); // moved to the origin before it went
        }
        Assert.False(vehicle.IsDestroyed || vehicle.IsPendingDestroy);
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.False(parts[i].IsPendingDestroy || parts[i].IsDestroyed, $"{parts[i].Name} is being destroyed");
            Assert.True(wasActive[i] == parts[i].ActiveSelf, $"{parts[i].Name} was switched off");
        }
        Assert.Equal(at - offset, vehicle.Transform.Position);
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o) =>
        o.Transform.Children.SelectMany(c => Descendants(c.Owner)).Prepend(o);

    [Fact]
    public void The_sign_shows_once_growing_holding_three_quarters_of_a_second_and_shrinking()
    {
        using var w = new HazardWorld();
        var (mark, vehicle) = w.Build(() => (HazardContent.AddSign(new SceneObject("Hazard"), 0f), HazardWorld.Vehicle(0f, -200f)));
        var sign = mark.tr_image!;
        w.Frames(3);
        Assert.False(sign.Owner.ActiveSelf);

        vehicle.Position = new Vector3(10f, 0f, -HazardContent.WarnReach + 1f);
        Assert.True(w.Runner.RunUntil(() => sign.Owner.ActiveSelf, 5));
        var scales = new List<Vector3> { sign.LocalScale };
        while (sign.Owner.ActiveSelf && scales.Count < 300) { w.Frames(1); scales.Add(sign.LocalScale); }
        Assert.False(sign.Owner.ActiveSelf);

        // The scale moves as a vector: 2 per second up to the sign's own size, 6 per second back to nothing.
        const float frame = 1f / 60f;
        var own = new Vector3(TrackSizes.SignScale);
        int full = scales.IndexOf(own), shrinkFrom = scales.FindIndex(full, x => x != own);
        Assert.InRange(full, 1, 100);
        for (int i = 1; i <= full; i++) Assert.InRange(Vector3.Distance(scales[i], scales[i - 1]), i < full ? 2f * frame - 1e-4f : 0f, 2f * frame + 1e-4f);
        Assert.InRange((shrinkFrom - full) * frame, 0.75f - frame, 0.75f + frame);
        for (int i = shrinkFrom; i < scales.Count; i++) Assert.InRange(Vector3.Distance(scales[i], scales[i - 1]), 0f, 6f * frame + 1e-4f);
        Assert.Equal(Vector3.Zero, scales[^1]);

        // Once per object: leaving and coming back shows nothing.
        vehicle.Position = new Vector3(0f, 0f, -200f);
        w.Frames(10);
        vehicle.Position = new Vector3(0f, 0f, 0f);
        w.Frames(60);
        Assert.False(sign.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(-3f, -5f)]
    [InlineData(0f, 0f)]
    [InlineData(8f, 0f)]
    public void The_vacuum_pulls_balls_towards_itself_at_15(float dx, float dz)
    {
        using var w = new HazardWorld();
        var centre = new Vector3(0f, 0f, 30f);
        var ball = w.Build(() =>
        {
            // As the vehicle's vacuum is made: a trigger sphere of radius 6 at lane height.
            var vac = new SceneObject("Staubsauger");
            vac.Transform.Position = centre;
            var sphere = vac.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 6f;
            vac.AddComponent<scr_Staubsauger>();
            return HazardWorld.Ball(centre.X + dx, centre.Z + dz);
        });
        w.Frames(3);
        var d = new Vector3(-dx, 0f, -dz);
        var v = ball.Velocity;
        if (d.Length() > 6f)
            Assert.True(new Vector2(v.X, v.Z).Length() < 0.05f, $"velocity {v} out of reach"); // resting as it was
        else
        {
            // Inside: straight at the vacuum (level, whatever the heights), a ball at its very centre held still.
            var expected = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d) * scr_Staubsauger.PullSpeed;
            Assert.True(Vector3.Distance(expected, v) < 1e-3f, $"velocity {v}, expected {expected}");
        }
    }

    private static float Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
        float h = max == c.r ? (c.g - c.b) / d : max == c.g ? 2f + (c.b - c.r) / d : 4f + (c.r - c.g) / d;
        return (h * 60f + 360f) % 360f;
    }

    [Fact]
    public void The_star_colour_steps_its_hue_on_every_third_frame_while_it_runs()
    {
        using var w = new HazardWorld();
        var star = new Material("star", Color.White);
        var saved = (scr_Material.bl_staranim, scr_Material.mat_starplayer);
        try
        {
            w.Build(() => new SceneObject("StarMaterial").AddComponent<scr_Material>().mat_starPlayer = star);
            scr_Material.bl_staranim = true; // the start resets it
            w.Frames(1);
            Assert.Same(star, scr_Material.mat_starplayer);
            Assert.False(scr_Material.bl_staranim);
            w.Frames(10);
            Assert.Equal(Color.White, star.Color); // not running: nothing changes

            scr_Material.bl_staranim = true;
            var colours = new List<Color>();
            for (int i = 0; i < 200; i++) { w.Frames(1); colours.Add(star.Color); }
            var steps = Enumerable.Range(1, colours.Count - 1).Where(i => colours[i] != colours[i - 1]).ToList();
            Assert.True(steps.Count > 60);
            Assert.All(steps.Zip(steps.Skip(1)), p => Assert.Equal(3, p.Second - p.First));
            bool wrapped = false;
            foreach (int i in steps.Skip(1))
            {
                var c = colours[i];
                Assert.Equal(1f, MathF.Max(c.r, MathF.Max(c.g, c.b)), 3); // value 1
                Assert.Equal(0.25f, MathF.Min(c.r, MathF.Min(c.g, c.b)), 3); // saturation 0.75
                float step = (Hue(c) - Hue(colours[i - 1]) + 360f) % 360f;
                if (Hue(c) < 0.01f) { wrapped = true; continue; } // 360 starts again at 0
                Assert.Equal(500f / 60f, step, 2);
            }
            Assert.True(wrapped);
        }
        finally { (scr_Material.bl_staranim, scr_Material.mat_starplayer) = saved; }
    }

    [Theory]
    [InlineData(1080, 2340, 1.21875f)] // aspect 0.46: pulled back
    [InlineData(1080, 2160, 1.125f)]   // exactly twice as tall
    [InlineData(1080, 2000, 1.0416666f)] // 0.54 rounds down to 0.5: pulled back a little
    [InlineData(1080, 1920, 1f)]       // 0.5625 rounds down to 0.5 as well, but the factor is 1
    [InlineData(1200, 1920, 1f)]       // 0.625: left alone (the factor would be 0.9)
    public void The_camera_backs_off_on_screens_twice_as_tall_as_wide(int width, int height, float factor)
    {
        using var w = new HazardWorld();
        var start = new Vector3(0f, 26f, -20f);
        var cam = w.Build(() =>
        {
            var o = new SceneObject("Main Camera");
            o.Transform.LocalPosition = start;
            var c = o.AddComponent<Camera>();
            c.IsMain = true;
            // What the host does before every frame: the world's screen is the window's picture.
            w.Runner.World.Screen.Width = width;
            w.Runner.World.Screen.Height = height;
            o.AddComponent<scr_Camera>();
            return o;
        });
        w.Frames(3);
        Assert.True(Vector3.Distance(start * factor, cam.Transform.LocalPosition) < 1e-4f, $"{cam.Transform.LocalPosition}");
    }
}
