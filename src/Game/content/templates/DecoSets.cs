/*
 * Builds the landscape beside the lane: first the ground, then props set down at seeded random
 * spots. Build makes the alternatives for each scenery, and EndPieceBuilder calls Scenery directly
 * for its own longer stretch with a higher density. Scenery makes one Random and one Placer per
 * call and hands both to the method for that scenery, so its props share one sequence of draws and
 * one list of occupied circles. Order matters for that reason: what is placed early keeps its
 * room, a later prop that finds no free spot is left out, and an added or moved draw changes the
 * layout after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using static Game.ContentParts;

namespace Game;

/// <summary>Scenery beside the lane: land on both sides (|x| from 27 to 80) with trees, houses, rocks and water,
/// one character per island scenery. Each set has a few alternatives so neighbouring stages differ.</summary>
internal static class DecoSets
{
    /// <summary>
    /// A new scenery needs more than a higher count: Scenery needs a case for it (otherwise it
    /// falls through to Town), kit.Land needs an entry at that index, and EndPieceBuilder keeps its
    /// own 7 and its own Accents table.
    /// </summary>
    public const int Count = 7;
    public const int Variants = 3;
    /// <summary>Nothing comes nearer the lane's centre line than this.</summary>
    public const float Inner = TrackSizes.SceneryInner;
    public const float Outer = 80f;
    public const float HalfLength = 100f;
    /// <summary>The side land sits a little below the lane so the lane reads as a raised road.</summary>
    public const float LandTop = -0.3f;

    /// <summary>
    /// The result is indexed by scenery, then by variant, so sets[4][1] is the second snow field.
    /// Each root covers z from -100 to 100 at density 1, which leaves the prop counts as written in
    /// the scenery methods.
    /// </summary>
    public static List<SceneObject>[] Build(ContentKit kit)
    {
        var sets = new List<SceneObject>[Count];
        for (int k = 0; k < Count; k++)
        {
            sets[k] = new List<SceneObject>();
            for (int v = 0; v < Variants; v++)
            {
                var root = SceneObject.CreateTemplate($"Deko {k}.{v}");
                Scenery(kit, root, k, v, -HalfLength, HalfLength, 1f);
                sets[k].Add(root);
            }
        }
        return sets;
    }

    /// <summary>Adds scenery k between zMin and zMax; density scales the number of props (end pieces use fewer).</summary>
    public static void Scenery(ContentKit kit, SceneObject root, int k, int variant, float zMin, float zMax, float density)
    {
        // The seed depends only on scenery, variant and whole-number start, so the same arguments
        // give the same layout on each run. Scenery 2, variant 1 from z -100 gets 7001 + 262 + 17
        // - 100 = 7180.
        var rng = new Random(7001 + k * 131 + variant * 17 + (int)zMin);
        var p = new Placer(rng, zMin, zMax);
        // Scales a prop count and keeps at least one, so a low density cannot remove a kind of
        // prop altogether. At density 1.4 a count of 3 becomes 4 (4.2 rounded) and 8 becomes 11.
        // Ponds and hills get plain counts that do not pass through here.
        int N(int n) => Math.Max(1, (int)MathF.Round(n * density));
        if (k == 3) Shore(kit, root, zMin, zMax);
        else Land(kit, root, k, zMin, zMax);
        // The order of arguments is the same for each scenery. N goes along as a delegate, so
        // these methods scale their counts without knowing the density. The default branch takes 6
        // and any other number not listed.
        switch (k)
        {
            case 0: Meadow(kit, root, p, rng, variant, N); break;
            case 1: Farm(kit, root, p, rng, variant, N); break;
            case 2: Forest(kit, root, p, rng, variant, N); break;
            case 3: Beach(kit, root, p, rng, variant, N); break;
            case 4: SnowField(kit, root, p, rng, variant, N); break;
            case 5: Desert(kit, root, p, rng, variant, N); break;
            default: Town(kit, root, p, rng, variant, N); break;
        }
    }

    private static void Land(ContentKit kit, SceneObject root, int k, float zMin, float zMax)
    {
        // Each slab is centred between Inner and Outer and fills that whole width. With its centre
        // 2 below LandTop and a height of 4, its upper face lies exactly at LandTop, where Placer
        // puts the props.
        float w = Outer - Inner, cz = (zMin + zMax) / 2f;
        // Deep enough to reach down into any sea below, so the edge reads as a bank rather than a sheet.
        foreach (float side in new[] { -1f, 1f })
            Show(root, "Land", kit.Cube, kit.Land[k], new Vector3(side * (Inner + w / 2f), LandTop - 2f, cz), new Vector3(w, 4f, zMax - zMin));
    }

    /// <summary>A sand strip by the lane and open water beyond it.</summary>
    private static void Shore(ContentKit kit, SceneObject root, float zMin, float zMax)
    {
        float cz = (zMin + zMax) / 2f, len = zMax - zMin;
        foreach (float side in new[] { -1f, 1f })
        {
            // The sand is 18 wide, so it ends at Inner + 18, one unit beyond the sandTo limit that
            // Beach uses for its props.
            Show(root, "Land", kit.Cube, kit.Land[3], new Vector3(side * (Inner + 9f), LandTop - 2f, cz), new Vector3(18f, 4f, len));
            // The water spans |x| 44 to 80 through fixed numbers, so it does not follow a change
            // of Inner or Outer. It starts one unit under the sand, which hides the seam, and its
            // surface is 0.15 below LandTop, at y -0.75. The heights of boats, buoys and islets in
            // Beach depend on that level.
            Show(root, "Water", kit.Cube, kit.Water, new Vector3(side * 62f, LandTop - 2.45f, cz), new Vector3(36f, 4f, len));
        }
    }

    /// <summary>Picks free spots on either side, never closer to the lane than <see cref="Inner"/> plus the prop's radius.</summary>
    private sealed class Placer(Random rng, float zMin, float zMax)
    {
        public float ZMin => zMin;
        public float ZMax => zMax;

        /// <summary>
        /// Circles on the ground, with Y of the vector holding world z. Both sides of the lane
        /// share the list, and entries are never removed, so room only shrinks during one Scenery
        /// call.
        /// </summary>
        private readonly List<(Vector2 At, float R)> taken = new();

        public float Side() => rng.Next(2) == 0 ? -1f : 1f;

        /// <summary>
        /// Looks for a free circle in the band xFrom to xTo, measured as distance from the centre
        /// line, and records it on success. A side of 0 draws a new side on each try; -1 or 1 fixes
        /// it. On false, at is the zero vector, which lies on the lane, so callers must not place
        /// anything then. Prop counts are therefore upper limits.
        /// </summary>
        public bool Take(float radius, out Vector3 at, float xFrom = Inner, float xTo = Near, float side = 0f, float? z = null)
        {
            for (int tries = 0; tries < 40; tries++)
            {
                float sx = side != 0f ? side : Side();
                // The band shrinks by the radius at both ends so that the whole circle stays
                // inside it.
                float lo = xFrom + radius, hi = xTo - radius;
                // When the band is narrower than the circle, x is pinned to the inner limit, which
                // keeps the prop off the lane but may carry it past xTo. Radius 1 in a band from
                // 27.5 to 28.5 gives lo 28.5 and hi 27.5, so x is 28.5.
                if (hi < lo) hi = lo;
                float x = sx * (lo + (float)rng.NextDouble() * (hi - lo));
                // A given z replaces the whole expression and skips the draw. Otherwise the circle
                // keeps clear of both ends: radius 5 between -100 and 100 gives -95 to 95.
                float zz = z ?? zMin + radius + (float)rng.NextDouble() * (zMax - zMin - 2f * radius);
                var c = new Vector2(x, zz);
                // Circles may overlap by 15 percent of their summed radii: radii 4 and 6 need 8.5
                // between centres instead of 10.
                if (taken.Any(t => Vector2.Distance(t.At, c) < (t.R + radius) * 0.85f)) continue; // crowns may touch
                taken.Add((c, radius));
                at = new Vector3(x, LandTop, zz);
                return true;
            }
            at = default;
            return false;
        }

        /// <summary>Marks an area as used without placing anything there.</summary>
        public void Block(Vector3 at, float radius) => taken.Add((new Vector2(at.X, at.Z), radius));
    }

    /// <summary>Most props stay in the band nearest the lane, the part of the scenery the camera sees.</summary>
    private const float Near = 62f;

    /// <summary>Half the footprint diagonal of each house at scale 1 (roof overhang included).</summary>
    private static readonly float[] HouseRadius = [3.9f, 3.4f, 4.9f];

    private static float Yaw(Random rng) => (float)rng.NextDouble() * 360f;
    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>
    /// Keeps each mesh's radius after the first measurement, so the vertices are walked once per
    /// mesh. The lock in Footprint guards it because it is shared by all callers in the process. A
    /// mesh changed after its first use would keep its old radius.
    /// </summary>
    private static readonly Dictionary<Mesh, float> footprints = new();

    /// <summary>How far a mesh reaches from its origin across the ground, at scale 1 and any turn.</summary>
    private static float Footprint(Mesh mesh)
    {
        lock (footprints)
        {
            // The largest horizontal distance from the origin does not change when the mesh turns
            // about y, so one number serves any yaw, and a uniform scale just multiplies it. A
            // mesh without vertices makes Max throw.
            if (!footprints.TryGetValue(mesh, out float r))
                footprints[mesh] = r = mesh.Vertices.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z));
            return r;
        }
    }

    /// <summary>Places count copies of a mesh, turned at random, where their whole footprint fits.</summary>
    private static void Scatter(SceneObject root, Placer p, Random rng, string name, Mesh mesh, Material mat, int count,
        float scaleLo, float scaleHi, float xFrom = Inner, float xTo = Near, float lift = 0f)
    {
        float radius = Footprint(mesh);
        for (int i = 0; i < count; i++)
        {
            // The scale is drawn before the spot is sought because it sets the radius to claim.
            // The yaw is drawn only when Take succeeds.
            float sc = Range(rng, scaleLo, scaleHi);
            if (p.Take(radius * sc, out var at, xFrom, xTo)) Show(root, name, mesh, mat, at + new Vector3(0, lift, 0), sc, Yaw(rng));
        }
    }

    private static void Hills(ContentKit kit, SceneObject root, Placer p, Random rng, Material mat, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var size = new Vector3(Range(rng, 16f, 26f), Range(rng, 3f, 6f), Range(rng, 22f, 36f));
            // The claimed radius is half the z length, so 11 to 18. Starting 14 beyond Inner keeps
            // these large shapes out of the strip right beside the lane, and the dome is sunk by
            // 0.4 so its rim lies below the land.
            if (p.Take(size.Z / 2f, out var at, Inner + 14f, Outer))
                Show(root, "Hill", kit.Dome, mat, at + new Vector3(0, -0.4f, 0), size, new Vector3(0, Range(rng, -20f, 20f), 0));
        }
    }

    private static void Ponds(ContentKit kit, SceneObject root, Placer p, Random rng, int count, Material? mat = null)
    {
        for (int i = 0; i < count; i++)
        {
            var size = new Vector2(Range(rng, 12f, 18f), Range(rng, 18f, 30f));
            // The spot is sought with half the width plus 1, as the pond's long side runs along z
            // and only its width has to fit the band.
            if (p.Take(size.X / 2f + 1f, out var at, Inner + 4f, Outer - 4f))
            {
                // Adds a second, larger circle at the same centre so that later props stay off the
                // long ends too. A 12 by 30 pond is sought with radius 7 and then holds 15.
                p.Block(at, MathF.Max(size.X, size.Y) / 2f);
                // The slab is 0.1 thick around y -0.25, so it rests on the land and its surface
                // shows 0.1 above it.
                Show(root, mat == null ? "Water" : "Ice", kit.Cube, mat ?? kit.Water, new Vector3(at.X, -0.25f, at.Z), new Vector3(size.X, 0.1f, size.Y));
            }
        }
    }

    private static void Flowers(ContentKit kit, SceneObject root, Placer p, Random rng, int count, float xTo)
    {
        Material[] colours = [kit.FlowerPink, kit.FlowerYellow, kit.FlowerWhite, kit.FlowerPurple];
        for (int i = 0; i < count; i++)
        {
            float sc = Range(rng, 1.5f, 2f);
            // The colour follows the loop counter, so a patch that finds no room still uses up its
            // turn in the cycle.
            if (p.Take(2.8f * sc, out var at, Inner, xTo)) Show(root, "Flowers", kit.FlowerPatch, colours[i % colours.Length], at, sc, Yaw(rng));
        }
    }

    private static void Meadow(ContentKit kit, SceneObject root, Placer p, Random rng, int v, Func<int, int> n)
    {
        Ponds(kit, root, p, rng, v == 2 ? 2 : 1);
        // Ponds and hills go first because they need the widest free circles; after the groves
        // they would often find none. Variant 1 gets three hills, the others two.
        Hills(kit, root, p, rng, kit.Land[0], 2 + v % 2);
        Flowers(kit, root, p, rng, n(8), Inner + 12f);
        Scatter(root, p, rng, "Baum1", kit.RoundGrove, kit.Baum1, n(7), 1.3f, 1.6f);
        Scatter(root, p, rng, "Baum1", kit.RoundGrove2, kit.Baum1, n(4), 1.3f, 1.6f);
        Scatter(root, p, rng, "Baum1", kit.RoundTree, kit.Baum1, n(6), 1.5f, 2f, Inner, Inner + 10f);
        Scatter(root, p, rng, "Baum3", kit.PoplarGrove, kit.Baum3, n(4), 1.2f, 1.5f);
        Scatter(root, p, rng, "Bush", kit.BushPatch, kit.Baum1, n(5), 1.1f, 1.4f);
        Scatter(root, p, rng, "Rock", kit.RockPile, kit.Objects, n(3), 1.1f, 1.6f);
    }

    private static void Farm(ContentKit kit, SceneObject root, Placer p, Random rng, int v, Func<int, int> n)
    {
        // Variant 0 puts the houses on the left and variant 1 on the right. For variant 2 the 0
        // lets Take choose a side for each house.
        float houseSide = v switch { 0 => -1f, 1 => 1f, _ => 0f };
        // Fence runs along the lane on both sides.
        foreach (float side in new[] { -1f, 1f })
        {
            float z0 = Range(rng, -70f, 10f);
            for (int i = 0; i < n(5); i++)
            {
                var at = new Vector3(side * (Inner + 1.2f), LandTop, z0 + i * 4f);
                // The sections stand at fixed steps of 4, so their spots are blocked rather than
                // sought, and this comes before the houses so that those keep clear of the fence.
                p.Block(at, 2f);
                Show(root, "Fence", kit.Fence, kit.Objects, at, 1f, 90f);
            }
        }
        int[] kinds = [0, 2, 0, 1, 2, 0];
        for (int i = 0; i < n(6); i++)
        {
            int kind = kinds[i % kinds.Length];
            if (p.Take(HouseRadius[kind] * 1.3f, out var at, Inner + 3f, Inner + 30f, houseSide))
                House(kit, root, kind, at, rng.Next(4) * 90f + Range(rng, -8f, 8f), 1.3f);
        }
        // A crop field: long rows of green and ripe yellow.
        float fs = houseSide == 0 ? p.Side() : -houseSide;
        float fz = Range(rng, -50f, 50f);
        // The field is reserved as one circle covering |x| 31 to 61, and the hay, silos, trees and
        // hills that follow avoid it. With five rows, their centres run from 38 to 52.4.
        p.Block(new Vector3(fs * 46f, 0, fz), 15f);
        for (int r = 0; r < n(5); r++)
            Show(root, "Crops", kit.Cube, r % 2 == 0 ? kit.Hay : kit.Green, new Vector3(fs * (38f + r * 3.6f), LandTop + 0.35f, fz), new Vector3(2.4f, 0.7f, 26f));
        for (int i = 0; i < n(6); i++)
            if (p.Take(1.8f, out var at, Inner + 2f))
                Show(root, "Hay", kit.Pillar, kit.Hay, at + new Vector3(0, 0.9f, 0), new Vector3(1.8f, 1.4f, 1.8f), new Vector3(0, Yaw(rng), 90f));
        for (int i = 0; i < n(2); i++)
            if (p.Take(2.4f, out var at, Inner + 4f, Inner + 30f))
            {
                Show(root, "Silo", kit.Pillar, kit.White, at, new Vector3(4f, 9f, 4f));
                Show(root, "SiloTop", kit.Dome, kit.Red, at + new Vector3(0, 9f, 0), new Vector3(4.2f, 3f, 4.2f));
            }
        Scatter(root, p, rng, "Baum1", kit.RoundGrove, kit.Baum1, n(5), 1.2f, 1.5f);
        Scatter(root, p, rng, "Baum3", kit.PoplarGrove, kit.Baum3, n(3), 1.2f, 1.5f);
        Scatter(root, p, rng, "Bush", kit.BushPatch, kit.Baum1, n(3), 1f, 1.3f);
        Hills(kit, root, p, rng, kit.Land[1], 2);
    }

    private static void Forest(ContentKit kit, SceneObject root, Placer p, Random rng, int v, Func<int, int> n)
    {
        Hills(kit, root, p, rng, kit.Land[2], 3);
        // The mushrooms come before the groves so that they still find room in the 10 units
        // nearest the lane.
        for (int i = 0; i < n(3); i++)
            if (p.Take(1.8f, out var at, Inner, Inner + 10f)) Mushroom(kit, root, at, Range(rng, 1f, 1.5f));
        Scatter(root, p, rng, "Baum2", kit.PineGrove, kit.Baum2, n(9), 1.3f, 1.7f);
        Scatter(root, p, rng, "Baum2", kit.PineGrove2, kit.Baum2, n(7), 1.2f, 1.5f, Inner, Outer);
        Scatter(root, p, rng, "Baum1", kit.RoundGrove2, kit.Baum1, n(5), 1.2f, 1.5f);
        Scatter(root, p, rng, "Baum2", kit.PineTree, kit.Baum2, n(5), 1.6f, 2.1f, Inner, Inner + 8f);
        Scatter(root, p, rng, "Rock", kit.RockPile, kit.Objects, n(4), 1.1f, 1.6f);
        for (int i = 0; i < n(3); i++)
            if (p.Take(4.5f, out var at))
                Show(root, "Log", kit.Pillar, kit.Wood, at + new Vector3(0, 0.55f, 0), new Vector3(1.1f, 4f, 1.1f), new Vector3(0, Yaw(rng), 90f));
        Scatter(root, p, rng, "Bush", kit.BushPatch, kit.Baum1, n(4), 1f, 1.3f);
        // This pond comes last and gets whatever room the trees leave, so it may be missing.
        if (v == 1) Ponds(kit, root, p, rng, 1);
    }

    private static void Beach(ContentKit kit, SceneObject root, Placer p, Random rng, int v, Func<int, int> n)
    {
        // Separates the two halves of this method: props on the sand use it as their outer limit,
        // and those on the water start beyond it.
        const float sandTo = Inner + 17f;
        float beachR = Footprint(kit.Canopies);
        for (int i = 0; i < n(5); i++)
            if (p.Take(beachR, out var at, Inner + 0.5f, sandTo))
            {
                // Canopies and poles are two meshes with different materials that form one prop,
                // so they must share position, scale and yaw.
                float yaw = Yaw(rng);
                Show(root, "Umbrellas", kit.Canopies, kit.Canvas, at, 1f, yaw);
                Show(root, "UmbrellaPoles", kit.Poles, kit.White, at, 1f, yaw);
            }
        for (int i = 0; i < n(3); i++)
            if (p.Take(2.4f, out var at, Inner + 1f, sandTo)) Umbrella(kit, root, at);
        for (int i = 0; i < n(4); i++)
            if (p.Take(1.5f, out var at, Inner + 1f, sandTo))
                Show(root, "Towel", kit.Cube, i % 2 == 0 ? kit.Cyan : kit.Yellow, at + new Vector3(0, 0.04f, 0), new Vector3(1.5f, 0.08f, 2.8f), new Vector3(0, Range(rng, -20f, 20f), 0));
        for (int i = 0; i < n(2); i++)
            if (p.Take(HouseRadius[0] * 0.8f, out var at, Inner + 4f, sandTo)) House(kit, root, 0, at, p.Side() * 90f, 0.8f);
        // The band is exactly as wide as the circle, so the tower always stands at Inner + 4 and
        // only its side and z vary.
        if (p.Take(2f, out var tower, Inner + 2f, Inner + 6f))
        {
            // A lifeguard's tower: a hut on stilts.
            Show(root, "TowerLegs", kit.Fence, kit.Wood, tower, new Vector3(0.6f, 3f, 1f), new Vector3(0, 90f, 0));
            Show(root, "TowerHut", kit.RoundedBox, kit.Red, tower + new Vector3(0, 4.8f, 0), new Vector3(2.6f, 1.8f, 2.6f));
            Show(root, "TowerRoof", kit.Pyramid, kit.White, tower + new Vector3(0, 5.7f, 0), new Vector3(3.8f, 1.4f, 3.8f), new Vector3(0, 45f, 0));
        }
        Scatter(root, p, rng, "Baum3", kit.PoplarGrove, kit.Baum3, n(4), 1.1f, 1.4f, Inner + 1f, sandTo);
        // Out on the water: small islands with trees, sailing boats, rocks and buoys.
        for (int i = 0; i < n(v == 1 ? 3 : 2); i++)
            if (p.Take(6f, out var at, sandTo + 6f, Outer - 2f))
            {
                // Sinking the dome by 0.6 puts its base at y -0.9, below the water surface at
                // -0.75, so the rim is covered and the islet rises out of the water.
                Show(root, "Islet", kit.Dome, kit.Sand, at + new Vector3(0, -0.6f, 0), new Vector3(11f, 2.4f, 11f));
                Show(root, "Baum1", kit.RoundGrove2, kit.Baum1, at + new Vector3(0, 0.3f, 0), 0.9f, Yaw(rng));
            }
        for (int i = 0; i < n(3); i++)
            if (p.Take(3.5f, out var at, sandTo + 4f, Outer - 4f))
            {
                float yaw = Range(rng, -25f, 25f);
                // Hull and sail are placed relative to this group, so both turn and move with it.
                // The group sits at y -0.85 and the hull reaches 0.3 below that, to -1.15, so it
                // dips 0.4 into the water.
                var boat = Group(root, "Boat", at + new Vector3(0, -0.55f, 0), yaw);
                Show(boat, "Hull", kit.RoundedBox, i % 2 == 0 ? kit.White : kit.Cyan, new Vector3(0, 0.2f, 0), new Vector3(2.2f, 1f, 5.5f));
                Show(boat, "Sail", kit.Pennant, i % 2 == 0 ? kit.Red : kit.Yellow, new Vector3(0, 3.4f, -1.6f), new Vector3(3.4f, 5f, 1f), new Vector3(0, -90f, 0));
            }
        // The rocks are lowered by 0.4 because Take returns the height of the land, while the
        // water lies 0.15 below it.
        Scatter(root, p, rng, "Rock", kit.RockPile, kit.Objects, n(3), 1f, 1.5f, sandTo + 2f, Outer, -0.4f);
        for (int i = 0; i < n(6); i++)
            if (p.Take(1f, out var at, sandTo + 1f, sandTo + 14f)) Show(root, "Buoy", kit.Ball12, i % 2 == 0 ? kit.Red : kit.White, at + new Vector3(0, -0.45f, 0), 1.1f);
        float side = p.Side();
        float pz = Range(rng, -60f, 60f);
        // Side and z are given, and the band of 6 leaves no play for radius 3, so x is exactly
        // sandTo and all the tries test the same spot. Take serves only as a check that the pier's
        // foot is free; the pier itself runs from sandTo - 1 to sandTo + 19.
        if (p.Take(3f, out _, sandTo - 3f, sandTo + 3f, side, pz))
            Show(root, "Pier", kit.Cube, kit.Wood, new Vector3(side * (sandTo + 9f), LandTop + 0.1f, pz), new Vector3(20f, 0.4f, 3f));
    }

    private static void SnowField(ContentKit kit, SceneObject root, Placer p, Random rng, int v, Func<int, int> n)
    {
        Ponds(kit, root, p, rng, v == 0 ? 2 : 1, kit.Ice);
        Hills(kit, root, p, rng, kit.Snow, 3);
        for (int i = 0; i < n(3); i++)
            if (p.Take(2f, out var at, Inner + 1f, Inner + 16f)) Snowman(kit, root, at, Range(rng, -30f, 30f));
        for (int i = 0; i < n(2); i++)
            if (p.Take(4f, out var at, Inner + 6f)) Show(root, "Igloo", kit.Dome, kit.Snow, at, new Vector3(7f, 5f, 7f));
        Scatter(root, p, rng, "Baum2", kit.PineGrove, kit.Baum2, n(9), 1.3f, 1.7f);
        Scatter(root, p, rng, "Baum2", kit.PineGrove2, kit.Baum2, n(4), 1.2f, 1.5f, Inner, Outer);
        Scatter(root, p, rng, "Baum2", kit.PineTree, kit.Baum2, n(4), 1.6f, 2f, Inner, Inner + 8f);
        for (int i = 0; i < n(7); i++)
        {
            float s = Range(rng, 1.6f, 3f);
            // The block is 1.1 s high but its centre is raised by only 0.35 s, so 0.2 s of it is
            // buried and the tilted block looks sunk into the snow. For s = 2 that is 0.4.
            if (p.Take(s, out var at))
                Show(root, "IceBlock", kit.Cube, kit.Ice, at + new Vector3(0, s * 0.35f, 0), new Vector3(s, s * 1.1f, s), new Vector3(Range(rng, -12f, 12f), Yaw(rng), Range(rng, -12f, 12f)));
        }
        Scatter(root, p, rng, "Rock", kit.RockPile, kit.Objects, n(3), 1f, 1.4f);
    }

    private static void Desert(ContentKit kit, SceneObject root, Placer p, Random rng, int v, Func<int, int> n)
    {
        for (int i = 0; i < n(v == 2 ? 3 : 2); i++)
        {
            float s = Range(rng, 14f, 22f);
            if (p.Take(s * 0.6f, out var at, Inner + 10f, Outer))
                Show(root, "Pyramid", kit.Pyramid, kit.Sand, at, new Vector3(s, s * 0.65f, s), new Vector3(0, 45f + Range(rng, -10f, 10f), 0));
        }
        // For variant 1 the first test ends the condition, so no spot is sought and no numbers are
        // drawn; that variant gets more mesas instead.
        if (v != 1 && p.Take(9f, out var oasis, Inner + 6f))
        {
            Pond(kit, root, oasis, new Vector2(11f, 15f));
            // The sign of x turns the offset outward, so this grove stands on the far side of the
            // pond and the next one on the lane side. Their origins lie about 8.2 and 8.8 from the
            // centre, inside the claimed radius of 9.
            Show(root, "Baum3", kit.PoplarGrove, kit.Baum3, oasis + new Vector3(6.5f * MathF.Sign(oasis.X), 0, 5f), 1.3f, Yaw(rng));
            Show(root, "Baum3", kit.PoplarGrove, kit.Baum3, oasis + new Vector3(-6.5f * MathF.Sign(oasis.X), 0, -6f), 1.2f, Yaw(rng));
        }
        for (int i = 0; i < n(v == 1 ? 4 : 2); i++)
        {
            var size = new Vector3(Range(rng, 10f, 16f), Range(rng, 5f, 9f), Range(rng, 12f, 20f));
            if (p.Take(MathF.Max(size.X, size.Z) / 2f, out var at, Inner + 6f, Outer))
                Show(root, "Mesa", kit.Pillar8, kit.Objects, at + new Vector3(0, -0.3f, 0), size, new Vector3(0, Yaw(rng), 0));
        }
        Scatter(root, p, rng, "Cactus", kit.CactusGroup, kit.CactusGreen, n(8), 1f, 1.4f);
        Scatter(root, p, rng, "Cactus", kit.Cactus, kit.CactusGreen, n(6), 1.1f, 1.6f, Inner, Inner + 10f);
        Scatter(root, p, rng, "Rock", kit.RockPile, kit.Objects, n(5), 1f, 1.6f);
        for (int i = 0; i < n(6); i++)
        {
            float s = Range(rng, 9f, 16f);
            // The radius of 0.8 s is half the dune's length of 1.6 s. Dunes come last because such
            // wide circles would take the room of the cacti and rocks.
            if (p.Take(s * 0.8f, out var at, Inner + 3f, Outer))
                Show(root, "Dune", kit.Dome, kit.Sand, at + new Vector3(0, -0.1f, 0), new Vector3(s, s * 0.24f, s * 1.6f));
        }
    }

    private static void Town(ContentKit kit, SceneObject root, Placer p, Random rng, int v, Func<int, int> n)
    {
        // A street of houses facing the lane on each side, with trees and lamps in front.
        foreach (float side in new[] { -1f, 1f })
        {
            Show(root, "Street", kit.Cube, kit.EnemyDark, new Vector3(side * (Inner + 3.5f), LandTop + 0.01f, (p.ZMin + p.ZMax) / 2f), new Vector3(4f, 0.04f, p.ZMax - p.ZMin - 1f));
            float z = p.ZMin + 8f + Range(rng, 0f, 6f);
            // The count grows with the length of the stretch, 2 * HalfLength being the normal one:
            // 7 houses a side there, and up to 21 on the end piece (10 * 415 / 200 = 20.75). The
            // row also stops 12 before the far end.
            for (int i = 0; i < n(7) * (p.ZMax - p.ZMin) / (2f * HalfLength) && z < p.ZMax - 12f; i++)
            {
                // The shift by side and variant makes facing rows, and neighbouring variants,
                // start with different houses: variant 0 begins with 0, 1, 2 on the left and 1, 2,
                // 0 on the right.
                int kind = (i + (side > 0 ? 1 : 0) + v) % 3;
                float r = HouseRadius[kind] * 1.3f;
                // Here z is the near edge of the plot, so the house's centre is one radius further
                // on. After it, z moves past the full diameter plus a gap of 4 to 10, which keeps
                // the row from overlapping without asking the Placer.
                var at = new Vector3(side * (Inner + 10f + Range(rng, 0f, 2f)), LandTop, z + r);
                p.Block(at, r);
                House(kit, root, kind, at, side > 0 ? -90f : 90f, 1.3f);
                z += r * 2f + Range(rng, 4f, 10f);
            }
        }
        for (int i = 0; i < n(6); i++)
            if (p.Take(1f, out var at, Inner + 0.5f, Inner + 1.5f)) LampPost(kit, root, at);
        Scatter(root, p, rng, "Baum1", kit.RoundTree, kit.Baum1, n(8), 1.2f, 1.5f, Inner + 5.5f, Inner + 9f);
        if (p.Take(5f, out var f, Inner + 20f))
        {
            Show(root, "FountainBowl", kit.Pillar, kit.Objects, f, new Vector3(8f, 0.9f, 8f));
            // The water disc sits at 0.9, the height of the bowl, and is 1 narrower, which leaves
            // a rim of 0.5 around it.
            Show(root, "FountainWater", kit.Pillar, kit.Water, f + new Vector3(0, 0.9f, 0), new Vector3(7f, 0.05f, 7f));
            Show(root, "FountainSpout", kit.Pillar8, kit.Objects, f, new Vector3(0.8f, 2.8f, 0.8f));
        }
        Scatter(root, p, rng, "Baum3", kit.PoplarGrove, kit.Baum3, n(4), 1.1f, 1.4f, Inner + 18f, Outer);
        Scatter(root, p, rng, "Baum1", kit.RoundGrove, kit.Baum1, n(4), 1.1f, 1.4f, Inner + 18f, Outer);
    }
}
