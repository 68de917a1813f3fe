/*
 * Turns the kit's meshes and materials into scene objects hung under a given parent. Show makes
 * one visible mesh and Group an empty node to hang meshes on; the other builders are combinations
 * of these two. Balls get a solid collider and a rigid body. Each hazard is a Group root holding
 * the tag and a single trigger collider, with its look made of Parts that have no collider.
 * Scenery props are meshes alone, so nothing added here makes them solid.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>Building blocks of the content templates: a shown mesh, and the props the scenery is made of.
/// Every prop stands on its local origin.</summary>
internal static class ContentParts
{
    /// <summary>
    /// Position, scale and rotation are all local to the parent, so a scaled or turned parent
    /// carries the mesh with it. A null euler leaves the new object's rotation untouched.
    /// </summary>
    public static SceneObject Show(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is Vector3 e) o.Transform.LocalRotation = MathX.Euler(e);
        return o;
    }

    /// <summary>
    /// Calls that give a single number for scale, or none, land here. A yaw of zero is passed on as
    /// null, so no rotation is set.
    /// </summary>
    public static SceneObject Show(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, float scale = 1f, float yaw = 0f)
        => Show(parent, name, mesh, material, position, new Vector3(scale), yaw != 0f ? new Vector3(0, yaw, 0) : null);

    /// <summary>
    /// Has no mesh of its own. Its yaw and scale apply to whatever is hung under it later, which
    /// lets a prop of several parts turn as one.
    /// </summary>
    public static SceneObject Group(SceneObject parent, string name, Vector3 position, float yaw = 0f, float scale = 1f)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        if (yaw != 0f) o.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        if (scale != 1f) o.Transform.LocalScale = new Vector3(scale);
        return o;
    }

    /// <summary>A static solid box (ground the vehicle and the balls roll on).</summary>
    public static SceneObject SolidBox(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        var o = Show(parent, name, mesh, material, position, size);
        // The collider is given no size of its own, so the solid box depends on the object's
        // scale, the same one that stretches the mesh.
        o.AddComponent<BoxCollider>();
        return o;
    }

    // ---- balls, enemies, bombs ----

    public static SceneObject Ball(ContentKit kit, SceneObject parent, string name, Vector2 xz)
    {
        // Layout points are flat, so their Y is the distance along the lane and becomes Z here.
        // Height is 0 because the group itself stands at ball height.
        var o = Show(parent, name, kit.Sphere, kit.Ball, new Vector3(xz.X, 0, xz.Y));
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<RigidBody>();
        return o;
    }

    /// <summary>The group stands at ball height (one unit up); enemies and bombs stand on the lane below it.</summary>
    private const float LaneBelowGroup = -1f;
    /// <summary>The builder lifts every barrel to this height in the group; its parts hang below to reach the lane.</summary>
    public const float BarrelPivot = 0.5f;

    /// <summary>A shown mesh that belongs to a hazard rather than being a ball.</summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = Show(parent, name, mesh, material, position, scale, euler);
        // The hazard's role is told by the tag on its root; this tag keeps its parts from being
        // taken for balls or for hazards of their own.
        o.Tag = Tags.Deko;
        return o;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, float scale)
        => Part(parent, name, mesh, material, position, new Vector3(scale));

    /// <summary>A red block robot on wheels with big eyes. Enemies face +Z: the builder turns them to look at the player.</summary>
    public static SceneObject Robot(ContentKit kit, SceneObject parent, string name, Vector2 xz)
    {
        // Dropping the root to the lane means all heights below are measured from the lane, not
        // from the group.
        var root = Group(parent, name, new Vector3(xz.X, LaneBelowGroup, xz.Y));
        root.Tag = Tags.Enemy;
        var box = root.AddComponent<BoxCollider>();
        // A trigger reports contact without blocking the vehicle. Centring it at half its height
        // puts its bottom on the lane: 1.25 - 2.5 / 2 = 0. Change the two together.
        box.IsTrigger = true; box.Size = new Vector3(2.4f, 2.5f, 2.4f); box.Center = new Vector3(0, 1.25f, 0);
        Part(root, "Body", kit.RoundedBox, kit.EnemyRed, new Vector3(0, 1.35f, 0), new Vector3(2.2f, 1.9f, 2.1f));
        foreach (float sx in new[] { -1f, 1f })
        {
            // The quarter turn lays the pillar's axis across the lane, and sx mirrors it for the
            // other side. The wheel is 1.1 across and centred at 0.55, so it just touches the
            // lane.
            Part(root, sx < 0 ? "WheelL" : "WheelR", kit.Pillar, kit.EnemyDark, new Vector3(sx * 1.05f, 0.55f, 0), new Vector3(1.1f, 0.35f, 1.1f), new Vector3(0, 0, -sx * 90f));
            Part(root, sx < 0 ? "EyeL" : "EyeR", kit.Ball12, kit.EyeWhite, new Vector3(sx * 0.48f, 1.65f, 0.95f), 0.72f);
            // The pupil must stand proud of the white to be seen: its front reaches 1.25 + 0.17 =
            // 1.42, against 0.95 + 0.36 = 1.31 for the eye.
            Part(root, sx < 0 ? "PupilL" : "PupilR", kit.Ball12, kit.EyeBlack, new Vector3(sx * 0.44f, 1.62f, 1.25f), 0.34f);
        }
        Part(root, "Mouth", kit.Cube, kit.EnemyDark, new Vector3(0, 0.95f, 1.04f), new Vector3(0.9f, 0.16f, 0.08f));
        Part(root, "Antenna", kit.Pillar8, kit.EnemyDark, new Vector3(0, 2.25f, 0), new Vector3(0.12f, 0.55f, 0.12f));
        Part(root, "AntennaTip", kit.Ball12, kit.BombCap, new Vector3(0, 2.9f, 0), 0.38f);
        return root;
    }

    /// <summary>A purple saw blade standing in a dark base, facing along the lane.</summary>
    public static SceneObject Saw(ContentKit kit, SceneObject parent, string name, Vector2 xz)
    {
        var root = Group(parent, name, new Vector3(xz.X, LaneBelowGroup, xz.Y));
        root.Tag = Tags.Enemy;
        var box = root.AddComponent<BoxCollider>();
        // The box is wide and tall but only 1 deep, matching a blade that faces along the lane.
        box.IsTrigger = true; box.Size = new Vector3(2.8f, 3f, 1f); box.Center = new Vector3(0, 1.5f, 0);
        Part(root, "Base", kit.RoundedBox, kit.EnemyDark, new Vector3(0, 0.18f, 0), new Vector3(1.8f, 0.36f, 1.1f));
        var blade = Part(root, "Blade", kit.Saw, kit.EnemyPurple, new Vector3(0, 1.6f, 0), 2.9f);
        // The hub runs through the blade, so it reads the same from either side.
        Part(blade, "Hub", kit.Cylinder, kit.Steel, Vector3.Zero, new Vector3(0.28f, 0.055f, 0.28f), new Vector3(90f, 0, 0));
        return root;
    }

    /// <summary>An orange low barrel with dark hoops and a face.</summary>
    public static SceneObject Barrel(ContentKit kit, SceneObject parent, string name, Vector2 xz)
    {
        var root = Group(parent, name, new Vector3(xz.X, BarrelPivot, xz.Y));
        root.Tag = Tags.Enemy;
        // This gives -1 - 0.5 = -1.5. Parts and collider are all offset from it, so they stay on
        // the lane if the pivot height changes; a part placed without it would float.
        const float lane = LaneBelowGroup - BarrelPivot; // the lane, seen from the pivot
        var box = root.AddComponent<BoxCollider>();
        // Runs from the lane up 1.7, or -1.5 to 0.2 around the pivot, which just covers the lid's
        // top at 1.63 above the lane.
        box.IsTrigger = true; box.Size = new Vector3(2.4f, 1.7f, 2.4f); box.Center = new Vector3(0, lane + 0.85f, 0);
        Part(root, "Can", kit.Pillar, kit.EnemyOrange, new Vector3(0, lane, 0), new Vector3(2.3f, 1.55f, 2.3f));
        Part(root, "HoopLow", kit.Pillar, kit.EnemyDark, new Vector3(0, lane + 0.25f, 0), new Vector3(2.4f, 0.14f, 2.4f));
        Part(root, "HoopHigh", kit.Pillar, kit.EnemyDark, new Vector3(0, lane + 1.2f, 0), new Vector3(2.4f, 0.14f, 2.4f));
        Part(root, "Lid", kit.Pillar, kit.Orange, new Vector3(0, lane + 1.55f, 0), new Vector3(1.9f, 0.08f, 1.9f));
        foreach (float sx in new[] { -1f, 1f })
        {
            Part(root, sx < 0 ? "EyeL" : "EyeR", kit.Ball12, kit.EyeWhite, new Vector3(sx * 0.42f, lane + 0.78f, 1.05f), 0.5f);
            Part(root, sx < 0 ? "PupilL" : "PupilR", kit.Ball12, kit.EyeBlack, new Vector3(sx * 0.4f, lane + 0.76f, 1.27f), 0.24f);
        }
        return root;
    }

    /// <summary>A black bomb with a fuse and a glowing red cap.</summary>
    public static SceneObject Bomb(ContentKit kit, SceneObject parent, string name, Vector2 xz)
    {
        var root = Group(parent, name, new Vector3(xz.X, LaneBelowGroup, xz.Y));
        // Bombs have a tag of their own, so contact code can tell them from enemies.
        root.Tag = Tags.BOOM;
        var sphere = root.AddComponent<SphereCollider>();
        // The trigger is centred on the shell but reaches 1.5 against the shell's radius of 1, so
        // a bomb is set off half a unit before the shell is touched.
        sphere.IsTrigger = true; sphere.Radius = 1.5f; sphere.Center = new Vector3(0, 1f, 0);
        Part(root, "Shell", kit.Sphere, kit.Bomb, new Vector3(0, 1f, 0), 2f);
        Part(root, "Neck", kit.Pillar, kit.EnemyDark, new Vector3(0, 1.85f, 0), new Vector3(0.6f, 0.3f, 0.6f));
        Part(root, "Fuse", kit.Pillar8, kit.Fuse, new Vector3(0, 2.1f, 0), new Vector3(0.16f, 0.5f, 0.16f));
        Part(root, "Cap", kit.Ball12, kit.BombCap, new Vector3(0, 2.65f, 0), 0.42f);
        return root;
    }

    // ---- scenery props ----

    public static void House(ContentKit kit, SceneObject parent, int kind, Vector3 at, float yaw, float scale = 1f)
    {
        // Kinds 0 and 1 pick the first two houses and any other value the third, each mesh with
        // its matching material. The name counts from one, so kind 2 gives Haus3.
        var (mesh, mat) = kind switch { 0 => (kit.House1, kit.Haus1), 1 => (kit.House2, kit.Haus2), _ => (kit.House3, kit.Haus3) };
        Show(parent, $"Haus{kind + 1}", mesh, mat, at, scale, yaw);
    }

    /// <summary>A flat pond, its surface a little below the lane.</summary>
    public static void Pond(ContentKit kit, SceneObject parent, Vector3 centre, Vector2 size)
        => Show(parent, "Water", kit.Cube, kit.Water, new Vector3(centre.X, -0.25f, centre.Z), new Vector3(size.X, 0.1f, size.Y));

    public static void Snowman(ContentKit kit, SceneObject parent, Vector3 at, float yaw)
    {
        // The yaw is set on the group, so the balls and the nose turn together about the snowman's
        // foot.
        var g = Group(parent, "Snowman", at, yaw);
        Show(g, "Bottom", kit.Sphere, kit.Snow, new Vector3(0, 1f, 0), 2f);
        Show(g, "Middle", kit.Sphere, kit.Snow, new Vector3(0, 2.45f, 0), 1.45f);
        Show(g, "Head", kit.Sphere, kit.Snow, new Vector3(0, 3.5f, 0), 1f);
        // The nose sits on the -Z side, so at yaw 0 the snowman looks the opposite way to the
        // enemies. It starts at 0.45, just inside the head's radius of 0.5, to leave no gap.
        Show(g, "Nose", kit.Cone, kit.Orange, new Vector3(0, 3.5f, -0.45f), new Vector3(0.2f, 0.6f, 0.2f), new Vector3(-90f, 0, 0));
    }

    public static void Umbrella(ContentKit kit, SceneObject parent, Vector3 at)
    {
        Show(parent, "Pole", kit.Pillar8, kit.White, at, new Vector3(0.14f, 3f, 0.14f));
        // The shade is placed at 2.6, below the pole's top at 3, so the two overlap.
        Show(parent, "Shade", kit.Cone, kit.Canvas, at + new Vector3(0, 2.6f, 0), new Vector3(3.6f, 0.9f, 3.6f));
    }

    public static void LampPost(ContentKit kit, SceneObject parent, Vector3 at)
    {
        Show(parent, "Lamp", kit.LampPost, kit.Objects, at, 1f);
        // The height of 4.8 is matched by hand to the lamp mesh at scale 1; scaling the post would
        // need this offset scaled too.
        Show(parent, "Light", kit.Ball12, kit.Glow, at + new Vector3(0, 4.8f, 0), 0.7f);
    }

    public static void Mushroom(ContentKit kit, SceneObject parent, Vector3 at, float scale)
    {
        Show(parent, "Stem", kit.Pillar, kit.White, at, new Vector3(0.7f, 1.2f, 0.7f) * scale);
        // There is no group to scale, so the cap's height is multiplied by hand along with the
        // sizes. At scale 2 the stem is 2.4 tall and the cap sits at 2.2, still overlapping it.
        Show(parent, "Cap", kit.Dome, kit.Red, at + new Vector3(0, 1.1f * scale, 0), new Vector3(2.2f, 1.5f, 2.2f) * scale);
    }
}
