/*
 * Builds the course of one level in a line along Z: a stage with its basin, then the ball group
 * lying on it, stage after stage, and an end piece behind the last. The controller calls SetMatCol
 * before BuildLevel, because stages are copied from the template whose materials it changes.
 * BuildLevel then alternates BuildStage and SpawnBalls, which share v3_spawnPos and tr_lastTrack:
 * the first moves the spawn point to the new stage's centre, the second places the balls there and
 * returns their count for the basin. The number of upgrades picks the scenery, and GameRandom
 * picks among the variants.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;

namespace Game;

// Level construction: stages, basins, ball groups, decoration and the end piece, chosen by the level number.
public partial class scr_Game
{
    // ---- scene references used by the builder ----
    public SceneObject? pref_stage;
    public List<SceneObject> pref_end = new();
    public List<SceneObject> pref_deko = new(), pref_deko1 = new(), pref_deko2 = new(), pref_deko3 = new(),
        pref_deko4 = new(), pref_deko5 = new(), pref_deko6 = new();
    public List<SceneObject> obj_balls1 = new(), obj_balls2 = new(), obj_balls3 = new(), obj_balls4 = new(), obj_balls5 = new();
    public List<Mesh> mesh = new();
    public Mesh? ms_crystal;
    public Material? mat_crystal;
    public List<Material> mat_grounds = new();
    public Material? mat_water, mat_ground, mat_bridge, mat_markierung;
    public Material? mat_bonusLineGround, mat_bonusLineMarkierung;
    public SceneObject? objStart;

    // ---- builder state ----
    public Vector3 v3_spawnPos = new(0f, 25.5f, 0f);
    /// <summary>
    /// Track of the stage built last; null until stage 0 is built, so stages must be built in
    /// ascending order from 0.
    /// </summary>
    public Transform? tr_lastTrack;
    public Transform? tr_balls;
    public Transform? tr_end;
    public float fl_ballScale = 1.25f;
    /// <summary>
    /// Found or added on first use through Rest, so the scene need not carry the component.
    /// </summary>
    private RestBehind? restBehind;
    private RestBehind Rest => restBehind ??= SceneObject.GetComponent<RestBehind>() ?? SceneObject.AddComponent<RestBehind>();

    /// <summary>
    /// Paths from the template's root to the parts that take the ground material; a path that is
    /// not found is skipped without a message, so renaming a part in the template leaves its old
    /// material on.
    /// </summary>
    private static readonly string[] stageRenderers = ["Ground", "L/Cube (2)", "L/Cylinder (2)", "R/Cube (3)", "R/Cylinder (1)"];

    /// <summary>Gives the start platform and the stage template the ground material of the island scenery.
    /// The template itself changes, so every stage built afterwards carries it.</summary>
    public void SetMatCol(int scenery)
    {
        Log.Info($"data folder {Application.PersistentDataPath}");
        // A scenery without a ground material leaves the start platform and the template as they
        // are.
        if (scenery < 0 || scenery >= mat_grounds.Count) return;
        var m = mat_grounds[scenery];
        if (objStart != null)
        {
            if (objStart.GetComponent<MeshRenderer>() is { } r) r.Material = m;
            var side = objStart.Transform.Find("Side");
            if (side != null)
                foreach (var c in side.Children)
                    if (c.Owner.GetComponent<MeshRenderer>() is { } cr) cr.Material = m;
        }
        if (pref_stage == null) return;
        foreach (var path in stageRenderers)
            if (pref_stage.Transform.Find(path)?.Owner.GetComponent<MeshRenderer>() is { } sr) sr.Material = m;
    }

    /// <summary>
    /// Turns the number of upgrades into a scenery index from 0 to 6. The arms are tested in order,
    /// so 5 gives 0, 6 and 12 give 1, 13 gives 2 and 42 gives 6; from 43 on it is 0 again.
    /// </summary>
    public static int UpGradedILand(int upgrades) => upgrades switch
    {
        < 6 => 0,
        <= 12 => 1,
        <= 18 => 2,
        <= 24 => 3,
        <= 31 => 4,
        <= 37 => 5,
        <= 42 => 6,
        _ => 0,
    };

    public void BuildLevel()
    {
        if (pref_stage == null)
        {
            // A scene without level content (a menu-only build) still shows its screens.
            Log.Error("no stage template: the level is not built");
            // Leaves scr_cup untouched and the environment colours unapplied.
            return;
        }
        int n = scr_Perm.i_stages;
        // Filled with n nulls first, so that BuildStage can store its basin by stage index.
        scr_cup = new List<scr_Cup>(new scr_Cup[n]);
        for (int s = 0; s < n; s++)
        {
            BuildStage(s);
            // Must follow BuildStage(s): the balls are placed at the spawn point that call has
            // just set, and Init needs the basin it stored.
            scr_cup[s].Init(SpawnBalls(s));
        }
        ApplyEnvironmentColors();
    }

    public void ApplyEnvironmentColors()
    {
        if (mat_water != null) mat_water.Color = scr_Perm.c_water;
        if (mat_ground != null) mat_ground.Color = scr_Perm.c_ground;
        if (mat_bridge != null) mat_bridge.Color = scr_Perm.c_bridge;
        if (mat_markierung != null) mat_markierung.Color = scr_Perm.c_markierung;
    }

    /// <summary>
    /// Copies the template, stretches and widens it, and puts it behind the previous stage. The
    /// template's children are read by position: 0 the track, 1 the basin with its scr_Cup, 2 the
    /// near end, 3 the crossing.
    /// </summary>
    public void BuildStage(int s)
    {
        // Each stage is an eighth wider than the one before: the track's X scale is 30, then
        // 33.75, then about 37.97.
        float w = MathF.Pow(1.125f, s);
        var root = SceneObject.Instantiate(pref_stage!);
        var R = root.Transform;
        var T = R.GetChild(0);

        var d = SpanwMiddle(UpGradedILand(scr_MapNew.upGratedIndex));
        if (d != null)
        {
            // Joins the root as a further child behind the template's own, so the child indexes
            // used below still hold.
            d.SetParent(R, keepWorld: false);
            d.LocalPosition = new Vector3(0f, 25f, 0f);
        }

        var cup = R.GetChild(1).Owner.GetComponent<scr_Cup>()!;
        scr_cup[s] = cup;

        // The length before stretching, kept because the side pieces are stretched by the ratio L
        // / c further down.
        float c = T.LocalScale.Z;
        T.LocalScale = T.LocalScale with { Z = T.LocalScale.Z + 180f };
        float L = T.LocalScale.Z;

        // Centre to centre is half of both tracks plus a gap of 10. With L at 200, stage 0 is
        // centred at 115 and stage 1 at 115 + 100 + 100 + 10 = 325.
        if (s == 0) v3_spawnPos.Z = L * 0.5f + 15f;
        else v3_spawnPos.Z = v3_spawnPos.Z + L * 0.5f + tr_lastTrack!.LocalScale.Z * 0.5f + 10f;
        v3_spawnPos.Y = -25.5f;
        R.Position = new Vector3(v3_spawnPos.X, -25.5f, v3_spawnPos.Z);

        T.LocalScale = new Vector3(w * 30f, T.LocalScale.Y, L);

        var basin = R.GetChild(1);
        var crossing = R.GetChild(3);
        // The offsets are measured from the track's far end at L / 2, so these parts follow any
        // change of length: with L at 200 the basin sits at 106.
        basin.LocalPosition = basin.LocalPosition with { Z = L * 0.5f + 6f };
        var behind = crossing.GetChild(0);
        behind.LocalPosition = behind.LocalPosition with { Z = L * 0.5f + 10.5f };
        var nearEnd = R.GetChild(2);
        nearEnd.LocalPosition = nearEnd.LocalPosition with { Z = L * 0.5f - 4.5f };

        // Half the new track width, so it has to be read after the track's X scale is set: 15 for
        // stage 0, 16.875 for stage 1. The two sides move apart by it.
        var v = MathX.Left * T.LocalScale.X * 0.5f;
        if (cup.tr_L != null)
        {
            cup.tr_L.LocalPosition += v;
            cup.tr_L.LocalScale = cup.tr_L.LocalScale with { Z = cup.tr_L.LocalScale.Z * L / c };
        }
        if (cup.tr_R != null)
        {
            cup.tr_R.LocalPosition -= v;
            cup.tr_R.LocalScale = cup.tr_R.LocalScale with { Z = cup.tr_R.LocalScale.Z * L / c };
        }
        if (cup.stop != null) cup.stop.LocalScale = new Vector3(w * 30f, 50f, 150f);

        // Widen the basin and the crossing, but keep the crossing's inner piece at its own size.
        var keep = behind.GetChild(0);
        // Taken out of the crossing while that is widened, with its world placement kept, so the
        // factor w does not reach it.
        keep.SetParent(R, keepWorld: true);
        basin.LocalScale = basin.LocalScale with { X = basin.LocalScale.X * w };
        crossing.LocalScale = crossing.LocalScale with { X = crossing.LocalScale.X * w };
        // Relies on SetParent having appended the piece as the root's last child; anything
        // attached to the root in between would be moved in its place.
        R.GetChild(R.ChildCount - 1).SetParent(behind, keepWorld: true);

        tr_lastTrack = T;

        if (IsBonusStage(s))
        {
            cup.bl_bonusLine = true;
            var nodes = new List<Transform> { T };
            if (cup.tr_L != null) nodes.Add(cup.tr_L);
            if (cup.tr_R != null) nodes.Add(cup.tr_R);
            foreach (var node in nodes)
                foreach (var r in node.Owner.GetComponentsInChildren<MeshRenderer>())
                    r.Material = r.SceneObject.Tag == Tags.bonuslinerand ? mat_bonusLineMarkierung : mat_bonusLineGround;
        }
    }

    /// <summary>
    /// Places a random ball group on stage s, chooses its enemies, readies the balls' bodies and
    /// returns how many balls there are. On the last stage it also places the end piece. Stages
    /// from the fifth on share obj_balls5, and the list used must not be empty.
    /// </summary>
    public int SpawnBalls(int s)
    {
        var list = s switch { 0 => obj_balls1, 1 => obj_balls2, 2 => obj_balls3, 3 => obj_balls4, _ => obj_balls5 };
        var G = SceneObject.Instantiate(list[GameRandom.Range(0, list.Count)]).Transform;
        tr_balls = G;
        v3_spawnPos.Y = 1f;
        bool bonus = IsBonusStage(s);

        foreach (var holder in G.Owner.GetComponentsInChildren<MeshFilter>())
        {
            string tag = holder.SceneObject.Tag;
            if (tag is Tags.Enemy or Tags.BOOM or Tags.Deko) continue;
            if (bonus)
            {
                holder.Mesh = ms_crystal;
                if (holder.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Material = mat_crystal;
            }
            else if (mesh.Count > 0) holder.Mesh = mesh[scr_Perm.CheckMesh() % mesh.Count];
        }

        // Has to run before the choice below, which reads the enemy kinds and the wanted number
        // from scr_Perm.
        scr_Perm.CalculateEnemies();
        var candidates = new List<SceneObject>();
        foreach (var child in G.Children)
        {
            var o = child.Owner;
            if (o.Tag != Tags.Enemy) continue;
            // All enemies start hidden; those whose name contains one of the current kinds become
            // candidates, entered once even if several kinds match.
            o.SetActive(false);
            foreach (var kind in scr_Perm.type)
                if (o.Name.Contains(kind, StringComparison.Ordinal)) { candidates.Add(o); break; }
        }
        // Capped at the candidates there are, so the draw below cannot run out; the lowered number
        // stays in scr_Perm.
        scr_Perm.i_enemies = Math.Min(scr_Perm.i_enemies, candidates.Count);
        for (int i = 0; i < scr_Perm.i_enemies; i++)
        {
            int k = GameRandom.Range(0, candidates.Count);
            candidates[k].SetActive(true);
            // Removed once drawn, so the same enemy cannot be picked twice and the full number is
            // shown.
            candidates.RemoveAt(k);
        }
        // Hidden children are still counted as balls below, since the count goes by tag and not by
        // active state.
        if (bonus) foreach (var child in G.Children) child.Owner.SetActive(false);

        G.Position = v3_spawnPos;
        var H = new SceneObject("H");
        // Factor for mirroring the layout left to right, applied to the children's local X further
        // down.
        float m = GameRandom.Range(0, 2) == 1 ? 1f : -1f;
        if (GameRandom.Range(0, 2) == 0)
        {
            // Half of the groups are turned round for variety of layout. The turn also swings the
            // children, so they are faced towards negative Z again, except Enemy2, which keeps the
            // turned direction.
            G.LocalRotation = MathX.Euler(0f, -180f, 0f);
            foreach (var child in G.Children)
            {
                if (child.Owner.Name.Contains("Enemy2", StringComparison.Ordinal)) continue;
                H.Transform.Position = child.Position - new Vector3(0f, 0f, 4f);
                child.LookAt(H.Transform.Position);
            }
        }
        SceneObject.Destroy(H);
        // Enemies other than Enemy2 face negative Z whether or not the group was turned. The
        // target differs from the child in Z alone, so the later mirroring in X does not spoil the
        // direction.
        foreach (var child in G.Children)
        {
            if (child.Owner.Tag != Tags.Enemy || child.Owner.Name.Contains("Enemy2", StringComparison.Ordinal)) continue;
            H.Transform.Position = child.Position - new Vector3(0f, 0f, 1f);
            child.LookAt(H.Transform.Position);
        }

        int balls = 0;
        foreach (var child in G.Children)
        {
            var o = child.Owner;
            // What is neither enemy nor bomb becomes a ball here: retagged, moved to the Loose
            // layer, scaled and counted, with or without a rigid body.
            if (o.Tag is Tags.Enemy or Tags.BOOM) continue;
            o.Tag = Tags.Ball;
            o.Layer = Layers.Loose;
            child.LocalScale = new Vector3(fl_ballScale);
            if (o.GetComponent<RigidBody>() is { } rb)
            {
                // Continuous, not discrete: a thrown ball moves more than its own radius per step and went through
                // the board behind a basin, taking a counted ball off the count again.
                rb.CollisionDetection = CollisionDetection.Continuous;
                rb.Mass = 0f;
                rb.Drag = 0f;
                rb.AngularDrag = 0f;
                rb.UseGravity = true;
                rb.Interpolate = false;
                Rest.Track(rb);
            }
            balls++;
        }
        foreach (var wall in G.Owner.GetComponentsInChildren<scr_wall>(true)) Rest.TrackMover(wall);
        foreach (var bomb in G.Owner.GetComponentsInChildren<scr_BOOM>(true)) Rest.TrackMover(bomb);
        foreach (var child in G.Children) child.LocalPosition = child.LocalPosition with { X = child.LocalPosition.X * m };
        foreach (var child in G.Children)
            if (child.Owner.Name.Contains("Enemy3", StringComparison.Ordinal))
                child.LocalPosition = child.LocalPosition with { Y = 0.5f };

        if (s == scr_Perm.i_stages - 1)
        {
            var end = SpanwEnd(UpGradedILand(scr_MapNew.upGratedIndex));
            tr_end = end;
            // Measured from the last stage's centre: with a track of 200 centred at 325, the end
            // piece stands at 325 + 100 + 215 = 640. The spawn point moves there even when no end
            // piece exists.
            v3_spawnPos.Z = v3_spawnPos.Z + tr_lastTrack!.LocalScale.Z * 0.5f + 205f + 10f;
            Log.Info($"this.v3_spawnPos.z {v3_spawnPos.Z.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            v3_spawnPos.Y = 0f;
            if (end != null) end.Position = v3_spawnPos;
        }
        return balls;
    }

    /// <summary>
    /// True for the last stage of every 100000th level; the level index counts from 0, so 99999 is
    /// the first to qualify.
    /// </summary>
    public static bool IsBonusStage(int s) =>
        (scr_Perm.i_level + 1) % 100000 == 0 && s == scr_Perm.i_stages - 1 && scr_Perm.i_level != 0;

    /// <summary>
    /// Picks a random decoration for the scenery. The list numbers do not follow the scenery index,
    /// and an unknown scenery or an empty list gives null, which leaves the stage undecorated.
    /// </summary>
    public Transform? SpanwMiddle(int scenery)
    {
        var set = scenery switch
        {
            0 => pref_deko6, 1 => pref_deko, 2 => pref_deko3, 3 => pref_deko5, 4 => pref_deko1, 5 => pref_deko4, 6 => pref_deko2,
            _ => null,
        };
        if (set == null || set.Count == 0) return null;
        return SceneObject.Instantiate(set[GameRandom.Range(0, set.Count)]).Transform;
    }

    public Transform? SpanwEnd(int scenery)
    {
        // End pieces for the sceneries start at entry 4 of pref_end, so scenery 0 takes entry 4
        // and scenery 6 entry 10; a shorter list gives null for the sceneries it does not reach.
        if (scenery < 0 || scenery > 6 || scenery + 4 >= pref_end.Count) return null;
        return SceneObject.Instantiate(pref_end[scenery + 4]).Transform;
    }

    public int SpawnHouse() => 0;
    public int SpawnForest() => 0;
}
