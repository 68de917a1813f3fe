/*
 * Creates the surfaces and shapes of the level content in one object, so users share the same
 * instances. Field initialisers build the single props first, and the constructor then merges some
 * of them into groves and patches, which is why a cluster can take a tree or rock as input.
 * Textures are made before the materials that start with them. Where a prop has several looks, the
 * textures sit in lists and the material begins on one entry, so a look is changed by giving that
 * material another entry.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using static Game.TexturePainter;
using Foliage = Game.ContentTextures.Foliage;
using HouseStyle = Game.ContentTextures.HouseStyle;

namespace Game;

/// <summary>Every texture, material and mesh of the level content, made once per process.</summary>
internal sealed class ContentKit
{
    // ---- shared surfaces the game tints per environment ----
    public readonly Material Water, Ground, Bridge, Marking, BonusLineGround, BonusLineMarking;
    /// <summary>
    /// One material for many objects: replacing its texture changes the look of everything drawn
    /// with it.
    /// </summary>
    public readonly Material Objects;
    public readonly Texture2D TNormal, TDark, TOrange, TPink, TIce, TBlue;
    public readonly Material Haus1, Haus2, Haus3;
    /// <summary>
    /// The index is the house type, not the colour: entry 0 goes with Haus1, 1 with Haus2 and 2
    /// with Haus3. To recolour a house, take the same index from another list.
    /// </summary>
    public readonly List<Texture2D> TxtRed, TxtOrange, TxtYellow, TxtLila;
    public readonly Material Baum1, Baum2, Baum3;
    /// <summary>
    /// The index is the foliage look, in the same order for the three tree types, so one number
    /// dresses them alike.
    /// </summary>
    public readonly List<Texture2D> TxtBaum1, TxtBaum2, TxtBaum3;
    /// <summary>
    /// Runs parallel to Land: the same index in both lists means the same scenery.
    /// </summary>
    public readonly List<Material> GroundMaterials;
    /// <summary>The land beside the lane in each decoration set (a shade apart from the lane's ground).</summary>
    public readonly List<Material> Land;

    // ---- balls and pickups ----
    public readonly Material Ball, Crystal;
    public readonly Mesh Sphere, CrystalMesh;
    public readonly List<Mesh> BallMeshes;

    // ---- meshes ----
    public readonly Mesh Cube = Primitives.Cube();
    public readonly Mesh Ball12 = Primitives.Sphere(12), Cylinder = Primitives.Cylinder(14);
    public readonly Mesh Pillar = ContentMeshes.Pillar(14), Pillar8 = ContentMeshes.Pillar(8);
    /// <summary>
    /// The pyramid is a cone with four segments; faceted turns smooth shading off, so its sides
    /// look flat instead of blending round the edges.
    /// </summary>
    public readonly Mesh Cone = ContentMeshes.Cone(14), Pyramid = ContentMeshes.Cone(4, faceted: true);
    public readonly Mesh Dome = ContentMeshes.Dome();
    public readonly Mesh House1, House2, House3;
    public readonly Mesh RoundTree = ContentMeshes.RoundTree(), PineTree = ContentMeshes.PineTree(), Poplar = ContentMeshes.Poplar(), Bush = ContentMeshes.Bush();
    /// <summary>
    /// The number is the seed of the surface jitter, so each rock keeps its own shape from run to
    /// run. The first is also the prop of RockPile.
    /// </summary>
    public readonly Mesh[] Rocks = [ContentMeshes.Rock(7), ContentMeshes.Rock(19), ContentMeshes.Rock(42)];
    public readonly Mesh Fence = ContentMeshes.Fence(), LampPost = ContentMeshes.LampPost(), Cactus = ContentMeshes.Cactus();
    // Groves and patches: several props merged so a dense scenery stays at few renderers.
    public readonly Mesh RoundGrove, RoundGrove2, PineGrove, PineGrove2, PoplarGrove, BushPatch, FlowerPatch, RockPile, CactusGroup, Canopies, Poles;
    /// <summary>
    /// Size 1 with radius 0.22 leaves a flat middle from -0.28 to 0.28 on each face; the ball
    /// version below uses the smaller default size of 0.92.
    /// </summary>
    public readonly Mesh RoundedBox = ContentMeshes.RoundedCube(1f, 0.22f), Saw = ContentMeshes.SawBlade();
    /// <summary>
    /// The band is 0.08 of the outer radius thick: scaled to an outer radius of 5, the opening has
    /// a radius of 4.6.
    /// </summary>
    public readonly Mesh Pennant = ContentMeshes.Pennant(), Arch = ContentMeshes.Arch(ArchInner, 1f, 24);
    /// <summary>Inner radius of the arch mesh as a share of its outer radius.</summary>
    public const float ArchInner = 0.92f;

    // ---- fixed colours of props ----
    public readonly Material EnemyRed, EnemyPurple, EnemyOrange, EnemyDark, EyeWhite, EyeBlack, Steel;
    public readonly Material Bomb, Fuse, BombCap;
    public readonly Material FlowerPink, FlowerYellow, FlowerWhite, FlowerPurple, Hay, CactusGreen, Snow, Ice, Sand, Canvas, Wood, Glow;
    public readonly Material Finish, Red, Yellow, Cyan, Green, Pink, Violet, White, Orange;

    public ContentKit()
    {
        // The numbers are copies, disc radius, smallest and largest scale, and seed. The first
        // copy stands in the centre; the others look for a spot more than 0.55 of the radius from
        // those already placed, here 2.31 units, and after 30 tries take the last one. The fixed
        // seed repeats the same grove in every run.
        RoundGrove = ContentMeshes.Cluster("RoundGrove", RoundTree, 4, 4.2f, 0.8f, 1.15f, 1);
        RoundGrove2 = ContentMeshes.Cluster("RoundGrove2", RoundTree, 3, 3.4f, 0.75f, 1.2f, 2);
        PineGrove = ContentMeshes.Cluster("PineGrove", PineTree, 5, 4.6f, 0.75f, 1.25f, 3);
        PineGrove2 = ContentMeshes.Cluster("PineGrove2", PineTree, 7, 6.5f, 0.7f, 1.3f, 4);
        PoplarGrove = ContentMeshes.Cluster("PoplarGrove", Poplar, 3, 3f, 0.85f, 1.15f, 5);
        BushPatch = ContentMeshes.Cluster("BushPatch", Bush, 3, 2.8f, 0.7f, 1.1f, 6);
        FlowerPatch = ContentMeshes.Cluster("FlowerPatch", ContentMeshes.Blossom(), 9, 2.2f, 0.7f, 1.1f, 7);
        RockPile = ContentMeshes.Cluster("RockPile", Rocks[0], 3, 2.4f, 0.55f, 1.2f, 8);
        CactusGroup = ContentMeshes.Cluster("CactusGroup", Cactus, 3, 3.2f, 0.7f, 1.15f, 9);
        Canopies = ContentMeshes.Cluster("Canopies", ContentMeshes.UmbrellaPart(true), 5, 6.5f, 0.9f, 1.15f, 10);
        // Count, radius, scales and seed must stay equal to those of Canopies. The scatter draws
        // its random numbers without regard to the prop, so equal arguments put each pole under
        // its canopy at the same size. Before scaling, a pole is 3 high and a canopy spans 2.6 to
        // 3.5, so the pole ends inside it.
        Poles = ContentMeshes.Cluster("Poles", ContentMeshes.UmbrellaPart(false), 5, 6.5f, 0.9f, 1.15f, 10);

        // Balls: one hot pink that stands out on every scenery's ground (greens, sand, snow, orange, grey-blue).
        Ball = new Material("Ball", Hex(0xFF2E93)) { Emission = new Color(0.12f, 0f, 0.05f) };
        Sphere = Primitives.Sphere(16);
        // Sphere has to be assigned before this list, or the first entry would be null. The order
        // is what tells the shapes apart, so add new ones at the end.
        BallMeshes = [Sphere, ContentMeshes.RoundedCube(), ContentMeshes.GemCube(), ContentMeshes.Puck(), ContentMeshes.LowPolySphere()];
        Crystal = new Material("Crystal", Hex(0x4CD8FF)) { Emission = new Color(0.06f, 0.2f, 0.3f) };
        CrystalMesh = ContentMeshes.Crystal();

        // One noise texture serves Ground, the seven scenery grounds, the seven lands and Sand;
        // these differ in colour and texture scale, so repainting the noise changes them all.
        var groundNoise = ContentTextures.GroundNoise();
        Ground = new Material("Ground", Color.White) { MainTexture = groundNoise, TextureScale = new Vector2(3, 20) };
        Water = new Material("Water", Color.White) { MainTexture = ContentTextures.Ripples(), TextureScale = new Vector2(6, 6) };
        Bridge = new Material("Bridge", Color.White) { MainTexture = ContentTextures.Planks(), TextureScale = new Vector2(1, 3) };
        Marking = new Material("Marking", Color.White);
        BonusLineGround = new Material("BonusLineGround", Hex(0xF4F0FF)) { MainTexture = ContentTextures.RunwayTiles(), TextureScale = new Vector2(5, 52) };
        BonusLineMarking = new Material("BonusLineMarking", Hex(0x8E5CF7));

        // Stone looks for the shared object material, one per environment.
        TNormal = ContentTextures.Stone("TNormal", Hex(0xC9C2B6), Hex(0x8F877C), 501);
        TDark = ContentTextures.Stone("TDark", Hex(0x77808E), Hex(0x464D5A), 502);
        TOrange = ContentTextures.Stone("TOrange", Hex(0xF7B56A), Hex(0xC9773A), 503);
        TPink = ContentTextures.Stone("TPink", Hex(0xF7A8CF), Hex(0xC56E9E), 504);
        TIce = ContentTextures.Stone("TIce", Hex(0xE6F6FF), Hex(0x9CCBEA), 505);
        TBlue = ContentTextures.Stone("TBlue", Hex(0x8FB7FF), Hex(0x4F73C8), 506);
        // Starts on the normal stone, which must exist by now; the other five are kept in fields
        // to be swapped in.
        Objects = new Material("Objects", Color.White) { MainTexture = TNormal };

        // Houses: four colour sets (roof colour, wall tint), one texture per house type.
        List<Texture2D> HouseSet(string set, Color roof, Color wall, Color accent, int seed) =>
        [
            ContentTextures.House($"{set}1", Hex(0xFFF6E8), roof, Color.White, HouseStyle.Cottage, seed),
            ContentTextures.House($"{set}2", wall, Shade(roof, 0.8f), Color.White, HouseStyle.Tall, seed + 10),
            ContentTextures.House($"{set}3", accent, Shade(roof, 0.62f), Hex(0xFFF6E8), HouseStyle.Wide, seed + 20),
        ];
        // Each set uses its seed, seed + 10 and seed + 20, here 601, 611 and 621. The sets start
        // 30 apart, so the twelve houses have different seeds.
        TxtRed = HouseSet("Red", Hex(0xF0433A), Hex(0xFFC2B8), Hex(0xD9382F), 601);
        TxtOrange = HouseSet("Orange", Hex(0xFF8A1E), Hex(0xFFD6A8), Hex(0xF07B12), 631);
        TxtYellow = HouseSet("Yellow", Hex(0xFFC400), Hex(0xFFEFA3), Hex(0xF2B100), 661);
        TxtLila = HouseSet("Lila", Hex(0x9A62F0), Hex(0xDCC8FF), Hex(0x8650E0), 691);
        Haus1 = new Material("Haus1", Color.White) { MainTexture = TxtRed[0] };
        Haus2 = new Material("Haus2", Color.White) { MainTexture = TxtRed[1] };
        Haus3 = new Material("Haus3", Color.White) { MainTexture = TxtRed[2] };
        // The roof slope carries on past the walls, so the eave hangs below the wall top: the
        // ridge is at 3 + 2 = 5 and the eave at 3 - 2 * 0.5 / 2 = 2.5.
        House1 = ContentMeshes.House("House1", 5f, 4f, 3f, 2f, 0.5f, chimney: true);
        House2 = ContentMeshes.House("House2", 4f, 4f, 5.6f, 2.4f, 0.4f, chimney: false);
        // Roof tiles repeat by half the width, rounded with halves going to the even number: 3.5
        // becomes 4 here, while House1's 2.5 becomes 2.
        House3 = ContentMeshes.House("House3", 7f, 5f, 3.4f, 1.5f, 0.45f, chimney: false);

        // Trees: five foliage looks per tree (0 autumn, 1 deep green, 2 blossom, 3 fresh green, 4 snowy).
        var bark = (Hex(0x8A5A34), Hex(0x6A4224));
        // Used by the snowy look at index 4, which also passes one more colour than the other
        // looks do.
        var greyBark = (Hex(0x8C7B6E), Hex(0x645548));
        Foliage[] round =
        [
            new(Hex(0xFF8C1A), Hex(0xE8590C), Hex(0xFFD23F), bark.Item1, bark.Item2),
            new(Hex(0x2FA64A), Hex(0x1D7F37), Hex(0x55C96A), bark.Item1, bark.Item2),
            new(Hex(0xFF9CCF), Hex(0xF065AE), Hex(0xFFFFFF), bark.Item1, bark.Item2),
            new(Hex(0x72D64B), Hex(0x4BB336), Hex(0xC9F26B), bark.Item1, bark.Item2),
            new(Hex(0x5FB37A), Hex(0x3E8F5E), Hex(0xFFFFFF), greyBark.Item1, greyBark.Item2, Hex(0xF4FAFF)),
        ];
        Foliage[] pine =
        [
            new(Hex(0xE86A12), Hex(0xB8480A), Hex(0xFFB43F), bark.Item1, bark.Item2),
            new(Hex(0x1F8A45), Hex(0x12663A), Hex(0x34A85A), bark.Item1, bark.Item2),
            new(Hex(0xF07FC0), Hex(0xC9559B), Hex(0xFFE0F0), bark.Item1, bark.Item2),
            new(Hex(0x3FBF5A), Hex(0x2A9446), Hex(0x8FE36E), bark.Item1, bark.Item2),
            new(Hex(0x2F8A5A), Hex(0x1F6A45), Hex(0xFFFFFF), greyBark.Item1, greyBark.Item2, Hex(0xF4FAFF)),
        ];
        Foliage[] poplar =
        [
            new(Hex(0xFFB020), Hex(0xF08A10), Hex(0xFFE27A), bark.Item1, bark.Item2),
            new(Hex(0x3BAE55), Hex(0x25883F), Hex(0x6BD07A), bark.Item1, bark.Item2),
            new(Hex(0xC98BFF), Hex(0xA865F0), Hex(0xFFFFFF), bark.Item1, bark.Item2),
            new(Hex(0x9BE04F), Hex(0x6FC23A), Hex(0xE2F78A), bark.Item1, bark.Item2),
            new(Hex(0x78BFA0), Hex(0x559C80), Hex(0xFFFFFF), greyBark.Item1, greyBark.Item2, Hex(0xF4FAFF)),
        ];
        // Seeds run 700 to 740 here, 800 to 840 for the pines and 900 to 940 for the poplars, so
        // no two tree textures share one.
        TxtBaum1 = round.Select((f, i) => ContentTextures.Tree($"Baum1_{i}", f, 700 + i * 10)).ToList();
        TxtBaum2 = pine.Select((f, i) => ContentTextures.Tree($"Baum2_{i}", f, 800 + i * 10)).ToList();
        TxtBaum3 = poplar.Select((f, i) => ContentTextures.Tree($"Baum3_{i}", f, 900 + i * 10)).ToList();
        // Trees start on index 3, the fresh green look.
        Baum1 = new Material("Baum1", Color.White) { MainTexture = TxtBaum1[3] };
        Baum2 = new Material("Baum2", Color.White) { MainTexture = TxtBaum2[3] };
        Baum3 = new Material("Baum3", Color.White) { MainTexture = TxtBaum3[3] };

        // Grounds of the seven island sceneries: meadow, farm, forest, beach, snow, desert, town.
        uint[] grounds = [0x7CD957, 0xB9DB4E, 0x45B45E, 0xFFE08A, 0xEAF5FF, 0xF5AD5F, 0xBFC8DA];
        uint[] lands = [0x5FC443, 0x98C23C, 0x2F9A4B, 0xFFD36E, 0xDCEBFA, 0xE89848, 0x9FAFC6];
        // Names, grounds and lands are matched by position and must stay equally long: a colour
        // without a name would throw while the lists are built. Index 4, for example, gives
        // GroundSnow and LandSnow.
        string[] names = ["Meadow", "Farm", "Forest", "Beach", "Snow", "Desert", "Town"];
        GroundMaterials = grounds.Select((c, i) => new Material($"Ground{names[i]}", Hex(c)) { MainTexture = groundNoise, TextureScale = new Vector2(4, 20) }).ToList();
        Land = lands.Select((c, i) => new Material($"Land{names[i]}", Hex(c)) { MainTexture = groundNoise, TextureScale = new Vector2(5, 18) }).ToList();

        EnemyRed = new Material("EnemyRed", Hex(0xF2343F));
        EnemyPurple = new Material("EnemyPurple", Hex(0xA040FF)) { Emission = new Color(0.08f, 0.02f, 0.14f) };
        EnemyOrange = new Material("EnemyOrange", Hex(0xFF7A12));
        EnemyDark = new Material("EnemyDark", Hex(0x2E2A3A));
        EyeWhite = new Material("EyeWhite", Color.White);
        EyeBlack = new Material("EyeBlack", Hex(0x15131C));
        Steel = new Material("Steel", Hex(0xC9D2E0));
        Bomb = new Material("Bomb", Hex(0x23222B));
        Fuse = new Material("Fuse", Hex(0xE8D2A0));
        BombCap = new Material("BombCap", Hex(0xFF2A2A)) { Emission = new Color(0.45f, 0.05f, 0.02f) };

        FlowerPink = new Material("FlowerPink", Hex(0xFF5FAE));
        FlowerYellow = new Material("FlowerYellow", Hex(0xFFE03A));
        FlowerWhite = new Material("FlowerWhite", Hex(0xFFFFFF));
        FlowerPurple = new Material("FlowerPurple", Hex(0xB070FF));
        Hay = new Material("Hay", Hex(0xF3CF5A));
        // The material is called Cactus, unlike its field, which matters to a lookup by name.
        CactusGreen = new Material("Cactus", Hex(0x3DAE5A));
        Snow = new Material("Snow", Hex(0xF7FBFF));
        Ice = new Material("Ice", Hex(0xA8E6FF)) { Emission = new Color(0.05f, 0.1f, 0.14f) };
        Sand = new Material("Sand", Hex(0xFFE3A0)) { MainTexture = groundNoise, TextureScale = new Vector2(4, 4) };
        Canvas = new Material("Canvas", Color.White) { MainTexture = ContentTextures.Stripes("CanvasStripes", Hex(0xFF4F7A), Color.White, 32) };
        Wood = new Material("Wood", Hex(0xB9804A)) { MainTexture = ContentTextures.Planks() };
        Glow = new Material("Glow", Hex(0xFFF2B0)) { Emission = new Color(0.5f, 0.45f, 0.25f) };

        // Unlit, so the chequered pattern keeps its brightness whatever the scene's lighting.
        Finish = new Material("Finish", Color.White) { MainTexture = ContentTextures.Checker(16, 2, Color.White, Hex(0x1C1A24)), Unlit = true };
        Red = new Material("Red", Hex(0xFF3B4E));
        Orange = new Material("Orange", Hex(0xFF8A1E));
        Yellow = new Material("Yellow", Hex(0xFFD23F));
        Green = new Material("Green", Hex(0x35C759));
        Cyan = new Material("Cyan", Hex(0x2FD4FF));
        Pink = new Material("Pink", Hex(0xFF5FAE));
        Violet = new Material("Violet", Hex(0x8E5CF7));
        // The same colour as Marking and FlowerWhite but a material of its own, so tinting the
        // lane markings leaves it white.
        White = new Material("White", Hex(0xFFFFFF));
    }
}
