/*
 * Builds eleven vehicle skins out of primitive shapes the first time All is read, then hands out
 * that same array on later reads. Each skin method calls Root for the main mesh and Part for each
 * further material, so shapes of one colour are merged into one mesh through Shape. Positions are
 * baked into the vertices in model space; no child object is moved. The numbers fit together when
 * Box is read as centre and full size, Ellipsoid as centre and radii, and Frustum as base centre,
 * lower radius, upper radius and height. MeshBuilder.At places the shapes added after it, until
 * Reset.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>The shop's skins: small vehicle bodies built from simple shapes, each its own shape and colour.
/// Model space: the front is −Z (the copies are turned round on the vehicle and on the stand), the ground is y 0,
/// and the body stays within the vehicle's footprint (x ±1.6, z ±1.9). The root carries the body's main mesh and
/// colour (the part the star colour goes on) and the skin's name; trim, glass and wheels are its children.</summary>
public static class SkinModels
{
    /// <summary>
    /// Null until All is first read. Building on demand rather than in a field initialiser means
    /// the shared materials and Uv below are already set when Build runs, whatever order the fields
    /// stand in.
    /// </summary>
    private static SceneObject[]? all;

    /// <summary>
    /// One instance of each is passed to several skins, so a change made to one of these materials
    /// concerns all the skins that use it. A colour that belongs to one skin gets its own Material
    /// inside that skin's method.
    /// </summary>
    public static readonly Material Tyre = new("skin tyre", new Color(0.13f, 0.13f, 0.17f)),
        Glass = new("skin glass", new Color(0.62f, 0.88f, 1f)), White = new("skin white", new Color(0.97f, 0.97f, 1f)),
        Dark = new("skin dark", new Color(0.2f, 0.2f, 0.25f));

    /// <summary>All skins in shop order; skin 0 is the default one.</summary>
    public static SceneObject[] All => all ??= Build();

    /// <summary>
    /// Takes 0xRRGGBB; the byte casts keep only the low eight bits of each shifted value. For
    /// 0xFF8A1E the shifts give 0xFF, 0xFF8A and 0xFF8A1E, which are cut to FF, 8A and 1E. Bits
    /// above the red byte are dropped, so an alpha value put there has no effect.
    /// </summary>
    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Every shape maps the full texture rectangle, as the skins are coloured by plain material
    /// colours and set no texture.
    /// </summary>
    private static readonly UvRect Uv = UvRect.Full;

    /// <summary>
    /// Runs the callback at once on a fresh builder, so a placement left set in one mesh cannot
    /// carry over into another, and the callback may use the caller's locals.
    /// </summary>
    private static Mesh Shape(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    /// <summary>
    /// Makes the template object and puts the main mesh on the object itself, not on a child. The
    /// material passed here is therefore the one found on the root's renderer; whatever should keep
    /// its own colour has to go through Part.
    /// </summary>
    private static SceneObject Root(string name, string skinName, Material body, Mesh mesh)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<MeshFilter>().Mesh = mesh;
        root.AddComponent<MeshRenderer>().Material = body;
        root.AddComponent<str_name>().skinName = skinName;
        return root;
    }

    /// <summary>
    /// Sets no position, so the part's mesh must be modelled in the same space as the root's mesh
    /// for the two to line up.
    /// </summary>
    private static void Part(SceneObject root, string name, Material mat, Mesh mesh)
    {
        var o = new SceneObject(name, root.Transform);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = mat;
    }

    /// <summary>A wheel on the x axis: a short cylinder standing on the ground.</summary>
    private static void Wheel(MeshBuilder b, float x, float z, float r, float width)
    {
        // The quarter turn about Z sends the frustum's +Y axis to +X. Starting half a width to the
        // left centres the wheel on x, and lifting it by r rests it on y 0: x 1.3, width 0.5 and r
        // 0.45 span x 1.05 to 1.55 and y 0 to 0.9.
        b.At(new Vector3(x - width / 2f, r, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        b.Frustum(Vector3.Zero, r, r, width, 14, Uv);
        // Without this the next wheel or shape in the same mesh would still be placed and turned
        // like this one.
        b.Reset();
    }

    /// <summary>
    /// All four wheels share one mesh and so one renderer. Pass x as a positive distance to the
    /// wheel's middle, since it is mirrored here; the two z values are used as given, so the front
    /// one is negative and the axles need not be symmetrical.
    /// </summary>
    private static Mesh Wheels(string name, float x, float zFront, float zBack, float r, float width) => Shape(name, b =>
    {
        foreach (float sx in new[] { -x, x })
            foreach (float z in new[] { zFront, zBack }) Wheel(b, sx, z, r, width);
    });

    /// <summary>A cylinder along the z axis (barrels, pipes lying down).</summary>
    private static void LyingCylinder(MeshBuilder b, Vector3 from, float length, float r)
    {
        // The turn about X sends +Y to −Z, so the cylinder grows from its start point towards the
        // front of the vehicle.
        b.At(from, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        b.Frustum(Vector3.Zero, r, r, length, 12, Uv);
        b.Reset();
    }

    /// <summary>
    /// The position in this list is the skin's index, and the root names Skin1 to Skin10 follow it.
    /// Inserting or moving an entry shifts the indexes after it and breaks that match, so a new
    /// skin belongs at the end.
    /// </summary>
    private static SceneObject[] Build() =>
    [
        Bubble(), Racer(), Monster(), Tank(), Dozer(), IceCream(), Ufo(), Duck(), Rocket(), HotDog(), Cyber(),
    ];

    // 0: the default: a round blue cabin on a white base.
    private static SceneObject Bubble()
    {
        var body = new Material("skin bubble", new Color(0.1f, 0.55f, 1f));
        var root = Root("Skin", "Bubble", body, Shape("bubble", b => b.Ellipsoid(new Vector3(0, 1.25f, 0.25f), new Vector3(1.1f, 0.75f, 1.1f), 18, Uv)));
        Part(root, "Base", White, Shape("bubble base", b => b.Box(new Vector3(0, 0.75f, 0), new Vector3(3f, 1.1f, 3.4f), Uv)));
        Part(root, "Wheels", Tyre, Wheels("bubble wheels", 1.55f, -1.1f, 1.1f, 0.45f, 0.35f));
        return root;
    }

    // 1: a low red racer with a black wing at the back and a tinted cockpit.
    private static SceneObject Racer()
    {
        var body = new Material("skin racer", Hex(0xFF3B4E));
        var root = Root("Skin1", "Racer", body, Shape("racer", b =>
        {
            // The deck spans y 0.37 to 0.87; the wing posts and the cockpit below start under that
            // top face so that no gap shows.
            b.Box(new Vector3(0, 0.62f, 0.2f), new Vector3(2.5f, 0.5f, 3.3f), Uv);
            b.Box(new Vector3(0, 0.5f, -1.55f), new Vector3(2.1f, 0.28f, 0.6f), Uv); // the nose
        }));
        Part(root, "Wing", Dark, Shape("racer wing", b =>
        {
            b.Box(new Vector3(0, 1.45f, 1.6f), new Vector3(2.9f, 0.12f, 0.55f), Uv);
            b.Box(new Vector3(-0.8f, 1.1f, 1.6f), new Vector3(0.12f, 0.6f, 0.3f), Uv);
            b.Box(new Vector3(0.8f, 1.1f, 1.6f), new Vector3(0.12f, 0.6f, 0.3f), Uv);
        }));
        Part(root, "Cockpit", Glass, Shape("racer cockpit", b => b.Ellipsoid(new Vector3(0, 0.95f, 0f), new Vector3(0.62f, 0.38f, 0.95f), 14, Uv)));
        Part(root, "Wheels", Tyre, Wheels("racer wheels", 1.3f, -1.15f, 1.2f, 0.45f, 0.5f));
        return root;
    }

    // 2: a green monster truck on huge wheels.
    private static SceneObject Monster()
    {
        var body = new Material("skin monster", Hex(0x7ED321));
        var root = Root("Skin2", "Monster", body, Shape("monster", b =>
        {
            b.Box(new Vector3(0, 1.55f, 0.1f), new Vector3(2.3f, 0.7f, 3.2f), Uv);
            b.Box(new Vector3(0, 2.2f, 0.45f), new Vector3(1.8f, 0.6f, 1.5f), Uv);
        }));
        // The cab's front face lies at z 0.45 − 0.75 = −0.30. The pane spans −0.33 to −0.29, so it
        // is sunk slightly into the cab and stands out by 0.03, which avoids two faces in the same
        // plane flickering.
        Part(root, "Windows", Glass, Shape("monster windows", b => b.Box(new Vector3(0, 2.22f, -0.31f), new Vector3(1.6f, 0.4f, 0.04f), Uv)));
        Part(root, "Axles", Dark, Shape("monster axles", b =>
        {
            // The axles sit at the wheels' radius, y 0.85, and at their z of ±1.05, so they run
            // through the hubs. Change them together with the Wheels call below.
            b.Box(new Vector3(0, 0.85f, -1.05f), new Vector3(2.4f, 0.2f, 0.2f), Uv);
            b.Box(new Vector3(0, 0.85f, 1.05f), new Vector3(2.4f, 0.2f, 0.2f), Uv);
        }));
        Part(root, "Wheels", Tyre, Wheels("monster wheels", 1.25f, -1.05f, 1.05f, 0.85f, 0.65f));
        return root;
    }

    // 3: an olive tank with a turret, a barrel pointing ahead and tracks.
    private static SceneObject Tank()
    {
        var body = new Material("skin tank", Hex(0x6E8B3D));
        var root = Root("Skin3", "Tank", body, Shape("tank", b =>
        {
            b.Box(new Vector3(0, 0.85f, 0), new Vector3(2.2f, 0.6f, 3.3f), Uv);
            b.Frustum(new Vector3(0, 1.15f, 0.3f), 0.85f, 0.7f, 0.5f, 16, Uv);
        }));
        // Starts inside the turret, halfway up its 1.15 to 1.65 height, and reaches z 0.2 − 2.1 =
        // −1.9.
        Part(root, "Barrel", Dark, Shape("tank barrel", b => LyingCylinder(b, new Vector3(0, 1.4f, 0.2f), 2.1f, 0.14f)));
        Part(root, "Tracks", Tyre, Shape("tank tracks", b =>
        {
            b.Box(new Vector3(-1.3f, 0.45f, 0), new Vector3(0.55f, 0.9f, 3.6f), Uv);
            b.Box(new Vector3(1.3f, 0.45f, 0), new Vector3(0.55f, 0.9f, 3.6f), Uv);
        }));
        return root;
    }

    // 4: an orange bulldozer: a cab on a low body, a blade in front, an exhaust pipe.
    private static SceneObject Dozer()
    {
        var body = new Material("skin dozer", Hex(0xFF8A1E));
        var root = Root("Skin4", "Dozer", body, Shape("dozer", b =>
        {
            b.Box(new Vector3(0, 0.95f, 0.35f), new Vector3(2.3f, 0.8f, 2.6f), Uv);
            b.Box(new Vector3(0, 1.8f, 0.7f), new Vector3(1.5f, 0.9f, 1.3f), Uv);
        }));
        Part(root, "Blade", new Material("skin steel", new Color(0.62f, 0.64f, 0.7f)), Shape("dozer blade", b =>
        {
            b.Box(new Vector3(0, 0.6f, -1.55f), new Vector3(3.0f, 0.85f, 0.18f), Uv);
            // The two arms span z −1.5 to −0.8 and so overlap both the blade's back at −1.46 and
            // the body's front at −0.95, joining them.
            b.Box(new Vector3(-0.9f, 0.7f, -1.15f), new Vector3(0.15f, 0.15f, 0.7f), Uv);
            b.Box(new Vector3(0.9f, 0.7f, -1.15f), new Vector3(0.15f, 0.15f, 0.7f), Uv);
        }));
        Part(root, "Cab", Glass, Shape("dozer cab", b => b.Box(new Vector3(0, 1.9f, 0.04f), new Vector3(1.3f, 0.55f, 0.04f), Uv)));
        // Stands on the body's top at y 0.95 + 0.4 = 1.35, just ahead of the cab.
        Part(root, "Pipe", Dark, Shape("dozer pipe", b => b.Frustum(new Vector3(0.75f, 1.35f, -0.3f), 0.12f, 0.12f, 1.25f, 10, Uv)));
        Part(root, "Tracks", Tyre, Shape("dozer tracks", b =>
        {
            b.Box(new Vector3(-1.25f, 0.4f, 0.3f), new Vector3(0.5f, 0.8f, 3.0f), Uv);
            b.Box(new Vector3(1.25f, 0.4f, 0.3f), new Vector3(0.5f, 0.8f, 3.0f), Uv);
        }));
        return root;
    }

    // 5: a pink ice-cream van with a cone on the roof.
    private static SceneObject IceCream()
    {
        var body = new Material("skin ice cream", Hex(0xFF7EB6));
        var root = Root("Skin5", "Ice Cream", body, Shape("ice cream", b => b.Box(new Vector3(0, 1.15f, 0.1f), new Vector3(2.6f, 1.4f, 3.4f), Uv)));
        Part(root, "Windows", Glass, Shape("ice cream windows", b =>
        {
            // The panes are centred 0.01 outside the van's front at z −1.6 and its sides at x
            // ±1.3, so they show without sharing a plane with the walls.
            b.Box(new Vector3(0, 1.45f, -1.61f), new Vector3(2.2f, 0.55f, 0.04f), Uv);
            b.Box(new Vector3(-1.31f, 1.35f, 0.4f), new Vector3(0.04f, 0.6f, 1.6f), Uv);
            b.Box(new Vector3(1.31f, 1.35f, 0.4f), new Vector3(0.04f, 0.6f, 1.6f), Uv);
        }));
        // The lower radius is the small one, so the cone stands on its tip on the roof at y 1.85
        // and opens upwards to y 2.85, where the scoop sinks into it.
        Part(root, "Cone", new Material("skin wafer", Hex(0xE3A857)), Shape("ice cream cone", b => b.Frustum(new Vector3(0, 1.85f, 0.4f), 0.06f, 0.55f, 1.0f, 14, Uv)));
        Part(root, "Scoop", White, Shape("ice cream scoop", b => b.Ellipsoid(new Vector3(0, 3.0f, 0.4f), new Vector3(0.45f, 0.38f, 0.45f), 14, Uv)));
        Part(root, "Wheels", Tyre, Wheels("ice cream wheels", 1.3f, -1.1f, 1.2f, 0.45f, 0.4f));
        return root;
    }

    // 6: a purple saucer with a glass dome and yellow lights round its rim; it hovers.
    private static SceneObject Ufo()
    {
        var body = new Material("skin ufo", Hex(0x8E5CF7));
        var root = Root("Skin6", "UFO", body, Shape("ufo", b => b.Ellipsoid(new Vector3(0, 1.0f, 0), new Vector3(1.75f, 0.38f, 1.75f), 24, Uv)));
        Part(root, "Dome", Glass, Shape("ufo dome", b => b.Ellipsoid(new Vector3(0, 1.35f, 0), new Vector3(0.85f, 0.65f, 0.85f), 18, Uv)));
        Part(root, "Lights", new Material("skin lights", Hex(0xFFE45C)) { Emission = new Color(0.5f, 0.45f, 0.1f) }, Shape("ufo lights", b =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Eight lights at steps of 45 degrees on a circle of radius 1.45: i = 0 lies at x
                // 1.45, i = 2 at z 1.45. Changing the count means changing this step too.
                float a = i * MathF.PI / 4f;
                b.Ellipsoid(new Vector3(MathF.Cos(a) * 1.45f, 0.92f, MathF.Sin(a) * 1.45f), new Vector3(0.18f), 8, Uv);
            }
        }));
        return root;
    }

    // 7: a yellow rubber duck with an orange beak.
    private static SceneObject Duck()
    {
        var body = new Material("skin duck", Hex(0xFFD23F));
        var root = Root("Skin7", "Duck", body, Shape("duck", b =>
        {
            b.Ellipsoid(new Vector3(0, 0.95f, 0.25f), new Vector3(1.35f, 0.8f, 1.6f), 18, Uv);
            b.Ellipsoid(new Vector3(0, 2.0f, -0.75f), new Vector3(0.65f, 0.62f, 0.65f), 16, Uv);
            b.Ellipsoid(new Vector3(0, 1.35f, 1.65f), new Vector3(0.35f, 0.45f, 0.3f), 10, Uv); // the tail
        }));
        Part(root, "Beak", new Material("skin beak", Hex(0xFF7A1A)), Shape("duck beak", b => b.Ellipsoid(new Vector3(0, 1.85f, -1.4f), new Vector3(0.38f, 0.14f, 0.4f), 12, Uv)));
        Part(root, "Eyes", Dark, Shape("duck eyes", b =>
        {
            // The eye centres lie almost exactly on the head's surface, so about half of each ball
            // shows; moving or resizing the head means moving the eyes and the beak.
            b.Ellipsoid(new Vector3(-0.3f, 2.2f, -1.28f), new Vector3(0.1f), 8, Uv);
            b.Ellipsoid(new Vector3(0.3f, 2.2f, -1.28f), new Vector3(0.1f), 8, Uv);
        }));
        return root;
    }

    // 8: a white rocket lying down, red nose and fins, a flame at the back.
    private static SceneObject Rocket()
    {
        var red = new Material("skin rocket red", Hex(0xE8323C));
        // The root is given the shared White instance, the same one used for the bubble's base and
        // the ice-cream scoop, rather than a material of its own.
        var root = Root("Skin8", "Rocket", White, Shape("rocket", b => b.Ellipsoid(new Vector3(0, 1.0f, 0.1f), new Vector3(0.85f, 0.85f, 1.8f), 20, Uv)));
        Part(root, "Fins", red, Shape("rocket fins", b =>
        {
            // This is the nose, kept in the fins' mesh because it is the same red. It reaches z
            // −1.85, ahead of the white body's tip at −1.7, and is wider than the body there, so
            // it covers the tip.
            b.Ellipsoid(new Vector3(0, 1.0f, -1.3f), new Vector3(0.6f, 0.6f, 0.55f), 14, Uv);
            b.Box(new Vector3(0, 1.95f, 1.3f), new Vector3(0.14f, 0.9f, 0.8f), Uv);
            b.Box(new Vector3(-1.05f, 0.75f, 1.3f), new Vector3(0.9f, 0.14f, 0.8f), Uv);
            b.Box(new Vector3(1.05f, 0.75f, 1.3f), new Vector3(0.9f, 0.14f, 0.8f), Uv);
        }));
        Part(root, "Window", Glass, Shape("rocket window", b => b.Ellipsoid(new Vector3(0, 1.55f, -0.4f), new Vector3(0.38f, 0.3f, 0.38f), 12, Uv)));
        Part(root, "Flame", new Material("skin flame", Hex(0xFFB020)) { Emission = new Color(0.6f, 0.35f, 0f) },
            Shape("rocket flame", b => b.Ellipsoid(new Vector3(0, 1.0f, 1.95f), new Vector3(0.45f, 0.45f, 0.4f), 12, Uv)));
        return root;
    }

    // 9: a hot dog on wheels: a bun, a sausage and a zigzag of mustard.
    private static SceneObject HotDog()
    {
        var bun = new Material("skin bun", Hex(0xE0A458));
        var root = Root("Skin9", "Hot Dog", bun, Shape("hot dog", b =>
        {
            // The bun halves meet at x 0, and the sausage lies over that seam.
            b.Ellipsoid(new Vector3(-0.7f, 0.95f, 0), new Vector3(0.7f, 0.55f, 1.8f), 16, Uv);
            b.Ellipsoid(new Vector3(0.7f, 0.95f, 0), new Vector3(0.7f, 0.55f, 1.8f), 16, Uv);
        }));
        Part(root, "Sausage", new Material("skin sausage", Hex(0xB8322A)), Shape("hot dog sausage", b => b.Ellipsoid(new Vector3(0, 1.35f, 0), new Vector3(0.5f, 0.45f, 2.0f), 16, Uv)));
        Part(root, "Mustard", new Material("skin mustard", Hex(0xFFE21F)), Shape("hot dog mustard", b =>
        {
            for (int i = 0; i < 6; i++)
            {
                // Six strips 0.5 apart, from z −1.25 to 1.25, turned alternately by ±0.6 radians.
                // Half a strip reaches 0.45 × sin 0.6 ≈ 0.25 along z, half the spacing, so
                // neighbouring ends meet in a zigzag; length, angle and spacing depend on each
                // other.
                float z = -1.25f + i * 0.5f;
                b.At(new Vector3(0, 1.8f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i % 2 == 0 ? 0.6f : -0.6f));
                b.Box(Vector3.Zero, new Vector3(0.9f, 0.1f, 0.12f), Uv);
            }
            // One reset after the loop is enough because each At is given a full position,
            // counting on it to replace the previous placement.
            b.Reset();
        }));
        Part(root, "Wheels", Tyre, Wheels("hot dog wheels", 1.3f, -1.2f, 1.2f, 0.4f, 0.35f));
        return root;
    }

    // 10: a dark wedge with magenta glow strips.
    private static SceneObject Cyber()
    {
        var body = new Material("skin cyber", Hex(0x3A4150));
        // Side profile (z, y) round its centre, extruded across the width.
        var profile = new List<Vector2> { new(-1.9f, -0.45f), new(1.85f, -0.45f), new(1.85f, 0.2f), new(0.2f, 0.75f), new(-1.9f, 0.0f) };
        var root = Root("Skin10", "Cyber", body, Shape("cyber", b =>
        {
            // The outline is drawn in the builder's XY plane. This turn sends +X to +Z, so its
            // first coordinate becomes z and −1.9 ends up at the front, while the extrusion runs
            // across the width. The lift of 1.0 puts the underside at y 0.55 and the roof's peak
            // at 1.75.
            b.At(new Vector3(0, 1.0f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
            b.Extrude(profile, 2.7f, Uv, Uv);
            b.Reset();
        }));
        Part(root, "Glow", new Material("skin glow", Hex(0xFF2BD6)) { Emission = new Color(0.7f, 0.1f, 0.6f) }, Shape("cyber glow", b =>
        {
            // The side strips are centred at 1.37, just outside the body's half width of 1.35, and
            // the front strip just ahead of the nose at z −1.9; a change to the profile or its
            // width has to be followed here.
            b.Box(new Vector3(-1.37f, 0.75f, 0), new Vector3(0.05f, 0.12f, 3.6f), Uv);
            b.Box(new Vector3(1.37f, 0.75f, 0), new Vector3(0.05f, 0.12f, 3.6f), Uv);
            b.Box(new Vector3(0, 0.85f, -1.91f), new Vector3(2.4f, 0.1f, 0.04f), Uv);
        }));
        Part(root, "Wheels", Tyre, Wheels("cyber wheels", 1.4f, -1.2f, 1.2f, 0.42f, 0.35f));
        return root;
    }
}
