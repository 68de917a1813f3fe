/*
 * Checks the level content as data: ball groups, decoration sets, end pieces, ball meshes,
 * materials and textures, read mostly from the templates in LevelContent without a running world.
 * The group tests go through Classify, which sorts a group's children into balls, enemies, walls
 * and bombs; BestRun then searches for the best drivable line through those positions. Bounds
 * turns a template's meshes into ranges that the decoration and end-piece tests hold against the
 * lane and the runway. The first test reads the game's source text instead, and the last two
 * prepare copies on a worker thread and run instances in a headless world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

public class LevelContentTests
{
    /// <summary>Balls keep off the track's edges; those of the stage that asks for steering use more of it.</summary>
    private static float BallHalfWidth(int stage) =>
        stage == BallGroupDesigns.SteeringStage ? 15f * MathF.Pow(1.125f, stage) - 1.2f : 13f * MathF.Pow(1.125f, stage) - 1f;

    /// <summary>
    /// Walls and bombs share the BOOM tag, so the scr_wall component tells them apart. Any tag not
    /// named here falls through to "ball", so a stray object is not dropped but has to pass the
    /// ball checks. The sequence is lazy: enumerating it again walks the children again.
    /// </summary>
    private static IEnumerable<(SceneObject Child, string Kind)> Classify(SceneObject group) =>
        group.Transform.Children.Select(t => (t.Owner, t.Owner.Tag switch
        {
            Tags.Enemy => "enemy",
            Tags.BOOM => t.Owner.GetComponent<scr_wall>() != null ? "wall" : "bomb", // moving walls are checked in HazardTests
            _ => "ball",
        }));

    public static TheoryData<int> Stages => new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// Works on text, not on symbols: it collects the type names declared under content/ and then
    /// looks for the same words in the rest of src/Game. A member, a string or a trailing comment
    /// that uses such a word counts as a hit too.
    /// </summary>
    [Fact]
    public void Behaviours_never_name_a_content_builder()
    {
        // Content is built on the behaviours; the other way round a behaviour would drag in a builder (and its
        // process-wide caches) to read a size or a colour, which live in track/ and ui/ for both sides.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "BasinRush.slnx"))) root = root.Parent;
        // The walk climbs from the test's output folder to the one holding the solution file. Run
        // outside the source tree it ends at null and fails here.
        Assert.NotNull(root);
        string game = Path.Combine(root.FullName, "src", "Game");
        string content = Path.Combine(game, "content");
        // Takes the name after the type keyword, past any modifiers and past the second word of
        // "record struct" or "record class". Multiline lets ^ match at each line start, so "public
        // static class StageContent" yields StageContent.
        var builders = Directory.EnumerateFiles(content, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f),
                @"^\s*(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|file)\s+)*(?:class|struct|record|enum|interface)\s+(?:struct\s+|class\s+)?(\w+)",
                System.Text.RegularExpressions.RegexOptions.Multiline)).Select(m => m.Groups[1].Value)
            .ToHashSet();
        // Guards against an empty result: if the pattern or the folder stopped matching, the
        // search below would find nothing and pass.
        Assert.Contains("StageContent", builders);
        var named = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // The separator at the end limits the skip to the folder itself; a sibling whose name
            // merely begins with "content" is still searched.
            if (file.StartsWith(content + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            // The set-up and the screen director start scenes and register the content: they stand above both.
            if (file.StartsWith(Path.Combine(game, "autoplay") + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            // Lines that start with //, doc comments included, may mention a builder. The rest is
            // split into whole words, so a longer name that contains a builder's name is no hit.
            foreach (var line in File.ReadLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)))
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(line, @"\b\w+\b"))
                    if (builders.Contains(m.Value)) named.Add($"{Path.GetRelativePath(game, file)}: {m.Value}");
        }
        // Hits are gathered rather than asserted one by one, so a failure lists files and names
        // together.
        Assert.Empty(named);
    }

    /// <summary>
    /// Checks each child by its kind while collecting positions, then compares the distances once
    /// the whole group is known.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void Ball_groups_hold_only_well_formed_balls_enemies_and_bombs(int stage)
    {
        var groups = LevelContent.BallGroups(stage);
        Assert.True(groups.Count >= 4, $"stage {stage} has {groups.Count} groups");
        // Shrinks the lane's growth by a margin: for a stage other than the steering one the limit
        // is 13 × 1.125^stage − 1, which gives 12 at stage 0 and about 19.8 at stage 4.
        float w = BallHalfWidth(stage);
        foreach (var g in groups)
        {
            Assert.True(g.IsTemplate);
            Assert.Equal("Balls", g.Name);
            // Positions are flattened to the ground plane: the vector's Y holds the object's z,
            // here and in BestRun.
            var balls = new List<Vector2>();
            var hazards = new List<Vector2>();
            foreach (var (c, kind) in Classify(g))
            {
                var p = c.Transform.LocalPosition;
                switch (kind)
                {
                    case "ball":
                        // Classify calls anything without a hazard tag a ball, so this is what
                        // rejects a decoration placed directly in the group.
                        Assert.Equal(Tags.Untagged, c.Tag);
                        // Compares references: the balls have to share the first mesh and the one
                        // material, and an equal copy would fail.
                        Assert.Same(LevelContent.BallMeshes[0], c.GetComponent<MeshFilter>()?.Mesh);
                        Assert.Same(LevelContent.BallMaterial, c.GetComponent<MeshRenderer>()?.Material);
                        Assert.Equal(0.5f, c.GetComponent<SphereCollider>()!.Radius);
                        Assert.False(c.GetComponent<SphereCollider>()!.IsTrigger);
                        Assert.NotNull(c.GetComponent<RigidBody>());
                        Assert.Equal(0, c.Transform.ChildCount);
                        Assert.Equal(0f, p.Y);
                        Assert.InRange(MathF.Abs(p.X), 0f, w);
                        Assert.InRange(MathF.Abs(p.Z), 0f, 80f);
                        // Beyond what a vehicle driving down the middle pushes: its arms reach 4.3 × its scale
                        // (2.3 on that stage) either side, and a ball is 0.625 round.
                        if (stage == BallGroupDesigns.SteeringStage) Assert.True(MathF.Abs(p.X) > 4.3f * 2.3f + 0.625f, $"ball at x {p.X:F2} in the middle");
                        balls.Add(new Vector2(p.X, p.Z));
                        break;
                    case "enemy":
                        // Allows a numbered copy such as "Enemy2 (1)" but not "Enemy4". The kinds
                        // test below cuts names to six characters and relies on this form.
                        Assert.Matches(@"^Enemy[123]( \(\d+\))?$", c.Name);
                        // Without a box the expression is null, which Assert.True also fails, so
                        // this covers both a missing collider and a solid one.
                        Assert.True(c.GetComponent<BoxCollider>()?.IsTrigger, $"{c.Name} needs a trigger box");
                        Assert.Null(c.GetComponent<RigidBody>());
                        Assert.InRange(MathF.Abs(p.X), 0f, w);
                        hazards.Add(new Vector2(p.X, p.Z));
                        break;
                    case "wall":
                        // Only the wall's resting centre goes into the distance check, not the
                        // span of its sweep.
                        hazards.Add(new Vector2(p.X, p.Z));
                        break;
                    default:
                        var sc = c.GetComponent<SphereCollider>();
                        // The pattern fails on null as well, so a bomb without a sphere collider
                        // ends here with its name in the message.
                        Assert.True(sc is { IsTrigger: true, Radius: >= 1f and <= 2f }, $"{c.Name} needs a trigger sphere");
                        Assert.Null(c.GetComponent<RigidBody>());
                        hazards.Add(new Vector2(p.X, p.Z));
                        break;
                }
            }
            Assert.InRange(balls.Count, 30, 90);
            // The builder swaps the mesh of every shown part that is not tagged as a hazard or decoration.
            foreach (var mf in g.GetComponentsInChildren<MeshFilter>(includeInactive: true))
                if (mf.Transform.Parent != g.Transform)
                    Assert.Contains(mf.SceneObject.Tag, new[] { Tags.Enemy, Tags.BOOM, Tags.Deko });
            for (int i = 0; i < balls.Count; i++)
            {
                // Starting at i + 1 visits each pair once. Two balls of radius 0.625 touch at
                // 1.25, so 1.6 leaves a gap of at least 0.35.
                for (int j = i + 1; j < balls.Count; j++)
                    Assert.True(Vector2.Distance(balls[i], balls[j]) >= 1.6f, $"stage {stage}: balls at {balls[i]} and {balls[j]} overlap");
                // Measured to the hazard's centre: 2.5 less the ball's 0.625 leaves 1.875 from the
                // ball's edge to that centre.
                foreach (var h in hazards)
                    Assert.True(Vector2.Distance(balls[i], h) >= 2.5f, $"stage {stage}: ball at {balls[i]} sits on a hazard at {h}");
            }
        }
    }

    [Fact]
    public void Ball_groups_grow_with_the_stage_and_later_stages_carry_enemies_and_bombs()
    {
        var mean = new double[5];
        for (int s = 0; s < 5; s++)
        {
            var groups = LevelContent.BallGroups(s);
            // An average per group, so a stage can't meet the growth check below merely by having
            // more groups.
            mean[s] = groups.Average(g => Classify(g).Count(x => x.Kind == "ball"));
            int withEnemies = groups.Count(g => Classify(g).Any(x => x.Kind == "enemy"));
            // A strict majority in whole numbers: of 4 groups, 2 give 4 > 4 and fail, 3 give 6 > 4
            // and pass. Stage 0 needs only one such group.
            if (s >= 1) Assert.True(withEnemies * 2 > groups.Count, $"stage {s}: only {withEnemies} of {groups.Count} groups have enemies");
            else Assert.InRange(withEnemies, 1, groups.Count);
            // Walls have a kind of their own, so a group with a wall but no bomb doesn't count on
            // either side of this check.
            if (s >= 2) Assert.Contains(groups, g => Classify(g).Any(x => x.Kind == "bomb"));
            else Assert.DoesNotContain(groups, g => Classify(g).Any(x => x.Kind == "bomb"));
        }
        for (int s = 1; s < 5; s++) Assert.True(mean[s] > mean[s - 1], $"stage {s} averages {mean[s]:F1} balls, stage {s - 1} {mean[s - 1]:F1}");
        // Cutting to six characters drops the copy number, so "Enemy2" and "Enemy2 (1)" become one
        // kind; sorting makes the comparison independent of the order of the groups.
        var kinds = Enumerable.Range(0, 5).SelectMany(LevelContent.BallGroups).SelectMany(Classify)
            .Where(x => x.Kind == "enemy").Select(x => x.Child.Name[..6]).Distinct().Order().ToArray();
        Assert.Equal(["Enemy1", "Enemy2", "Enemy3"], kinds);
    }

    /// <summary>The most balls one run can touch: the vehicle reaches 2.5 either side, turns at most one unit
    /// sideways per unit forward, and keeps 2 units from enemies and bombs.</summary>
    private static int BestRun(List<Vector2> balls, List<Vector2> hazards, float halfWidth)
    {
        // A row-by-row search: best[i] holds the most balls gathered on any path that ends in
        // column i, and int.MinValue marks a column no path reaches. It starts at all zeros, so a
        // run may begin in any column.
        const float reach = 2.5f, dx = 0.5f, keepOff = 2f;
        // Columns lie 0.5 apart with both edges included: a half width of 13.5 gives 27 / 0.5 + 1
        // = 55 columns.
        int nx = (int)(halfWidth * 2 / dx) + 1;
        float X(int i) => -halfWidth + i * dx;
        var best = new int[nx];
        var next = new int[nx];
        // Rows are one unit deep and start and end two units beyond the ±80 that the balls may
        // occupy, so no ball falls outside the search.
        for (float z = -82f; z < 82f; z += 1f)
        {
            for (int i = 0; i < nx; i++)
            {
                int from = int.MinValue;
                // Two columns of 0.5 either way are the one unit of sideways travel allowed per
                // row; the bounds keep k inside the array at the edges.
                for (int k = Math.Max(0, i - 2); k <= Math.Min(nx - 1, i + 2); k++) from = Math.Max(from, best[k]);
                // The forbidden zone is a square, less than 2 units off in both x and z, which is
                // a little stricter at the corners than a true distance.
                bool blocked = hazards.Any(h => MathF.Abs(h.Y - z) < keepOff && MathF.Abs(h.X - X(i)) < keepOff);
                // The row is half open, so a ball exactly on a boundary counts in one row only and
                // a path can't collect it twice.
                int gain = balls.Count(b => b.Y >= z && b.Y < z + 1f && MathF.Abs(b.X - X(i)) <= reach);
                // The marker must be passed on unchanged: int.MinValue plus a gain would no longer
                // equal it, and a cut-off column would look reachable.
                next[i] = blocked || from == int.MinValue ? int.MinValue : from + gain;
            }
            (best, next) = (next, best);
        }
        // The swap has already put the last row into best. If hazards close the whole width, the
        // result is int.MinValue and the caller's threshold fails.
        return best.Max();
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_careful_run_can_reach_well_over_half_of_every_group(int stage)
    {
        foreach (var g in LevelContent.BallGroups(stage))
        {
            var parts = Classify(g).ToList();
            var balls = parts.Where(x => x.Kind == "ball").Select(x => new Vector2(x.Child.Transform.LocalPosition.X, x.Child.Transform.LocalPosition.Z)).ToList();
            // Walls count as hazards here too, at their resting position.
            var hazards = parts.Where(x => x.Kind != "ball").Select(x => new Vector2(x.Child.Transform.LocalPosition.X, x.Child.Transform.LocalPosition.Z)).ToList();
            // The run's centre may come within 1.5 of the lane's edge: at stage 0 that is 15 − 1.5
            // = 13.5 either side.
            int got = BestRun(balls, hazards, 15f * MathF.Pow(1.125f, stage) - 1.5f);
            // Half wins the stage; a perfect line leaves room for the balls a real run pushes aside.
            Assert.True(got >= balls.Count * 0.6f, $"stage {stage}: a run reaches {got} of {balls.Count}");
        }
    }

    /// <summary>World-space x, y and z ranges of everything an object draws.</summary>
    private static List<(string Name, Vector3 Min, Vector3 Max)> Bounds(SceneObject root)
    {
        var list = new List<(string, Vector3, Vector3)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
            var m = r.Transform.LocalToWorldMatrix;
            // Starting with the extremes reversed lets the first vertex set both. Transforming the
            // vertices themselves gives tight ranges for rotated parts, where a transformed box
            // would come out too large.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices) { var p = Vector3.Transform(v, m); min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            list.Add((r.SceneObject.Name, min, max));
        }
        return list;
    }

    [Fact]
    public void Decoration_sets_are_modest_and_stay_beside_the_widest_lane()
    {
        for (int k = 0; k < 7; k++)
        {
            var set = LevelContent.DecoSet(k);
            Assert.True(set.Count >= 3, $"set {k} has {set.Count} templates");
            Assert.Equal(set.Count, set.Distinct().Count());
            foreach (var t in set)
            {
                // Parts are measured singly because a template may stand on both sides of the
                // lane, and one range around all of it would then span the middle.
                var b = Bounds(t);
                Assert.InRange(b.Count, 15, 60);
                foreach (var (name, min, max) in b)
                {
                    // Nothing reaches into |x| < 26.5 (the stage-4 lane is 24 either side).
                    Assert.True(min.X >= 26.5f || max.X <= -26.5f, $"set {k} {t.Name}: {name} spans x {min.X:F1}..{max.X:F1}");
                    Assert.True(min.X >= -81f && max.X <= 81f && min.Z >= -101f && max.Z <= 101f, $"set {k} {t.Name}: {name} leaves the stage ({min} .. {max})");
                }
                // Without colliders or bodies the decoration can't touch the balls or the vehicle.
                Assert.Empty(t.GetComponentsInChildren<Collider>(includeInactive: true));
                Assert.Empty(t.GetComponentsInChildren<RigidBody>(includeInactive: true));
            }
        }
    }

    [Fact]
    public void End_pieces_are_runways_to_200_with_a_goal_leaving_the_last_basin_open()
    {
        var ends = LevelContent.EndPieces;
        Assert.Equal(11, ends.Count);
        Assert.Equal(7, ends.Skip(4).Distinct().Count());
        // The first four entries are the very same object as entry 4, so the eleven entries hold
        // seven different pieces, and the rest of the test starts at 4.
        foreach (var e in ends.Take(4)) Assert.Same(ends[4], e);
        foreach (var e in ends.Skip(4))
        {
            var b = Bounds(e);
            // Single throws unless exactly one part bears this name, so the runway can't be
            // missing or split.
            var runway = b.Single(x => x.Name == "Runway");
            Assert.Equal(0f, runway.Max.Y, 3);
            // The builder puts the piece 215 past the last track's end; the last basin fills the next ten units, as it does
            // between stages (where the next track begins 10 past the end).
            Assert.Equal(-205f, runway.Min.Z, 2);
            // The condition is true when a part's box overlaps the basin in z and x and starts
            // below height 1. The limit of −205.01 instead of −205 keeps the runway, which begins
            // exactly there, from counting as inside.
            foreach (var (name, min, max) in b)
                Assert.False(max.Z > -215f && min.Z < -205.01f && min.X < 26f && max.X > -26f && min.Y < 1f, $"{e.Name}: {name} lies in the last basin");
            Assert.Equal(200f, runway.Max.Z, 2);
            Assert.InRange(runway.Max.X - runway.Min.X, 36f, 44f);
            // Nothing stands in the way on the runway before the goal: only flat markings below vehicle height
            // (the finish gate arches high over it).
            foreach (var r in e.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var m = r.Transform.LocalToWorldMatrix;
                foreach (var v in r.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Vertices)
                {
                    // Vertices are tested rather than boxes, since the box of an arch would cover
                    // the runway beneath it. A point at height 0.05 passes as a marking, one at 2
                    // fails, and one at 5 is ignored as overhead.
                    var p = Vector3.Transform(v, m);
                    if (MathF.Abs(p.X) < 19.5f && p.Z > -204f && p.Z < 80f && p.Y < 4f)
                        Assert.True(p.Y <= 0.1f, $"{e.Name}: {r.SceneObject.Name} rises to {p.Y:F2} at {p} on the runway");
                }
            }
            var goal = b.Where(x => x.Name.StartsWith("Goal")).ToList();
            Assert.NotEmpty(goal);
            Assert.All(goal, x => Assert.InRange((x.Min.Z + x.Max.Z) / 2f, 90f, 110f));
        }
    }

    [Fact]
    public void Ball_shapes_are_about_one_unit_across_and_face_outwards()
    {
        Assert.Equal(5, LevelContent.BallMeshes.Count);
        Assert.Equal(5, LevelContent.BallMeshes.Distinct().Count());
        foreach (var mesh in LevelContent.BallMeshes.Append(LevelContent.CrystalMesh))
        {
            var size = mesh.Vertices.Aggregate(new Vector3(float.MinValue), Vector3.Max) - mesh.Vertices.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
            Assert.InRange(size.X, 0.8f, 1.1f);
            Assert.InRange(size.Z, 0.8f, 1.1f);
            if (mesh != LevelContent.CrystalMesh) Assert.InRange(size.Y, 0.6f, 1.1f);
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
            // Closed: every edge (by position) is shared by exactly two triangles, so no face is missing.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            // Vertices with the same position but different normals or UVs are separate entries in
            // the mesh; rounding to three decimals makes them one point, or each seam would look
            // like an open edge.
            Vector3 Key(int k) => new(MathF.Round(mesh.Vertices[k].X, 3), MathF.Round(mesh.Vertices[k].Y, 3), MathF.Round(mesh.Vertices[k].Z, 3));
            for (int i = 0; i < mesh.Indices.Length; i += 3)
                for (int e = 0; e < 3; e++)
                {
                    Vector3 p = Key(mesh.Indices[i + e]), q = Key(mesh.Indices[i + (e + 1) % 3]);
                    // Corners that fall on one point form no edge; counting them would upset the
                    // tally for triangles that collapse.
                    if (p == q) continue;
                    // Neighbouring triangles run along a shared edge in opposite directions, so
                    // the ends are sorted by x, then y, then z to give one key. A cube of 12
                    // triangles has 36 sides and so 18 keys, each counted twice.
                    var key = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            // A count of 1 is a hole's rim, and 3 or more means extra faces meet at the edge.
            Assert.True(edges.Values.All(c => c == 2), $"{mesh.Name}: {edges.Count(e => e.Value != 2)} open or split edges");
            // Convex and centred near the origin: every triangle winds so its normal points away from the centre.
            var centre = mesh.Vertices.Aggregate(Vector3.Zero, (s, v) => s + v) / mesh.Vertices.Length;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
                // The cross product's direction follows the winding of a, b, c, so it shows which
                // way the triangle faces regardless of the stored normals.
                var n = Vector3.Cross(b - a, c - a);
                // A triangle with almost no area has no usable direction and would fail the sign
                // checks through rounding.
                if (n.LengthSquared() < 1e-12f) continue;
                Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0, $"{mesh.Name}: triangle {i / 3} faces inwards");
                // Winding and stored normals are separate data, so both are checked; the first
                // corner's normal stands for the triangle.
                Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Indices[i]]) > 0, $"{mesh.Name}: triangle {i / 3} disagrees with its normal");
            }
        }
    }

    [Fact]
    public void Shared_materials_and_texture_sets_are_complete()
    {
        // Water, ground, bridge and marking are recoloured by every level start, so only the textured ones stay white.
        foreach (var m in new[] { LevelContent.Objects, LevelContent.Haus1, LevelContent.Haus2, LevelContent.Haus3, LevelContent.Baum1, LevelContent.Baum2, LevelContent.Baum3 })
            Assert.Equal(Color.White, m.Color);
        Assert.Equal(7, LevelContent.GroundMaterials.Count);
        foreach (var set in new[] { LevelContent.TxtRed, LevelContent.TxtOrange, LevelContent.TxtYellow, LevelContent.TxtLila }) Assert.Equal(3, set.Count);
        foreach (var set in new[] { LevelContent.TxtBaum1, LevelContent.TxtBaum2, LevelContent.TxtBaum3 }) Assert.Equal(5, set.Count);
        var textures = new[] { LevelContent.TNormal, LevelContent.TDark, LevelContent.TOrange, LevelContent.TPink, LevelContent.TIce, LevelContent.TBlue }
            .Concat(LevelContent.TxtRed).Concat(LevelContent.TxtOrange).Concat(LevelContent.TxtYellow).Concat(LevelContent.TxtLila)
            .Concat(LevelContent.TxtBaum1).Concat(LevelContent.TxtBaum2).Concat(LevelContent.TxtBaum3).ToList();
        // One list over the single textures and the sets, so a texture used in two places fails as
        // well as one repeated within a set.
        Assert.Equal(textures.Count, textures.Distinct().Count());
        Assert.All(textures, t => Assert.True(t.Width <= 128 && t.Height <= 128, t.Name));
    }

    [Fact]
    public async Task Copies_are_prepared_on_a_worker_thread_without_a_world_and_the_templates_stay_templates()
    {
        // Awaiting the task brings an exception from the worker thread back into the test.
        await Task.Run(GameContent.PrepareCopies); // the window's content thread has no world
        Assert.All(LevelContent.EndPieces.Concat(LevelContent.BallGroups(4)).Concat(SkinModels.All), t => Assert.True(t.IsTemplate));
        Assert.True(LevelContent.WinEffect.IsTemplate);
    }

    [Fact]
    public void Templates_come_alive_in_a_world_and_the_splash_cleans_up_after_itself()
    {
        using var runner = new HeadlessRunner();
        runner.World.RethrowHookExceptions = true;
        // The scene's set-up is empty, so the world holds nothing the test relies on except the
        // copies made below.
        runner.World.Scenes.Register(0, "t", () => { });
        runner.LoadScene(0);
        var copies = new List<SceneObject>
        {
            SceneObject.Instantiate(LevelContent.BallGroups(4)[0], new Vector3(0, 1, 0), Quaternion.Identity),
            SceneObject.Instantiate(LevelContent.DecoSet(6)[1]),
            SceneObject.Instantiate(LevelContent.EndPieces[10], new Vector3(0, 0, 400), Quaternion.Identity),
        };
        var win = SceneObject.Instantiate(LevelContent.WinEffect, new Vector3(0, 1, 10), Quaternion.Identity);
        var splash = SceneObject.Instantiate(LevelContent.SplashEffect, new Vector3(0, 0, 20), Quaternion.Identity);
        runner.Run(3);
        Assert.All(copies, c => Assert.True(c.IsLive));
        Assert.True(win.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 50);
        Assert.True(splash.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 10);
        // With the three frames before, 63 frames of 1/60 s have passed; the 40 that follow make
        // 103. The splash has to end between these two points, while the win effect must outlast
        // both.
        runner.Run(60); // 1.05 s in
        Assert.False(splash.IsDestroyed);
        runner.Run(40); // 1.72 s in
        Assert.True(splash.IsDestroyed);
        Assert.False(win.IsDestroyed);
        // Destroying the copy must leave the shared template usable for the next splash.
        Assert.True(LevelContent.SplashEffect.IsTemplate);
    }
}
