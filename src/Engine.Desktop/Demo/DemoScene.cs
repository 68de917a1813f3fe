/*
 * Builds a complete demo scene in code, from meshes and materials to the textures of its
 * interface. Register hands the world a callback, and Build runs when scene 0 loads, working on
 * the world that is current then. It sets fog and light, places the track, props, balls and
 * vehicle, and then calls BuildInterface, which gives the countdown's widgets to the DemoDrive
 * already on the vehicle. The assets are made once, on the first build, and shared by later ones,
 * so a change to a material reaches each scene that uses it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Core.Color;

namespace Engine.Desktop.Demo;

/// <summary>A stand-in scene that shows everything the backend draws: a lit, fogged track with boxes and trees,
/// a field of balls, a vehicle with a trail and sparks, and an interface with outlined text (CJK included),
/// a radial countdown, a progress bar, buttons and a world-space label.</summary>
public static class DemoScene
{
    public const int DefaultBalls = 600;
    public const string CjkName = "麦克斯";

    /// <summary>
    /// Lazy delays the making until the first Build and lets one instance serve several worlds,
    /// such as the warm-up's and the running one.
    /// </summary>
    private static readonly Lazy<Assets> shared = new(() => new Assets());

    /// <summary>Meshes, materials and sprites live for the whole process, like assets.</summary>
    private sealed class Assets
    {
        public readonly Mesh Cube = Primitives.Cube();
        public readonly Mesh Sphere = Primitives.Sphere(12);
        public readonly Mesh Cylinder = Primitives.Cylinder(16);
        public readonly Mesh Plane = Primitives.Plane(4);
        public readonly Material Grass = new("Grass", new Color(0.45f, 0.82f, 0.36f));
        public readonly Material Lane = new("Lane", new Color(0.93f, 0.91f, 0.86f));
        public readonly Material Stripe = new("Stripe", new Color(1f, 0.55f, 0.75f));
        public readonly Material Wall = new("Wall", new Color(0.36f, 0.62f, 1f));
        public readonly Material Ball = new("Ball", new Color(1f, 0.78f, 0.1f));
        public readonly Material Vehicle = new("Vehicle", new Color(0.2f, 0.45f, 1f));
        public readonly Material Danger = new("Danger", new Color(0.95f, 0.22f, 0.22f));
        public readonly Material Crate = new("Crate", new Color(1f, 0.6f, 0.2f));
        public readonly Material Trunk = new("Trunk", new Color(0.55f, 0.36f, 0.22f));
        public readonly Material Leaves = new("Leaves", new Color(0.2f, 0.68f, 0.3f));
        public readonly Material Basin = new("Basin", new Color(0.62f, 0.4f, 0.95f));
        public readonly Sprite Rounded = RoundedSprite(64, 22);
        public readonly Sprite Disc = DiscSprite(128);

        public Assets()
        {
            // Two by two squares of four pixels: pixel (5, 2) gives 1 + 0, odd, so tinted; pixel
            // (5, 5) gives 1 + 1, even, so white. Smoothing is off to keep the squares' edges
            // sharp.
            var checker = new Rendering.Texture2D(8, 8) { Name = "LaneChecker", Smooth = false };
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    checker.SetPixel(x, y, ((x / 4 + y / 4) % 2 == 0) ? Color.White : new Color(0.9f, 0.88f, 0.95f));
            Lane.MainTexture = checker;
            Lane.TextureScale = new Vector2(3, 30);
        }
    }

    /// <summary>Registers the demo as scene 0 of the world.</summary>
    public static void Register(World world, int balls = DefaultBalls) => world.Scenes.Register(0, "demo", () => Build(balls));

    /// <summary>
    /// Needs a current world and throws InvalidOperationException without one. A ball count of zero
    /// or less simply leaves the field empty.
    /// </summary>
    public static void Build(int balls = DefaultBalls)
    {
        var a = shared.Value;
        var world = World.Current ?? throw new InvalidOperationException("no world is running");
        var rs = world.Render;
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.62f, 0.84f, 1f);
        rs.FogStart = 18f;
        rs.FogEnd = 62f;
        rs.AmbientColor = new Color(0.5f, 0.52f, 0.6f);
        rs.LightColor = new Color(0.75f, 0.72f, 0.65f);
        // Normalized because the raw vector is about 1.12 long; the negative y makes the light
        // fall from above.
        rs.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        // Uses the same constant as the name label below, so the characters registered and the
        // characters shown can't drift apart.
        FontGlyphs.Register(CjkName);

        // Camera behind and above the vehicle, looking down the track.
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 60f;
        cam.Far = 200f;
        camObj.Transform.Position = new Vector3(0, 11f, -8f);
        // Pitched 38 degrees down from a height of 11, the view's centre meets the ground about 14
        // units ahead, near z = 6, where the first row of balls lies.
        camObj.Transform.EulerAngles = new Vector3(38f, 0, 0);

        // Kept 0.05 below the lane: at the same height the two planes would fight for the same
        // pixels and flicker.
        Box("Grass", a.Plane, a.Grass, new Vector3(0, -0.05f, 40), new Vector3(12, 1, 14));
        Box("Lane", a.Plane, a.Lane, new Vector3(0, 0, 40), new Vector3(1.2f, 1, 10));
        // Stripes are centred at z = 2, 10 and so on up to 90, each 3 long with a gap of 5. Their
        // tops stand 0.02 above the lane so that they aren't lost in it.
        for (int i = 0; i < 12; i++)
            Box($"Stripe {i}", a.Cube, a.Stripe, new Vector3(0, 0.01f, 2 + i * 8), new Vector3(0.25f, 0.02f, 3));
        // Walls are 0.6 wide and centred 6.3 out, which leaves their inner faces at 6 on either
        // side; they run from z = -10 to 90.
        Box("Wall L", a.Cube, a.Wall, new Vector3(-6.3f, 0.5f, 40), new Vector3(0.6f, 1f, 100));
        Box("Wall R", a.Cube, a.Wall, new Vector3(6.3f, 0.5f, 40), new Vector3(0.6f, 1f, 100));

        // Hazards and props: a red block on the left, crates on the right (tells left from right in the picture).
        Box("Danger", a.Cube, a.Danger, new Vector3(-3.5f, 0.75f, 8f), new Vector3(1.5f, 1.5f, 1.5f));
        // Stacks unit cubes at heights 0.5, 1.5 and 2.5, each turned 15 degrees more than the one
        // below.
        for (int i = 0; i < 3; i++)
            Box($"Crate {i}", a.Cube, a.Crate, new Vector3(3.2f, 0.5f + i, 12f), Vector3.One).Transform.EulerAngles = new Vector3(0, 15 * i, 0);
        // Even trees stand left and odd ones right, outside the walls, from z = 4 to 67.
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -9.5f : 9.5f;
            float z = 4 + i * 9;
            Box($"Trunk {i}", a.Cylinder, a.Trunk, new Vector3(side, 0.8f, z), new Vector3(0.5f, 0.8f, 0.5f));
            Box($"Crown {i}", a.Sphere, a.Leaves, new Vector3(side, 2.6f, z), new Vector3(2.4f, 2.4f, 2.4f));
        }
        Box("Basin", a.Cube, a.Basin, new Vector3(0, 0.15f, 33f), new Vector3(10f, 0.3f, 5f));

        // The balls: a field ahead of the vehicle.
        int cols = 20;
        // Fills rows of 20 from left to right, x from -4.75 to 4.75, with odd columns set 0.3
        // further back. Ball 25 is column 5 of row 1, so it lies at x = -2.25, z = 7.05. The
        // default 600 make 30 rows that end near z = 28, short of the basin's front at 30.5; a
        // much larger count would run into it.
        for (int i = 0; i < balls; i++)
        {
            int cx = i % cols, row = i / cols;
            var p = new Vector3(-4.75f + cx * 0.5f, 0.25f + (row % 2) * 0.0f, 6f + row * 0.75f + (cx % 2) * 0.3f);
            var b = Box($"Ball {i}", a.Sphere, a.Ball, p, new Vector3(0.5f));
            b.Tag = "Ball";
        }

        // The vehicle with a trail and a spark fountain.
        var vehicle = Box("Player", a.Cube, a.Vehicle, new Vector3(0, 0.6f, 2f), new Vector3(2.2f, 1.2f, 1.6f));
        var trailHolder = new SceneObject("Trail", vehicle.Transform);
        // Local to the vehicle, whose scale applies too: -0.4 and -0.5 become 0.48 down and 0.8
        // back, the lower rear edge of the body.
        trailHolder.Transform.LocalPosition = new Vector3(0, -0.4f, -0.5f);
        var trail = trailHolder.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.Width = 1.6f;
        trail.EndWidthFactor = 0.4f;
        // Both ends have the same colour and only the opacity falls, from 0.6 to 0, so the trail
        // fades out without changing hue.
        trail.ColorGradient = new Gradient(new Color(0.5f, 0.85f, 1f), new Color(0.5f, 0.85f, 1f), 0.6f, 0f);
        var sparks = new SceneObject("Sparks", vehicle.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.95f, 0.4f);
        ps.StartColorB = new Color(1f, 0.4f, 0.8f);
        ps.Looping = true;
        ps.Duration = 1f;
        ps.EmissionRate = 40f;
        // Adds 30 sparks at the start of the one-second cycle to the steady 40 a second, which
        // alone keep about 48 alive at a lifetime of 1.2 seconds.
        ps.Bursts = [new ParticleBurst(0f, 30)];
        ps.StartSpeed = 6f;
        ps.StartSize = 0.35f;
        ps.StartLifetime = 1.2f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 30f;
        // A fixed seed keeps the sparks repeatable, so pictures of different runs can be compared.
        ps.Seed = 12345;
        // Must come before BuildInterface, which looks this component up. The camera is already
        // placed here, since DemoDrive takes its offset from the vehicle at its start.
        vehicle.AddComponent<DemoDrive>().Camera = camObj.Transform;

        BuildInterface(a, vehicle);
    }

    /// <summary>
    /// Makes an object without a parent, so position and scale are in world units. Mesh and
    /// material are the shared ones; the object is returned for a caller that wants to turn, tag or
    /// extend it.
    /// </summary>
    private static SceneObject Box(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = mat;
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        return o;
    }

    private static void BuildInterface(Assets a, SceneObject vehicle)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var root = canvas.Transform;
        var outline = new Color(0.1f, 0.1f, 0.2f);

        var level = UiFactory.CreateText("Level", root, "LEVEL 3", 72, new Vector2(600, 100));
        // Place takes the anchor on the parent, the offset from it and the size. Here (0.5, 1) is
        // the top centre and the negative y goes down; the buttons use (0.5, 0) and go up from the
        // bottom.
        level.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(600, 100));
        Outline(level, outline, 4);

        var name = UiFactory.CreateText("Name", root, $"{CjkName}  ×  Max", 48, new Vector2(600, 70));
        name.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(600, 70));
        name.Color = new Color(1f, 0.92f, 0.4f);
        Outline(name, outline, 3);

        // Progress bar: a rounded track with a horizontal fill.
        var barBack = UiFactory.CreateImage("Bar", root, new Color(0, 0, 0, 0.35f), new Vector2(440, 36), a.Rounded);
        barBack.Type = ImageType.Sliced;
        barBack.RaycastTarget = false;
        barBack.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -315), new Vector2(440, 36));
        var barFill = UiFactory.CreateImage("Fill", barBack.Transform, new Color(0.3f, 0.95f, 0.45f), new Vector2(440, 36));
        // Replaces the size given above: 4 in from each side leaves 432 by 28 inside the track.
        barFill.SceneObject.Rect().Stretch(4, 4, 4, 4);
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.FillAmount = 0.65f;
        barFill.RaycastTarget = false;

        // Countdown: a radial fill over a darker disc, with the number in the middle.
        var ringBack = UiFactory.CreateImage("CountdownBack", root, new Color(0, 0, 0, 0.35f), new Vector2(170, 170), a.Disc);
        ringBack.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(-120, -420), new Vector2(170, 170));
        ringBack.RaycastTarget = false;
        var ring = UiFactory.CreateImage("Countdown", ringBack.Transform, new Color(1f, 0.45f, 0.3f), new Vector2(150, 150), a.Disc);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // This and the text "7" agree on 7 of 10 seconds, but are only starting values: DemoDrive
        // overwrites them, and the bar's fill, from its first frame.
        ring.FillAmount = 0.7f;
        ring.RaycastTarget = false;
        var count = UiFactory.CreateText("Number", ringBack.Transform, "7", 80, new Vector2(170, 170));
        Outline(count, outline, 4);

        var score = UiFactory.CreateText("Score", root, "128", 96, new Vector2(300, 120));
        score.SceneObject.Rect().Place(new Vector2(0f, 1f), new Vector2(190, -420), new Vector2(300, 120));
        Outline(score, outline, 5);

        // Buttons: one live, one disabled.
        var play = UiFactory.CreateButton("Play", root, new Vector2(380, 130), new Color(1f, 0.55f, 0.15f), "TAP TO PLAY", 52);
        // Relies on CreateButton putting the Image on the button's own object; the caption is a
        // child, looked up by name below, and goes without an outline if it isn't found.
        var playImg = play.SceneObject.GetComponent<Image>()!;
        playImg.Sprite = a.Rounded;
        playImg.Type = ImageType.Sliced;
        play.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(380, 130));
        if (play.SceneObject.Transform.Find("Text")?.Owner.GetComponent<Text>() is { } playText) Outline(playText, new Color(0.55f, 0.22f, 0f), 3);
        play.AddListener(() => Platform.Log.Info("demo: play pressed"));

        var shop = UiFactory.CreateButton("Shop", root, new Vector2(260, 100), new Color(0.4f, 0.7f, 1f), "SHOP", 44);
        var shopImg = shop.SceneObject.GetComponent<Image>()!;
        shopImg.Sprite = a.Rounded;
        shopImg.Type = ImageType.Sliced;
        shop.Interactable = false;
        shop.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(260, 100));

        // A label in the scene over the basin.
        var label = UiFactory.CreateWorldCanvas("BasinLabel", null, new Vector2(400, 120), 0.02f);
        label.Transform.Position = new Vector3(0, 2.2f, 33f);
        // The same pitch as the camera's, so the text faces it squarely; change both together.
        // DemoDrive moves the camera but doesn't turn it.
        label.Transform.EulerAngles = new Vector3(38f, 0, 0);
        var lt = UiFactory.CreateText("Count", label.Transform, "12 / 30", 90, new Vector2(400, 120));
        Outline(lt, outline, 4);

        // The tuple's order must match DemoDrive's field: ring, number, bar. The lookup fails if
        // the vehicle has no DemoDrive yet.
        vehicle.GetComponent<DemoDrive>()!.Countdown = (ring, count, barFill);
    }

    private static void Outline(Text t, Color c, float d)
    {
        var o = t.SceneObject.AddComponent<Outline>();
        o.Color = c;
        o.Distance = new Vector2(d, d);
    }

    /// <summary>A white rounded rectangle with soft edges, sliced at its corner radius.</summary>
    private static Sprite RoundedSprite(int size, int radius)
    {
        var t = new Rendering.Texture2D(size, size) { Name = "Rounded", Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The nearest point of the inner rectangle, 22 to 42 for size 64 and radius 22.
                // Math.Clamp throws when its minimum exceeds its maximum, so size must be at least
                // twice the radius.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Opaque inside, fading over about one pixel at the rim: pixel (6, 6) is 21.9 from
                // its corner's centre and gets 0.58, pixel (0, 0) is 30.4 away and gets 0.
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // A slightly darker lower lip gives the chunky look.
                float shade = y > size - radius / 2 ? 0.82f : 1f;
                t.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        // A border equal to the radius keeps the round corners out of the parts that slicing
        // stretches.
        return new Sprite(t) { Name = "Rounded", Border = (radius, radius, radius, radius) };
    }

    private static Sprite DiscSprite(int size)
    {
        var t = new Rendering.Texture2D(size, size) { Name = "Disc", Repeat = false };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // White with the opacity falling to 0 over the last pixel before the rim, so the
                // circle stays inside the texture: at size 128, pixel (0, 64) is 63.5 from the
                // centre and gets about 0.5.
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(r - d, 0f, 1f)));
            }
        return new Sprite(t) { Name = "Disc" };
    }
}
