using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using static Game.ContentParts;

namespace Game;

/// <summary>The finishing runway after the last stage. The piece spans z −215..200; its first stretch is left open
/// for the last stage's basin (the builder puts the piece 215 past the end of the last track, and the basin fills
/// the gap a next track would leave), so the 40-wide road (top at y 0) runs from −205, as a next track would. It
/// passes a rainbow finish gate and bonus bands, with pennants on both sides, to a big round goal platform near
/// +100 and a crystal beacon behind it; the island scenery's props line it.</summary>
internal static class EndPieceBuilder
{
    public const float HalfWidth = 20f;
    public const float ZStart = -215f, ZEnd = 200f;
    /// <summary>Where the road begins: the gap between stages after the last track's end.</summary>
    public const float RoadStart = ZStart + 10f;
    public const float GoalZ = 100f;
    public const float GateZ = -196f;

    public static List<SceneObject> Build(ContentKit kit)
    {
        var byScenery = new SceneObject[7];
        for (int k = 0; k < 7; k++) byScenery[k] = Piece(kit, k);
        // Entries 0..3 come before the sceneries were numbered; they show the first scenery.
        return [byScenery[0], byScenery[0], byScenery[0], byScenery[0], .. byScenery];
    }

    private static SceneObject Piece(ContentKit kit, int k)
    {
        var root = SceneObject.CreateTemplate($"End {k}");
        var (accent, second) = Accents(kit, k);
        float len = ZEnd - RoadStart, cz = (RoadStart + ZEnd) / 2f;

        SolidBox(root, "Runway", kit.Cube, kit.BonusLineGround, new Vector3(0, -1f, cz), new Vector3(HalfWidth * 2f, 2f, len));
        foreach (float sx in new[] { -1f, 1f })
        {
            Show(root, sx < 0 ? "CurbL" : "CurbR", kit.Cube, accent, new Vector3(sx * (HalfWidth + 0.5f), -0.25f, cz), new Vector3(1f, 1.5f, len));
            Show(root, sx < 0 ? "EdgeL" : "EdgeR", kit.Cube, kit.BonusLineMarking, new Vector3(sx * (HalfWidth - 1.2f), 0.01f, cz), new Vector3(0.6f, 0.04f, len));
        }

        // Finish gate: a rainbow of touching bows whose feet stand beside the runway, over a chequered line.
        Material[] bows = [kit.Red, kit.Orange, kit.Yellow, kit.Green, kit.Cyan];
        float bow = (HalfWidth + 0.8f) / ContentKit.ArchInner;
        for (int i = 0; i < bows.Length; i++, bow /= ContentKit.ArchInner)
            Show(root, $"Arch{i + 1}", kit.Arch, bows[i], new Vector3(0, 0, GateZ), new Vector3(bow, bow * 0.62f, 1.4f));
        Show(root, "FinishLine", kit.Cube, kit.Finish, new Vector3(0, 0.02f, GateZ), new Vector3(HalfWidth * 2f, 0.04f, 3f));
        float feetTo = bow * ContentKit.ArchInner + 0.4f;
        foreach (float sx in new[] { -1f, 1f })
        {
            Show(root, sx < 0 ? "GateFootL" : "GateFootR", kit.RoundedBox, kit.White, new Vector3(sx * (HalfWidth + 1f + feetTo) / 2f, 0.5f, GateZ), new Vector3(feetTo - HalfWidth - 1f, 1.2f, 2.6f));
            // The verge between the runway and the scenery's land.
            Show(root, "Verge", kit.Cube, kit.Land[k], new Vector3(sx * (HalfWidth + DecoSets.Inner) / 2f, DecoSets.LandTop - 0.5f, cz), new Vector3(DecoSets.Inner - HalfWidth, 1f, len));
        }

        // Bonus bands across the runway, closer together towards the goal.
        float z = -165f, gap = 26f;
        for (int i = 0; z < GoalZ - 24f; i++)
        {
            Show(root, $"Band{i + 1}", kit.Cube, kit.BonusLineMarking, new Vector3(0, 0.015f, z), new Vector3(HalfWidth * 2f - 3f, 0.04f, 1.6f));
            z += gap; gap = MathF.Max(14f, gap - 2f);
        }

        // Goal platform: a big target of rings, slightly raised so it reads as the end.
        Material[] rings = [kit.White, accent, kit.White, second, kit.Red];
        for (int i = 0; i < rings.Length; i++)
        {
            float d = (HalfWidth - 1f) * 2f * (1f - i * 0.19f);
            Show(root, $"Goal{i + 1}", kit.Pillar, rings[i], new Vector3(0, -0.3f + i * 0.03f, GoalZ), new Vector3(d, 0.36f, d));
        }
        var goalSolid = new SceneObject("GoalSolid", root.Transform);
        goalSolid.Transform.LocalPosition = new Vector3(0, -0.15f, GoalZ);
        goalSolid.AddComponent<BoxCollider>().Size = new Vector3(HalfWidth * 2f - 4f, 0.3f, HalfWidth * 2f - 4f);
        foreach (float sx in new[] { -1f, 1f })
        {
            // Confetti posts by the goal: striped towers topped with a ball.
            Show(root, "ConfettiPost", kit.Pillar, kit.Canvas, new Vector3(sx * (HalfWidth + 3f), -0.3f, GoalZ), new Vector3(2.2f, 9f, 2.2f));
            Show(root, "ConfettiTop", kit.Sphere, second, new Vector3(sx * (HalfWidth + 3f), 9.6f, GoalZ), 3f);
        }
        Show(root, "Beacon", kit.CrystalMesh, kit.Crystal, new Vector3(0, 9f, GoalZ + 48f), 9f);
        Show(root, "BeaconStand", kit.Pillar, kit.White, new Vector3(0, -0.2f, GoalZ + 48f), new Vector3(7f, 3f, 7f));
        SolidBox(root, "Backstop", kit.RoundedBox, accent, new Vector3(0, 1f, ZEnd - 1f), new Vector3(HalfWidth * 2f + 2f, 2f, 2f));

        // Pennants on poles along both sides, pointing away from the lane.
        Material[] flags = [kit.Red, kit.Yellow, kit.Cyan, kit.Pink, kit.Green, kit.Violet];
        int f = 0;
        for (float fz = -180f; fz <= 190f; fz += 37f)
            foreach (float sx in new[] { -1f, 1f })
            {
                var at = new Vector3(sx * (HalfWidth + 2.5f), -0.3f, fz);
                Show(root, "FlagPole", kit.Pillar8, kit.White, at, new Vector3(0.3f, 6.5f, 0.3f));
                Show(root, "Flag", kit.Pennant, flags[f++ % flags.Length], at + new Vector3(sx * 0.15f, 5.4f, 0), new Vector3(2.6f, 1.7f, 1f), new Vector3(0, sx < 0 ? 180f : 0f, 0));
            }

        DecoSets.Scenery(kit, root, k, 0, ZStart, ZEnd, 1.4f);
        return root;
    }

    private static (Material Accent, Material Second) Accents(ContentKit kit, int k) => k switch
    {
        0 => (kit.Green, kit.Pink),
        1 => (kit.Orange, kit.Yellow),
        2 => (kit.Green, kit.Orange),
        3 => (kit.Cyan, kit.Pink),
        4 => (kit.Cyan, kit.Violet),
        5 => (kit.Orange, kit.Cyan),
        _ => (kit.Violet, kit.Yellow),
    };
}
