using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using static Game.ContentParts;

namespace Game;

/// <summary>The islands of scene 1 as an editor would hold them: seven islands on a ring round the camera pivot,
/// each with its ground and its pieces (houses, trees, a lighthouse, a pier, boats…), and the island map, a large
/// island far away with its landmarks. Pieces and landmarks are built hidden; the screens show what is built.</summary>
internal static partial class IslandModels
{
    /// <summary>Distance of each island's centre from the camera pivot.</summary>
    public const float Ring = 62f;
    /// <summary>Height of an island's plateau above the sea, where its pieces stand.</summary>
    public const float G = IslandGeometry.Plateau;
    /// <summary>Where the island map lies, far enough that neither screen's camera sees the other's world.</summary>
    public static readonly Vector3 MapCentre = new(4000f, 0f, 0f);

    public static readonly string[] IslandNames =
        ["MEADOW ISLAND", "FARM ISLAND", "FOREST ISLAND", "BEACH ISLAND", "SNOW ISLAND", "DESERT ISLAND", "TOWN ISLAND"];

    /// <summary>Materials of their own: the level's shared ones are retextured for each environment.</summary>
    private sealed class Mats
    {
        public readonly Material Sea, Shallow, Stone, DesertStone, Fire, Marker, Spot, Dark, Beak;
        public readonly Material Cottage, Barn, Farmhouse, BeachHut, Cabin, TownA, TownB, TownC, Castle;
        public readonly Material RoundTree, Pine, SnowPine, Poplar, Palm, Trunk;

        public Mats(ContentKit k)
        {
            Sea = new Material("IslandSea", UiKit.Hex(0x36B2E8)) { MainTexture = k.Water.MainTexture, TextureScale = new Vector2(60, 60) };
            Shallow = new Material("IslandShallow", UiKit.Hex(0x8AE6F2)) { MainTexture = k.Water.MainTexture, TextureScale = new Vector2(4, 4) };
            Stone = new Material("IslandStone", Color.White) { MainTexture = k.TNormal };
            DesertStone = new Material("IslandDesertStone", Color.White) { MainTexture = k.TOrange };
            Fire = new Material("IslandFire", UiKit.Hex(0xFF8A1E)) { Emission = new Color(0.7f, 0.3f, 0.05f) };
            Marker = new Material("IslandMarker", UiKit.Hex(0xFFD23F)) { Emission = new Color(0.55f, 0.45f, 0.1f) };
            Spot = new Material("IslandSpot", new Color(1f, 0.86f, 0.25f, 0.6f)) { Transparent = true, Emission = new Color(0.3f, 0.25f, 0.05f) };
            Dark = new Material("IslandDark", UiKit.Hex(0x2A2838));
            Beak = new Material("IslandBeak", UiKit.Hex(0xFF9F1C));
            Material Tex(string n, Texture2D t) => new(n, Color.White) { MainTexture = t };
            Cottage = Tex("IslandCottage", k.TxtRed[0]);
            Barn = Tex("IslandBarn", k.TxtRed[1]);
            Farmhouse = Tex("IslandFarmhouse", k.TxtOrange[2]);
            BeachHut = Tex("IslandBeachHut", k.TxtYellow[0]);
            Cabin = Tex("IslandCabin", k.TxtLila[0]);
            TownA = Tex("IslandTownA", k.TxtOrange[1]);
            TownB = Tex("IslandTownB", k.TxtYellow[2]);
            TownC = Tex("IslandTownC", k.TxtLila[1]);
            Castle = Tex("IslandCastle", k.TDark);
            RoundTree = Tex("IslandRoundTree", k.TxtBaum1[3]);
            Pine = Tex("IslandPine", k.TxtBaum2[1]);
            SnowPine = Tex("IslandSnowPine", k.TxtBaum2[4]);
            Poplar = Tex("IslandPoplar", k.TxtBaum3[1]);
            Palm = new Material("IslandPalm", UiKit.Hex(0x3DBE4F));
            Trunk = new Material("IslandTrunk", UiKit.Hex(0x9A6A3E));
        }
    }

    private static Mats? mats;
    private static ContentKit K => LevelContent.Kit;
    private static Mats M => mats ??= new Mats(LevelContent.Kit);

    public static Material SeaMaterial => M.Sea;

    /// <summary>The sea, the seven islands' grounds and the islands themselves (whose children are exactly their
    /// pieces, all hidden), under one root. Island k sits at yaw <paramref name="angles"/>[k] from the pivot.</summary>
    public static SceneObject[] BuildIslands(SceneObject root, int[] angles)
    {
        Show(root, "Sea", K.Cube, M.Sea, new Vector3(0, -1f, 0), new Vector3(900f, 2f, 900f));
        var burst = Burst(root);
        var islands = new SceneObject[7];
        for (int k = 0; k < 7; k++)
        {
            float yaw = angles[k];
            var at = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad)) * Ring;
            // The ground is a sibling of the island, so the island's children are its pieces and nothing else.
            Ground(Group(root, $"Ground {k}", at, yaw), k);
            var island = Group(root, $"Island {k}", at, yaw);
            Pieces(island, k);
            foreach (var piece in island.Transform.Children)
            {
                Recentre(piece);
                piece.Owner.AddComponent<PiecePop>().burst = burst;
                piece.Owner.SetActive(false);
            }
            islands[k] = island;
        }
        return islands;
    }

    /// <summary>An island's ground: a shallow ring of light water, a sand beach and the plateau in the island's
    /// scenery colour. Its -Z side faces the pivot, that is the camera.</summary>
    private static void Ground(SceneObject g, int k)
    {
        Show(g, "Shallows", K.Pillar, M.Shallow, new Vector3(0, -0.3f, 0), new Vector3(36f, 0.32f, 34f));
        Show(g, "Beach", K.Pillar, K.Sand, new Vector3(0, -0.5f, 0), new Vector3(29f, 1.1f, 27f));
        var top = k switch { 3 => K.Sand, 4 => K.Snow, _ => K.GroundMaterials[k] };
        Show(g, "Plateau", K.Pillar, top, new Vector3(0.6f, -0.2f, 1.2f), new Vector3(24f, G + 0.2f, 22f));
        if (k == 3) Show(g, "Dune", K.Dome, K.Sand, new Vector3(4f, G - 0.3f, 6f), new Vector3(9f, 1.6f, 7f));
        if (k == 4) Show(g, "Drift", K.Dome, K.Snow, new Vector3(-5f, G - 0.3f, 7f), new Vector3(8f, 2f, 6f));
        Show(g, "Rock", K.Rocks[1], M.Stone, new Vector3(-12.5f, 0f, 3f), 1.6f, 30f);
        Show(g, "Rock", K.Rocks[2], M.Stone, new Vector3(12f, 0f, -5f), 1.2f, 70f);
    }

    private static SceneObject Piece(SceneObject island, string name) => new(name, island.Transform);

    /// <summary>Moves a piece's origin to the middle of its parts on the ground, so it pops up where it stands
    /// and the marker finds it.</summary>
    private static void Recentre(Transform piece)
    {
        if (piece.ChildCount == 0) return;
        var c = Vector3.Zero;
        foreach (var part in piece.Children) c += part.LocalPosition;
        c /= piece.ChildCount;
        c.Y = 0f;
        piece.LocalPosition += c;
        foreach (var part in piece.Children) part.LocalPosition -= c;
    }

    /// <summary>Island k's pieces, in the order they are built: 6, 7, 6, 6, 7, 6 and 4 of them, so the island being
    /// built is also the scenery the levels are played in.</summary>
    private static void Pieces(SceneObject i, int k)
    {
        switch (k)
        {
            case 0: // meadow
                House(Piece(i, "Cottage"), K.House1, M.Cottage, new Vector3(-4f, G, 1f), 20f, 0.9f);
                Show(Piece(i, "Trees"), "Grove", K.RoundGrove, M.RoundTree, new Vector3(5.5f, G, 4.5f), 1f, 40f);
                Flowers(Piece(i, "Flowers"), new Vector3(1.5f, G, -5f));
                Pier(Piece(i, "Pier"), new Vector3(-7f, 0f, -12f), -20f, 9f, withBoat: true);
                Windmill(Piece(i, "Windmill"), new Vector3(-6f, G, 7.5f), -10f);
                Lighthouse(Piece(i, "Lighthouse"), new Vector3(9f, G, -3f), K.Red, K.White);
                break;
            case 1: // farm
                House(Piece(i, "Farmhouse"), K.House3, M.Farmhouse, new Vector3(-4.5f, G, 3f), 15f, 0.8f);
                House(Piece(i, "Barn"), K.House2, M.Barn, new Vector3(5f, G, 5f), -30f, 0.9f);
                Field(Piece(i, "Field"), new Vector3(-3f, G, -5f));
                HayBales(Piece(i, "HayBales"), new Vector3(4.5f, G, -4f));
                Silo(Piece(i, "Silo"), new Vector3(8.5f, G, 1f));
                Fences(Piece(i, "Fence"), new Vector3(0f, G, -9.5f));
                Tractor(Piece(i, "Tractor"), new Vector3(1.5f, G, 0.5f), 60f);
                break;
            case 2: // forest
                Show(Piece(i, "Pines"), "Grove", K.PineGrove, M.Pine, new Vector3(-5f, G, 4f), 1f, 10f);
                House(Piece(i, "Cabin"), K.House1, K.Wood, new Vector3(3f, G, 2f), -25f, 0.75f);
                LookoutTower(Piece(i, "Lookout"), new Vector3(7f, G, 6f));
                Campfire(Piece(i, "Campfire"), new Vector3(1f, G, -4f));
                Show(Piece(i, "MorePines"), "Grove", K.PineGrove2, M.Pine, new Vector3(-6f, G, -3f), 0.8f, 70f);
                Jetty(Piece(i, "Jetty"), new Vector3(8f, 0f, -11f), 25f);
                break;
            case 3: // beach
                Palms(Piece(i, "Palms"), new Vector3(-5f, G, 3f));
                Umbrellas(Piece(i, "Umbrellas"), new Vector3(1f, G, -5f));
                LifeguardTower(Piece(i, "LifeguardTower"), new Vector3(6f, G, -3f));
                House(Piece(i, "BeachHut"), K.House1, M.BeachHut, new Vector3(2f, G, 5f), 10f, 0.7f);
                Pier(Piece(i, "Pier"), new Vector3(-8f, 0f, -11f), -30f, 8f, withBoat: true);
                Lighthouse(Piece(i, "Lighthouse"), new Vector3(9f, G, 5f), K.Cyan, K.White);
                break;
            case 4: // snow
                Igloo(Piece(i, "Igloo"), new Vector3(-3.5f, G, 3f), 15f);
                Show(Piece(i, "SnowyPines"), "Grove", K.PineGrove, M.SnowPine, new Vector3(6f, G, 5f), 1f, 50f);
                Snowman(K, Piece(i, "Snowman"), new Vector3(1f, G, -4f), 10f);
                IceCrystals(Piece(i, "IceCrystals"), new Vector3(7f, G, -3f));
                House(Piece(i, "Cabin"), K.House2, M.Cabin, new Vector3(-7f, G, -2f), 30f, 0.65f);
                Flag(Piece(i, "Flag"), new Vector3(2f, G, 7f), K.Red);
                Penguins(Piece(i, "Penguins"), new Vector3(-3f, G, -7.5f));
                break;
            case 5: // desert
                Show(Piece(i, "Pyramid"), "Pyramid", K.Pyramid, K.Sand, new Vector3(2f, G - 0.1f, 5f), new Vector3(10f, 7f, 10f), new Vector3(0, 45f, 0));
                Show(Piece(i, "Cacti"), "Cacti", K.CactusGroup, K.CactusGreen, new Vector3(-6f, G, 2f), 1f, 20f);
                Tent(Piece(i, "Tent"), new Vector3(-2f, G, -4f));
                Oasis(Piece(i, "Oasis"), new Vector3(6f, G, -4f));
                Show(Piece(i, "Mesa"), "Mesa", K.Pillar8, M.DesertStone, new Vector3(-7f, G - 0.2f, 7f), new Vector3(5f, 3.6f, 4f), new Vector3(0, 20f, 0));
                Well(Piece(i, "Well"), new Vector3(2.5f, G, -0.5f));
                break;
            default: // town
                TownStreet(Piece(i, "Houses"), new Vector3(-1f, G, 4f));
                ClockTower(Piece(i, "ClockTower"), new Vector3(-6.5f, G, -2f));
                Lamps(Piece(i, "LampsAndTrees"), new Vector3(2f, G, -3.5f));
                Harbour(Piece(i, "Harbour"), new Vector3(6f, 0f, -11f));
                break;
        }
    }

    // ---- the island map ----

    /// <summary>The island map's world: sea and a large island with hills, and its landmarks in unlock order (all
    /// hidden). Returns the landmarks.</summary>
    public static SceneObject[] BuildMap(SceneObject root)
    {
        Show(root, "Sea", K.Cube, M.Sea, new Vector3(0, -1f, 0), new Vector3(900f, 2f, 900f));
        // The land is laid out at full size and shrunk as a whole; the landmarks keep their size, so they read
        // from the map's height.
        var g = Group(root, "Ground", Vector3.Zero, 0f, MapLand);
        Show(g, "Shallows", K.Pillar, M.Shallow, new Vector3(0, -0.3f, 0), new Vector3(86f, 0.32f, 96f));
        Show(g, "Beach", K.Pillar, K.Sand, new Vector3(0, -0.5f, 0), new Vector3(76f, 1.1f, 86f));
        Show(g, "Land", K.Pillar, K.GroundMaterials[0], new Vector3(-2f, -0.2f, 2f), new Vector3(66f, G + 0.2f, 76f));
        Show(g, "Meadow", K.Pillar, K.Land[2], new Vector3(-8f, -0.1f, 14f), new Vector3(30f, G + 0.25f, 28f));
        Show(g, "Hill", K.Dome, K.Land[0], new Vector3(12f, G - 0.3f, 18f), new Vector3(18f, 7f, 16f));
        Show(g, "Hill", K.Dome, K.Land[2], new Vector3(-16f, G - 0.3f, 26f), new Vector3(14f, 5f, 12f));
        Show(g, "Path", K.Cube, K.Sand, new Vector3(-2f, G + 0.02f, 0f), new Vector3(3f, 0.1f, 44f), new Vector3(0, 12f, 0));
        Show(g, "Path", K.Cube, K.Sand, new Vector3(4f, G + 0.02f, -6f), new Vector3(26f, 0.1f, 3f), new Vector3(0, -8f, 0));
        Show(g, "Rock", K.Rocks[1], M.Stone, new Vector3(-36f, 0f, -12f), 2.2f, 30f);
        Show(g, "Rock", K.Rocks[2], M.Stone, new Vector3(33f, 0f, 20f), 2f, 70f);
        Show(g, "Rock", K.Rocks[0], M.Stone, new Vector3(30f, 0f, -28f), 1.6f, 10f);

        var burst = Burst(root);
        var list = new List<SceneObject>();
        // A landmark at a spot of the full-size layout, standing on the land or floating on the sea.
        SceneObject Landmark(string name, float x, float z, bool onLand = true)
        {
            var o = new SceneObject(name, root.Transform);
            o.Transform.LocalPosition = new Vector3(x * MapLand, onLand ? G * MapLand : 0f, z * MapLand);
            o.Transform.LocalScale = new Vector3(1.5f);
            list.Add(o);
            return o;
        }
        House(Landmark("Camp", -6f, -18f), K.House1, M.Cottage, Vector3.Zero, 20f, 0.9f);
        Palms(Landmark("Palms", 16f, -22f), Vector3.Zero);
        Pier(Landmark("Pier", -38f, -14f, onLand: false), Vector3.Zero, -30f, 9f, withBoat: true);
        Windmill(Landmark("Windmill", -16f, 2f), Vector3.Zero, -10f);
        Lighthouse(Landmark("Lighthouse", 28f, -2f), Vector3.Zero, K.Red, K.White);
        Castle(Landmark("Castle", -6f, 17f), Vector3.Zero);
        Volcano(Landmark("Volcano", 16f, 24f), Vector3.Zero);
        Ship(Landmark("Ship", -44f, 26f, onLand: false), Vector3.Zero);
        foreach (var o in list)
        {
            o.AddComponent<PiecePop>().burst = burst;
            o.SetActive(false);
        }
        return list.ToArray();
    }

    /// <summary>How much the map's land is shrunk from its layout.</summary>
    private const float MapLand = 0.62f;

    /// <summary>Confetti thrown up where a piece or a landmark lands.</summary>
    private static ParticleSystem Burst(SceneObject root)
    {
        var ps = new SceneObject("BuildBurst", root.Transform).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartColor = UiKit.Hex(0xFFD23F);
        ps.StartColorB = UiKit.Hex(0xFF4FA3);
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 2.5f;
        ps.StartSpeed = 9f;
        ps.SpeedVariation = 0.4f;
        ps.GravityModifier = 0.9f;
        ps.StartLifetime = 1.1f;
        ps.LifetimeVariation = 0.3f;
        ps.StartSize = 1f;
        ps.EndSizeFactor = 0.4f;
        ps.Duration = 0.3f;
        ps.Bursts = [new ParticleBurst(0f, 44)];
        ps.MaxParticles = 48;
        ps.Seed = 5200;
        return ps;
    }

    /// <summary>The marker that bobs over the next piece or landmark: a glowing arrow pointing down.</summary>
    public static SceneObject Marker(SceneObject parent, string name, float scale)
    {
        var m = new SceneObject(name, parent.Transform);
        var body = new SceneObject("Body", m.Transform);
        var arrow = Group(body, "Arrow", Vector3.Zero);
        Show(arrow, "Head", K.Cone, M.Marker, Vector3.Zero, new Vector3(1.8f, 2.2f, 1.8f) * scale, new Vector3(180f, 0, 0));
        Show(arrow, "Shaft", K.Pillar8, M.Marker, Vector3.Zero, new Vector3(0.7f, 1.8f, 0.7f) * scale);
        Show(body, "Spot", K.Pillar, M.Spot, new Vector3(0, 0.05f, 0), new Vector3(5f, 0.06f, 5f) * scale);
        return m;
    }
}
