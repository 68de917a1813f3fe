/*
 * Builds the scenery pieces of the islands from a handful of stretched meshes, such as piers,
 * boats, trees and towers. A method takes a parent p and a spot in p's space, hangs its parts
 * there and returns nothing, keeping no state between calls. Where a Group is made, the parts use
 * coordinates local to it and turn together; otherwise each part adds the spot to its own offset.
 * The heights follow the meshes' origins: pillars, cones and pyramids stand on their y, while
 * cubes, rounded boxes and balls are centred on it. Larger scenes reuse Pier, Sailboat, Palm and
 * House.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using static Game.ContentParts;

namespace Game;

// The pieces and landmarks, one small builder each.
internal static partial class IslandModels
{
    // ---- pieces ----

    private static void House(SceneObject p, Mesh mesh, Material mat, Vector3 at, float yaw, float scale)
        => Show(p, "House", mesh, mat, at, scale, yaw);

    private static void Flowers(SceneObject p, Vector3 at)
    {
        // The two numbers after the position are scale and yaw in degrees; the differing yaws keep
        // the repeated mesh from looking stamped.
        Show(p, "Pink", K.FlowerPatch, K.FlowerPink, at, 1.2f, 10f);
        Show(p, "Yellow", K.FlowerPatch, K.FlowerYellow, at + new Vector3(2.6f, 0, 1.2f), 1f, 80f);
        Show(p, "Fence", K.Fence, K.Wood, at + new Vector3(0.8f, 0, -2.8f), 1f, 5f);
        Show(p, "Fence", K.Fence, K.Wood, at + new Vector3(-3.2f, 0, -2.5f), 1f, -5f);
    }

    /// <summary>
    /// The deck is centred on the spot, so it reaches length / 2 to either side along its own z
    /// axis.
    /// </summary>
    private static void Pier(SceneObject p, Vector3 at, float yaw, float length, bool withBoat)
    {
        var g = Group(p, "Pier", at, yaw);
        Show(g, "Deck", K.Cube, K.Wood, new Vector3(0, 0.75f, 0), new Vector3(2.6f, 0.3f, length));
        // Rows of posts start 0.6 in from one end and follow every 2.4 units: a length of 6 gives
        // rows at -2.4, 0 and 2.4, a length of 8 gives four, the last at 3.8. Post tops (-0.5 +
        // 1.4) end level with the deck's top at 0.9.
        for (float z = -length / 2f + 0.6f; z <= length / 2f; z += 2.4f)
            foreach (float x in new[] { -1.1f, 1.1f })
                Show(g, "Post", K.Pillar8, K.Wood, new Vector3(x, -0.5f, z), new Vector3(0.35f, 1.4f, 0.35f));
        // The boat hangs on the pier's group, so it keeps its berth beside the deck whatever the
        // pier's yaw.
        if (withBoat) Sailboat(g, new Vector3(3.4f, 0f, -length / 2f + 1f), 8f, K.White, K.Red);
    }

    /// <summary>
    /// The yaw is an offset from the 80 degrees added below, not the final angle: Harbour's -10 and
    /// 20 end up as 70 and 100.
    /// </summary>
    private static void Sailboat(SceneObject p, Vector3 at, float yaw, Material hull, Material sail)
    {
        // Broadside to the camera, so the sail reads as a sail and not as a mast.
        var boat = Group(p, "Boat", at, yaw + 80f);
        Show(boat, "Hull", K.RoundedBox, hull, new Vector3(0, 0.25f, 0), new Vector3(2f, 1f, 4.6f));
        Show(boat, "Mast", K.Pillar8, K.Wood, new Vector3(0, 0.6f, 0.3f), new Vector3(0.15f, 4.6f, 0.15f));
        // The quarter turn lays the pennant's width along the hull, behind the mast, instead of
        // across the boat.
        Show(boat, "Sail", K.Pennant, sail, new Vector3(0, 3.3f, -1.3f), new Vector3(2.8f, 4f, 1f), new Vector3(0, -90f, 0));
    }

    private static void Windmill(SceneObject p, Vector3 at, float yaw)
    {
        var g = Group(p, "Windmill", at, yaw);
        Show(g, "Tower", K.Pillar, K.White, Vector3.Zero, new Vector3(2.6f, 6f, 2.6f));
        Show(g, "Cap", K.Cone, K.Red, new Vector3(0, 6f, 0), new Vector3(3.2f, 2.2f, 3.2f));
        Show(g, "Door", K.Cube, K.Wood, new Vector3(0, 0.8f, -1.28f), new Vector3(0.9f, 1.6f, 0.1f));
        // The hub sits in front of the tower, whose radius is 1.3, so the blades turn clear of its
        // wall. Each blade is centred on the hub and so forms two arms: four bars 45 degrees apart
        // give eight even arms, where steps of 90 would lay bars over each other.
        var hub = Group(g, "Blades", new Vector3(0, 5.6f, -1.6f));
        for (int b = 0; b < 4; b++)
            Show(hub, "Blade", K.Cube, K.Wood, Vector3.Zero, new Vector3(0.55f, 6.4f, 0.12f), new Vector3(0, 0, b * 45f + 22.5f));
        // Spinning the hub rather than the blades turns them all about one centre, and only about
        // z, the axis they face along.
        hub.AddComponent<Spin>().speed = new Vector3(0, 0, 60f);
    }

    private static void Lighthouse(SceneObject p, Vector3 at, Material a, Material b)
    {
        var g = Group(p, "Lighthouse", at);
        Show(g, "Base", K.Pillar, M.Stone, Vector3.Zero, new Vector3(3.4f, 0.8f, 3.4f));
        // Four bands of 1.8 stacked from 0.8 end at exactly 8, where the gallery stands. Changing
        // their number or height means moving the gallery, lamp and roof too.
        for (int s = 0; s < 4; s++)
        {
            // Diameters shrink from 2.7 to 2.04, which tapers the tower in steps.
            float d = 2.7f - s * 0.22f;
            Show(g, "Band", K.Pillar, s % 2 == 0 ? a : b, new Vector3(0, 0.8f + s * 1.8f, 0), new Vector3(d, 1.8f, d));
        }
        Show(g, "Gallery", K.Pillar, K.White, new Vector3(0, 8f, 0), new Vector3(3f, 0.3f, 3f));
        Show(g, "Lamp", K.Ball12, K.Glow, new Vector3(0, 8.9f, 0), 1.5f);
        Show(g, "Roof", K.Cone, a, new Vector3(0, 9.5f, 0), new Vector3(2.2f, 1.4f, 2.2f));
    }

    private static void Field(SceneObject p, Vector3 at)
    {
        var g = Group(p, "Field", at, 10f);
        // Rows 0.9 wide stand 1.2 apart, leaving gaps of 0.3, and run from -2.4 to 2.4 so the
        // field is centred on its spot.
        for (int r = 0; r < 5; r++)
            Show(g, "Row", K.RoundedBox, r % 2 == 0 ? K.Green : K.Hay, new Vector3(-2.4f + r * 1.2f, 0.3f, 0), new Vector3(0.9f, 0.7f, 6.5f));
    }

    private static void HayBales(SceneObject p, Vector3 at)
    {
        var g = Group(p, "HayBales", at, 20f);
        // A pillar turned 90 degrees about z lies down and extends from its position towards -x:
        // this bale covers x from -2.7 to -1, the next -0.7 to 1. The height 0.75 is half the
        // diameter, so both rest on the ground.
        Show(g, "Bale", K.Pillar, K.Hay, new Vector3(-1f, 0.75f, 0), new Vector3(1.5f, 1.7f, 1.5f), new Vector3(0, 0, 90f));
        Show(g, "Bale", K.Pillar, K.Hay, new Vector3(1f, 0.75f, 0.3f), new Vector3(1.5f, 1.7f, 1.5f), new Vector3(0, 0, 90f));
        // Covering x from -1.7 to 0, this bale bridges the gap between the lower two; at 2.1 it
        // sinks 0.15 into them rather than floating.
        Show(g, "Bale", K.Pillar, K.Hay, new Vector3(0f, 2.1f, 0.15f), new Vector3(1.5f, 1.7f, 1.5f), new Vector3(0, 0, 90f));
    }

    private static void Silo(SceneObject p, Vector3 at)
    {
        Show(p, "Silo", K.Pillar, K.Steel, at, new Vector3(2.6f, 7f, 2.6f));
        // The dome starts at 7, the silo's height; the two numbers have to change together.
        Show(p, "Top", K.Dome, K.Red, at + new Vector3(0, 7f, 0), new Vector3(2.6f, 2f, 2.6f));
    }

    private static void Fences(SceneObject p, Vector3 at)
    {
        // The same step drives place and yaw: x runs from -8 to 8 while the panels turn from -8 to
        // 8 degrees, bending the row slightly.
        for (int f = -2; f <= 2; f++)
            Show(p, "Fence", K.Fence, K.Wood, at + new Vector3(f * 4f, 0, 0), 1f, f * 4f);
    }

    private static void Tractor(SceneObject p, Vector3 at, float yaw)
    {
        var g = Group(p, "Tractor", at, yaw);
        Show(g, "Body", K.RoundedBox, K.Red, new Vector3(0, 1.2f, 0.4f), new Vector3(1.8f, 1.2f, 3.2f));
        Show(g, "Cabin", K.RoundedBox, K.Yellow, new Vector3(0, 2.3f, -0.6f), new Vector3(1.7f, 1.5f, 1.4f));
        // Each wheel's height is half its diameter (1 for 2, 0.6 for 1.2), so both sizes touch the
        // ground.
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            Show(g, "BigWheel", K.Pillar, M.Dark, new Vector3(x * 0.78f, 1f, -0.7f), new Vector3(2f, 0.5f, 2f), new Vector3(0, 0, 90f));
            Show(g, "Wheel", K.Pillar, M.Dark, new Vector3(x, 0.6f, 1.5f), new Vector3(1.2f, 0.4f, 1.2f), new Vector3(0, 0, 90f));
        }
    }

    private static void LookoutTower(SceneObject p, Vector3 at)
    {
        var g = Group(p, "Lookout", at, 15f);
        foreach (float x in new[] { -1.1f, 1.1f })
            foreach (float z in new[] { -1.1f, 1.1f })
                Show(g, "Leg", K.Cube, K.Wood, new Vector3(x, 3f, z), new Vector3(0.35f, 6f, 0.35f));
        Show(g, "Deck", K.Cube, K.Wood, new Vector3(0, 6.1f, 0), new Vector3(3.4f, 0.35f, 3.4f));
        Show(g, "Hut", K.RoundedBox, K.Green, new Vector3(0, 7f, 0), new Vector3(2.6f, 1.5f, 2.6f));
        // The roof starts at 7.7, just inside the hut's top at 7.75, which leaves no gap. It has
        // the same 45 degree turn as the other pyramid roofs.
        Show(g, "Roof", K.Pyramid, K.Red, new Vector3(0, 7.7f, 0), new Vector3(4f, 1.8f, 4f), new Vector3(0, 45f, 0));
    }

    private static void Campfire(SceneObject p, Vector3 at)
    {
        for (int r = 0; r < 7; r++)
        {
            // The angle is in radians for Cos and Sin, while the stone's own yaw is in degrees and
            // only varies its look. Stone 1 lies at about (0.81, 1.02) on the ring of radius 1.3.
            float a = r * MathF.Tau / 7f;
            Show(p, "Stone", K.Rocks[0], M.Stone, at + new Vector3(MathF.Cos(a) * 1.3f, 0, MathF.Sin(a) * 1.3f), 0.55f, r * 50f);
        }
        Show(p, "Log", K.Pillar8, K.Wood, at + new Vector3(-0.8f, 0.25f, 0), new Vector3(0.4f, 1.6f, 0.4f), new Vector3(0, 30f, 90f));
        Show(p, "Log", K.Pillar8, K.Wood, at + new Vector3(0.8f, 0.25f, 0), new Vector3(0.4f, 1.6f, 0.4f), new Vector3(0, -30f, -90f));
        Show(p, "Flame", K.Cone, M.Fire, at + new Vector3(0, 0.2f, 0), new Vector3(1.2f, 1.8f, 1.2f));
        Show(p, "Flame", K.Cone, K.Yellow, at + new Vector3(0, 0.2f, 0), new Vector3(0.7f, 1.1f, 0.7f));
        Show(p, "Bench", K.Cube, K.Wood, at + new Vector3(0, 0.3f, 2.6f), new Vector3(3f, 0.6f, 0.7f));
    }

    private static void Jetty(SceneObject p, Vector3 at, float yaw)
    {
        var g = Group(p, "Jetty", at, yaw);
        // The pier sits at the group's origin with no yaw of its own, since the group already
        // carries both; passing them again would apply them twice.
        Pier(g, Vector3.Zero, 0f, 6f, withBoat: false);
        Show(g, "Canoe", K.RoundedBox, K.Orange, new Vector3(2.6f, 0.15f, -1f), new Vector3(1.1f, 0.55f, 4f), new Vector3(0, 10f, 0));
        Show(g, "Canoe", K.RoundedBox, K.Cyan, new Vector3(-2.6f, 0.15f, -0.5f), new Vector3(1.1f, 0.55f, 4f), new Vector3(0, -15f, 0));
    }

    /// <summary>
    /// The trunk leans by lean degrees towards the group's +x, so yaw decides which way the palm
    /// bends.
    /// </summary>
    private static void Palm(SceneObject p, Vector3 at, float yaw, float lean)
    {
        var g = Group(p, "Palm", at, yaw);
        const float h = 6f;
        Show(g, "Trunk", K.Pillar8, M.Trunk, Vector3.Zero, new Vector3(0.55f, h, 0.55f), new Vector3(0, 0, -lean));
        // Where the tilted trunk ends, so the crown stays on it at any lean: 12 degrees gives
        // about (1.25, 5.87). The sign of x must stay opposite to the trunk's rotation.
        var top = new Vector3(MathF.Sin(lean * MathX.Deg2Rad) * h, MathF.Cos(lean * MathX.Deg2Rad) * h, 0);
        for (int f = 0; f < 6; f++)
        {
            // Each frond group is turned about the trunk's end, so one leaf, offset outwards and
            // tipped by 22 degrees, serves all six directions.
            var frond = Group(g, "Frond", top, f * 60f);
            Show(frond, "Leaf", K.Cube, M.Palm, new Vector3(0, -0.5f, 1.6f), new Vector3(0.9f, 0.12f, 3.4f), new Vector3(22f, 0, 0));
        }
        Show(g, "Coconuts", K.Ball12, M.Trunk, top + new Vector3(0, -0.35f, 0), 0.7f);
    }

    private static void Palms(SceneObject p, Vector3 at)
    {
        Palm(p, at, 0f, 12f);
        Palm(p, at + new Vector3(3f, 0, 2f), 120f, 16f);
        Palm(p, at + new Vector3(-1.5f, 0, 3.5f), 230f, 8f);
    }

    private static void Umbrellas(SceneObject p, Vector3 at)
    {
        // Canopies and poles are separate meshes for separate materials; position, scale and yaw
        // must stay equal in both calls or they drift apart.
        Show(p, "Umbrellas", K.Canopies, K.Canvas, at, 0.8f, 15f);
        Show(p, "Poles", K.Poles, K.White, at, 0.8f, 15f);
        Show(p, "Towel", K.Cube, K.Cyan, at + new Vector3(-2f, 0.05f, -1.5f), new Vector3(1.4f, 0.08f, 2.6f), new Vector3(0, 20f, 0));
        Show(p, "Towel", K.Cube, K.Yellow, at + new Vector3(2.2f, 0.05f, -1f), new Vector3(1.4f, 0.08f, 2.6f), new Vector3(0, -15f, 0));
    }

    private static void LifeguardTower(SceneObject p, Vector3 at)
    {
        Show(p, "Legs", K.Fence, K.Wood, at, new Vector3(0.6f, 3f, 1f), new Vector3(0, 90f, 0));
        // The hut spans 3.9 to 5.7, and the roof starts right on its top.
        Show(p, "Hut", K.RoundedBox, K.Red, at + new Vector3(0, 4.8f, 0), new Vector3(2.6f, 1.8f, 2.6f));
        Show(p, "Roof", K.Pyramid, K.White, at + new Vector3(0, 5.7f, 0), new Vector3(3.8f, 1.4f, 3.8f), new Vector3(0, 45f, 0));
    }

    private static void Igloo(SceneObject p, Vector3 at, float yaw)
    {
        var g = Group(p, "Igloo", at, yaw);
        Show(g, "Dome", K.Dome, K.Snow, Vector3.Zero, new Vector3(6f, 4.6f, 6f));
        Show(g, "Entrance", K.Pillar, K.Snow, new Vector3(0, 0, -2.8f), new Vector3(2.2f, 1.6f, 2.2f));
        // The entrance has radius 1.1 around z = -2.8, so its front is at -3.9, where this thin
        // dark dome marks the opening.
        Show(g, "Door", K.Dome, M.Dark, new Vector3(0, 0, -3.9f), new Vector3(1.3f, 2.4f, 0.2f));
    }

    private static void IceCrystals(SceneObject p, Vector3 at)
    {
        // Each crystal's centre lies 0.2 lower than half its height, sinking the foot into the
        // ground so the tilt doesn't leave it standing on an edge.
        Show(p, "Ice", K.Cube, K.Ice, at + new Vector3(0, 1.4f, 0), new Vector3(1.6f, 3.2f, 1.6f), new Vector3(8f, 20f, -6f));
        Show(p, "Ice", K.Cube, K.Ice, at + new Vector3(1.6f, 0.9f, 0.8f), new Vector3(1.2f, 2.2f, 1.2f), new Vector3(-10f, 50f, 14f));
        Show(p, "Ice", K.Cube, K.Ice, at + new Vector3(-1.3f, 0.7f, 1f), new Vector3(1f, 1.8f, 1f), new Vector3(12f, 70f, 10f));
    }

    private static void Flag(SceneObject p, Vector3 at, Material cloth)
    {
        Show(p, "Pole", K.Pillar8, K.White, at, new Vector3(0.2f, 6f, 0.2f));
        Show(p, "Cloth", K.Pennant, cloth, at + new Vector3(0, 5.2f, 0), new Vector3(2.4f, 1.6f, 1f), new Vector3(0, -90f, 0));
    }

    private static void Penguins(SceneObject p, Vector3 at)
    {
        // Offset, yaw and scale of each bird. Belly and beak are on +z, so yaws around 180 turn
        // the faces to -z, the side where the buildings here have their doors.
        foreach (var (off, yaw, s) in new[] { (new Vector3(0, 0, 0), 200f, 1f), (new Vector3(1.6f, 0, 0.6f), 160f, 0.8f), (new Vector3(-1.4f, 0, 0.9f), 220f, 0.7f) })
        {
            var g = Group(p, "Penguin", at + off, yaw, s);
            Show(g, "Body", K.Sphere, M.Dark, new Vector3(0, 0.8f, 0), new Vector3(1.1f, 1.6f, 1f));
            Show(g, "Belly", K.Sphere, K.White, new Vector3(0, 0.75f, 0.22f), new Vector3(0.8f, 1.2f, 0.7f));
            Show(g, "Head", K.Sphere, M.Dark, new Vector3(0, 1.75f, 0), 0.75f);
            Show(g, "Beak", K.Cone, M.Beak, new Vector3(0, 1.7f, 0.4f), new Vector3(0.25f, 0.4f, 0.25f), new Vector3(90f, 0, 0));
        }
    }

    private static void Tent(SceneObject p, Vector3 at)
    {
        Show(p, "Tent", K.Cone, K.Canvas, at, new Vector3(4.4f, 4f, 4.4f));
        Show(p, "Tent", K.Cone, K.Canvas, at + new Vector3(3.6f, 0, 1.5f), new Vector3(3f, 2.8f, 3f));
        Show(p, "Rug", K.Cube, K.Red, at + new Vector3(1.5f, 0.05f, -2.6f), new Vector3(2.4f, 0.08f, 1.6f));
    }

    private static void Oasis(SceneObject p, Vector3 at)
    {
        // The pool's top ends 0.08 above the ground, so it stays visible; both palms stand just
        // outside its 5 by 4 outline.
        Show(p, "Pool", K.Pillar, M.Shallow, at + new Vector3(0, -0.12f, 0), new Vector3(5f, 0.2f, 4f));
        Palm(p, at + new Vector3(2.6f, 0, 1.2f), 60f, 14f);
        Palm(p, at + new Vector3(-2.4f, 0, 1.6f), 250f, 10f);
    }

    private static void Well(SceneObject p, Vector3 at)
    {
        Show(p, "Wall", K.Pillar, M.Stone, at, new Vector3(2f, 1.1f, 2f));
        // The water ends at 1.15, just above the wall's top at 1.1, so it shows as a narrower disc
        // inside the rim.
        Show(p, "Water", K.Pillar, M.Sea, at + new Vector3(0, 1.05f, 0), new Vector3(1.5f, 0.1f, 1.5f));
        // The posts run from 1 to 2.6, starting inside the wall and ending inside the roof, so no
        // joint shows.
        foreach (float x in new[] { -0.9f, 0.9f })
            Show(p, "Post", K.Cube, K.Wood, at + new Vector3(x, 1.8f, 0), new Vector3(0.2f, 1.6f, 0.2f));
        Show(p, "Roof", K.Pyramid, K.Red, at + new Vector3(0, 2.5f, 0), new Vector3(2.8f, 1.2f, 2.8f), new Vector3(0, 45f, 0));
    }

    private static void TownStreet(SceneObject p, Vector3 at)
    {
        House(p, K.House1, M.TownA, at + new Vector3(-5f, 0, 0), 0f, 0.75f);
        House(p, K.House2, M.TownB, at + new Vector3(0f, 0, 0.5f), 0f, 0.75f);
        House(p, K.House3, M.TownC, at + new Vector3(5.5f, 0, 0), 0f, 0.7f);
        // The slab is centred at 0.03 and 0.08 thick, so its top lies 0.07 above the ground and
        // its underside just below it.
        Show(p, "Street", K.Cube, M.Stone, at + new Vector3(0, 0.03f, -3.2f), new Vector3(16f, 0.08f, 2.2f));
    }

    private static void ClockTower(SceneObject p, Vector3 at)
    {
        Show(p, "Tower", K.Cube, M.Stone, at + new Vector3(0, 4f, 0), new Vector3(2.6f, 8f, 2.6f));
        Show(p, "Roof", K.Pyramid, K.Red, at + new Vector3(0, 8f, 0), new Vector3(3.8f, 2.8f, 3.8f), new Vector3(0, 45f, 0));
        // Turned -90 degrees about x, the flat pillar grows out of the wall at z = -1.3 to -1.42;
        // the opposite sign would bury it in the tower.
        Show(p, "Clock", K.Pillar, K.White, at + new Vector3(0, 6.4f, -1.3f), new Vector3(1.8f, 0.12f, 1.8f), new Vector3(-90f, 0, 0));
        // The hand lies just in front of the clock face and reaches from about its centre at 6.4
        // up to 7.05, pointing straight up.
        Show(p, "Hand", K.Cube, M.Dark, at + new Vector3(0, 6.7f, -1.45f), new Vector3(0.15f, 0.7f, 0.05f));
    }

    private static void Lamps(SceneObject p, Vector3 at)
    {
        for (int l = 0; l < 3; l++)
        {
            // Lamps stand at x = -3, 0 and 3; the tree's offset of 1.5 puts the first two trees
            // midway between lamps.
            var spot = at + new Vector3(-3f + l * 3f, 0, 0);
            LampPost(K, p, spot);
            Show(p, "Tree", K.Poplar, M.Poplar, spot + new Vector3(1.5f, 0, 0.4f), 0.7f, l * 40f);
        }
    }

    /// <summary>
    /// The boats hang on p and not on the pier, so the pier's 15 degrees don't move or turn them.
    /// </summary>
    private static void Harbour(SceneObject p, Vector3 at)
    {
        Pier(p, at, 15f, 8f, withBoat: false);
        Sailboat(p, at + new Vector3(-3.6f, 0, -1f), -10f, K.Cyan, K.Yellow);
        Sailboat(p, at + new Vector3(3.8f, 0, 0.5f), 20f, K.White, K.Violet);
    }

    private static void Castle(SceneObject p, Vector3 at)
    {
        var g = Group(p, "Castle", at);
        Show(g, "Keep", K.Cube, M.Castle, new Vector3(0, 3f, 0), new Vector3(5f, 6f, 5f));
        // The towers have radius 1 and stand 0.7 beyond the keep's corners on both axes, about
        // 0.99 away, so each just swallows its corner. Moving them further out would bare the
        // corners.
        foreach (float x in new[] { -3.2f, 3.2f })
            foreach (float z in new[] { -3.2f, 3.2f })
            {
                Show(g, "Tower", K.Pillar, M.Castle, new Vector3(x, 0, z), new Vector3(2f, 7.5f, 2f));
                Show(g, "Spire", K.Cone, K.Violet, new Vector3(x, 7.5f, z), new Vector3(2.4f, 2.6f, 2.4f));
            }
        Show(g, "Flag", K.Pennant, K.Red, new Vector3(0, 7.4f, 0), new Vector3(1.6f, 1.2f, 1f), new Vector3(0, -90f, 0));
        Show(g, "Gate", K.Cube, M.Dark, new Vector3(0, 1.2f, -2.55f), new Vector3(1.6f, 2.4f, 0.1f));
    }

    private static void Volcano(SceneObject p, Vector3 at)
    {
        Show(p, "Mountain", K.Cone, M.DesertStone, at, new Vector3(10f, 7f, 10f));
        // At 6.2 the cone is only about 1.14 wide, so the dome, 2.6 wide, overhangs it on all
        // sides like lava spilling over.
        Show(p, "Lava", K.Dome, M.Fire, at + new Vector3(0, 6.2f, 0), new Vector3(2.6f, 1.2f, 2.6f));
        // The higher puff is smaller and further along x, which reads as smoke drifting off.
        Show(p, "Smoke", K.Ball12, K.White, at + new Vector3(0.5f, 8.4f, 0.3f), 1.6f);
        Show(p, "Smoke", K.Ball12, K.White, at + new Vector3(1.4f, 9.8f, 0.6f), 1.2f);
    }

    private static void Ship(SceneObject p, Vector3 at)
    {
        var g = Group(p, "Ship", at, 20f);
        Show(g, "Hull", K.RoundedBox, K.Wood, new Vector3(0, 0.5f, 0), new Vector3(3.6f, 1.8f, 9f));
        Show(g, "Deck", K.Cube, M.Dark, new Vector3(0, 1.45f, 0), new Vector3(3f, 0.1f, 8.4f));
        // Masts start at 1.4, the hull's top, and end at 8.4; the flag at 8.2 belongs to the one
        // at z = 2.
        foreach (float z in new[] { -2f, 2f })
        {
            Show(g, "Mast", K.Pillar8, K.Wood, new Vector3(0, 1.4f, z), new Vector3(0.25f, 7f, 0.25f));
            Show(g, "Sail", K.Cube, K.White, new Vector3(0, 5.2f, z), new Vector3(3.6f, 3.4f, 0.1f));
        }
        Show(g, "Flag", K.Pennant, M.Dark, new Vector3(0, 8.2f, 2f), new Vector3(1.4f, 1f, 1f), new Vector3(0, -90f, 0));
    }
}
