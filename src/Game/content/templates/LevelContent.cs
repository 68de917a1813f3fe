using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>The level's visual content as templates and shared assets, built by code the first time they are asked
/// for and kept for the whole process: decoration sets, end pieces, ball groups, the ball shapes, the shared
/// materials the game tints per environment, and the win and splash effects.</summary>
public static class LevelContent
{
    private static readonly Lazy<ContentKit> kit = new(() => new ContentKit());
    private static readonly Lazy<List<SceneObject>[]> decoSets = new(() => DecoSets.Build(Kit));
    private static readonly Lazy<List<SceneObject>> endPieces = new(() => EndPieceBuilder.Build(Kit));
    private static readonly Lazy<List<SceneObject>[]> ballGroups = new(() => BuildBallGroups(Kit));
    private static readonly Lazy<(SceneObject Win, SceneObject Splash)> effects = new(() => ContentEffects.Build(Kit));

    internal static ContentKit Kit => kit.Value;

    /// <summary>The alternatives of decoration set k (0 meadow, 1 farm, 2 forest, 3 beach, 4 snow, 5 desert, 6 town).</summary>
    public static List<SceneObject> DecoSet(int k) => decoSets.Value[Math.Clamp(k, 0, DecoSets.Count - 1)];

    /// <summary>Eleven finishing runways; 4..10 belong to the island sceneries 0..6, 0..3 repeat the first of them.</summary>
    public static List<SceneObject> EndPieces => endPieces.Value;

    public static List<SceneObject> BallGroups(int stage) => ballGroups.Value[Math.Clamp(stage, 0, BallGroupDesigns.Stages - 1)];

    /// <summary>Sphere, rounded cube, faceted gem, puck, low-poly sphere; all about one unit across.</summary>
    public static List<Mesh> BallMeshes => Kit.BallMeshes;
    public static Mesh CrystalMesh => Kit.CrystalMesh;
    public static Material CrystalMaterial => Kit.Crystal;
    public static Material BallMaterial => Kit.Ball;
    public static List<Material> GroundMaterials => Kit.GroundMaterials;

    public static Material Water => Kit.Water;
    public static Material Ground => Kit.Ground;
    public static Material Bridge => Kit.Bridge;
    public static Material Marking => Kit.Marking;
    public static Material BonusLineGround => Kit.BonusLineGround;
    public static Material BonusLineMarking => Kit.BonusLineMarking;

    public static Material Objects => Kit.Objects;
    public static Texture2D TNormal => Kit.TNormal;
    public static Texture2D TDark => Kit.TDark;
    public static Texture2D TOrange => Kit.TOrange;
    public static Texture2D TPink => Kit.TPink;
    public static Texture2D TIce => Kit.TIce;
    public static Texture2D TBlue => Kit.TBlue;

    public static Material Haus1 => Kit.Haus1;
    public static Material Haus2 => Kit.Haus2;
    public static Material Haus3 => Kit.Haus3;
    public static List<Texture2D> TxtRed => Kit.TxtRed;
    public static List<Texture2D> TxtOrange => Kit.TxtOrange;
    public static List<Texture2D> TxtYellow => Kit.TxtYellow;
    public static List<Texture2D> TxtLila => Kit.TxtLila;

    public static Material Baum1 => Kit.Baum1;
    public static Material Baum2 => Kit.Baum2;
    public static Material Baum3 => Kit.Baum3;
    public static List<Texture2D> TxtBaum1 => Kit.TxtBaum1;
    public static List<Texture2D> TxtBaum2 => Kit.TxtBaum2;
    public static List<Texture2D> TxtBaum3 => Kit.TxtBaum3;

    /// <summary>A confetti burst; plays as soon as a copy is made.</summary>
    public static SceneObject WinEffect => effects.Value.Win;
    /// <summary>A small splash; plays as soon as a copy is made and removes itself after about 1.5 s.</summary>
    public static SceneObject SplashEffect => effects.Value.Splash;

    private static List<SceneObject>[] BuildBallGroups(ContentKit kit)
    {
        var all = new List<SceneObject>[BallGroupDesigns.Stages];
        for (int s = 0; s < all.Length; s++)
        {
            all[s] = new List<SceneObject>();
            foreach (var layout in BallGroupDesigns.For(s))
            {
                var group = ToTemplate(kit, layout);
                HazardContent.DressGroup(group, s);
                all[s].Add(group);
            }
        }
        return all;
    }

    /// <summary>A group template: balls, then enemy candidates, then bombs, all direct children of "Balls"; the
    /// hazards' dressing (and a moving wall, from the third stage on) comes with <see cref="HazardContent.DressGroup"/>.</summary>
    private static SceneObject ToTemplate(ContentKit kit, BallLayout layout)
    {
        var root = SceneObject.CreateTemplate("Balls");
        for (int i = 0; i < layout.Balls.Count; i++)
            ContentParts.Ball(kit, root, i == 0 ? "Ball" : $"Ball ({i})", layout.Balls[i]);
        var seen = new int[4];
        foreach (var (kind, at) in layout.Enemies)
        {
            string name = seen[kind]++ == 0 ? $"Enemy{kind}" : $"Enemy{kind} ({seen[kind] - 1})";
            switch (kind)
            {
                case 1: ContentParts.Robot(kit, root, name, at); break;
                case 2: ContentParts.Saw(kit, root, name, at); break;
                default: ContentParts.Barrel(kit, root, name, at); break;
            }
        }
        for (int i = 0; i < layout.Bombs.Count; i++) ContentParts.Bomb(kit, root, i == 0 ? "Bomb" : $"Bomb ({i})", layout.Bombs[i]);
        return root;
    }
}
