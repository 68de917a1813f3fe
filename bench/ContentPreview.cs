/*
 * Renders level content into a picture for inspection, or prints figures about the content
 * templates. Run reads the options and takes one of three paths: Stats prints counts and build
 * times, RunGame loads the game's own scene, and otherwise a mock scene is put together by Build
 * or BuildProps. Both of those begin with ApplyEnvironment, which recolours the materials in
 * LevelContent and sets fog and light on the current world, so a world must be current by then.
 * Some options travel in static fields instead of parameters; they have to be set before the scene
 * loads, because the scene code reads them there.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Platform;
using Engine.Rendering;
using Game;
using Color = Engine.Core.Color;
using Material = Engine.Rendering.Material;

namespace Bench;

/// <summary>Looks at the level content before the real level scene exists: one stage's lane with a decoration
/// set beside it and a ball group on it, the next stages, and an end piece, tinted like an environment.
/// <code>bench preview OUT.png [--deco K] [--variant V] [--stage S] [--group I] [--env E] [--end K]
///   [--cam play|wide|top|end|props|side] [--z Z] [--frames N] [--window WxH] [--fx]</code></summary>
internal static class ContentPreview
{
    /// <summary>
    /// Returns 2 for a missing path or an unknown option, and otherwise the result of the chosen
    /// path. A missing or malformed value throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: bench preview OUT.png [options] | bench preview --stats"); return 2; }
        if (args[0] == "--stats") return Stats();
        string path = args[0];
        int deco = 0, variant = 0, stage = 0, group = 0, env = 0, end = 4, frames = 5, w = 540, h = 960;
        string cam = "wide";
        float z = -60f;
        bool fx = false;
        for (int i = 1; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next option: for
            // "--deco 3" at index 1, the value is read at 2 and the loop goes on at 3. When no
            // value follows, i has not moved, so the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--deco": deco = Int(); break;
                case "--variant": variant = Int(); break;
                case "--stage": stage = Int(); break;
                case "--group": group = Int(); break;
                case "--env": env = Int(); break;
                case "--end": end = Int(); break;
                case "--cam": cam = Next(); break;
                case "--z": z = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = Int(); break;
                case "--window": (w, h) = DesktopOptions.ParseSize(Next()); break;
                case "--fx": fx = true; break;
                case "--yaw": yaw = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--nofog": noFog = true; break;
                case "--timing": timing = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "basin-rush-preview");
        var world = new World();
        // Comes before the scene is loaded, because ApplyEnvironment reaches the render settings
        // through World.Current.
        world.MakeCurrent();
        // These four cameras show the real game, so variant, group, end, z and fx have no effect
        // on them. The level is counted from zero with five stages to an environment: env 2 and
        // stage 3 give level 13. All but "game" replace the autopilot with HazardCam.
        if (cam is "game" or "hazard" or "bomb" or "lastbasin") { bombFirst = cam == "bomb"; lastBasin = cam == "lastbasin"; return RunGame(path, deco, env * 5 + stage, frames, w, h, lookAtHazard: cam != "game"); }
        world.Scenes.Register(0, "preview", () =>
        {
            if (cam == "props") BuildProps(env);
            else Build(deco, variant, stage, group, env, end, cam, z);
            if (fx) SceneObject.Instantiate(LevelContent.WinEffect, new Vector3(0, 1, z + 40), Quaternion.Identity);
        });
        world.Scenes.LoadNow(0);
        // With a fixed frame time the picture depends on the frame count and not on the machine's
        // speed: 120 frames are two seconds of scene time.
        return DesktopHost.Run(world, new DesktopOptions { WindowWidth = w, WindowHeight = h, ScreenshotPath = path, Frames = frames, Audio = false, FixedFrameTime = 1f / 60f });
    }

    /// <summary>The real game scene (which wires the content in), driven by the autopilot:
    /// shows the content under the game's own camera, builder and physics. Level picks the environment and stage
    /// count; scenery the decoration sets and end piece.</summary>
    private static int RunGame(string path, int scenery, int level, int frames, int w, int h, bool lookAtHazard)
    {
        // The process id gives each running preview its own save folder, so two at once don't
        // overwrite each other's progress.
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), $"basin-rush-preview-game-{Environment.ProcessId}");
        Directory.CreateDirectory(Application.PersistentDataPath);
        // Takes the level counted from zero, as BalanceBench does when it passes level - 1.
        LevelSetup.Prepare(level);
        // Picks the progress index that selects the scenery; 6 and anything outside 0 to 5 share
        // the last value. It has to be set before the Save below, or the scene would start from
        // the index stored earlier.
        scr_MapNew.upGratedIndex = scenery switch { 0 => 0, 1 => 7, 2 => 13, 3 => 19, 4 => 25, 5 => 32, _ => 38 };
        scr_Perm.Save(); // the holder reloads these when the scene starts
        var world = new World();
        world.MakeCurrent();
        // A fixed seed here, and the same one for the autopilot, make runs with equal options
        // comparable.
        world.Random.Reseed(5);
        world.Scenes.Register(0, "game", () =>
        {
            GameScene.Build();
            if (lookAtHazard) new SceneObject("HazardCam").AddComponent<HazardCam>();
        });
        world.Scenes.LoadNow(0);
        var options = new DesktopOptions
        {
            WindowWidth = w, WindowHeight = h, ScreenshotPath = path, Frames = frames, Audio = false, FixedFrameTime = 1f / 60f,
            Input = lookAtHazard ? null : new Autopilot(world, 5), Unthrottled = timing,
        };
        // Without timing the host runs its own loop. With it, the loop below steps the host frame
        // by frame, to read the times after each one.
        if (!timing) return DesktopHost.Run(world, options);
        // Frame times of the run with the content on screen (software GL under xvfb is far slower than a GPU).
        using var host = new DesktopHost(world, options with { ScreenshotPath = null });
        var update = new List<float>(); var draw = new List<float>();
        for (int i = 0; i < frames && !host.ShouldClose; i++)
        {
            // Only the last frame gets the path, which is why the options above drop theirs. If
            // the window is closed early, no picture is asked for.
            host.Frame(i == frames - 1 ? path : null);
            // The first 60 frames are left out of the medians as warm-up, so timing needs more
            // than 60 frames: 300 give 240 samples.
            if (i >= 60) { update.Add(host.LastTimes.Update); draw.Add(host.LastTimes.Draw); }
        }
        // The namespace is spelled out because plain Stats means this class's own method here.
        double Median(List<float> l) => Bench.Stats.Median(l.Select(x => (double)x).ToList());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game frames={update.Count} update_median_ms={Median(update):F2} draw_median_ms={Median(draw):F2}"));
        return 0;
    }

    /// <summary>Before the run starts, puts the main camera behind and above the first enemy or bomb the builder
    /// switched on, to see it as the player will.</summary>
    private sealed class HazardCam : Behaviour
    {
        /// <summary>
        /// Looks its target up again on each late frame and leaves the camera alone while there is
        /// none.
        /// </summary>
        protected override void OnLateFrame()
        {
            var w = World.Current!;
            if (lastBasin)
            {
                var cups = w.FindAll<scr_Cup>();
                // Written in full because Camera alone, used as an expression, would mean the
                // outer class's Camera method.
                var main = Engine.Rendering.Camera.Main;
                if (cups.Count == 0 || main == null) return;
                // From 24 behind, a 30 degree pitch drops about 13.9 units, so the view passes
                // some 2 units above the basin's origin.
                main.Transform.Position = cups[^1].Transform.Position + new Vector3(0, 16f, -24f);
                main.Transform.Rotation = MathX.Euler(30f, 0, 0);
                return;
            }
            var enemies = w.FindAllWithTag(Tags.Enemy);
            var bombs = w.FindAllWithTag(Tags.BOOM);
            // The preferred kind comes first and the other is the fallback, so "bomb" still shows
            // an enemy on a level without bombs.
            var target = (bombFirst ? bombs.Concat(enemies) : enemies.Concat(bombs)).FirstOrDefault();
            var cam = Engine.Rendering.Camera.Main;
            if (target == null || cam == null) return;
            cam.Transform.Position = target.Transform.Position + new Vector3(0, 7f, -9f);
            cam.Transform.Rotation = MathX.Euler(35f, 0, 0);
        }
    }

    /// <summary>Prints what the templates hold: balls and hazards per group, renderers per set and end piece.</summary>
    private static int Stats()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _ = LevelContent.Water;
        double kitMs = clock.Elapsed.TotalMilliseconds;
        // Read only to make the templates get built. The clock is not restarted, so the second
        // figure printed includes the first.
        _ = LevelContent.DecoSet(0); _ = LevelContent.EndPieces; _ = LevelContent.BallGroups(0); _ = LevelContent.WinEffect;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first build: assets {kitMs:F0} ms, all templates {clock.Elapsed.TotalMilliseconds:F0} ms"));
        for (int s = 0; s < 5; s++)
        {
            var line = $"stage {s}:";
            foreach (var g in LevelContent.BallGroups(s))
            {
                var kids = g.Transform.Children.Select(c => c.Owner).Where(c => c.GetComponent<scr_wall>() == null).ToList(); // the designed group, without its wall
                // Y of these vectors holds the position along the lane (Z), not height; BestRun
                // relies on that.
                var balls = kids.Where(c => c.Tag == Tags.Untagged).Select(c => new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Z)).ToList();
                var hazards = kids.Where(c => c.Tag != Tags.Untagged).Select(c => new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Z)).ToList();
                // Half the lane width of stage s, less 1.5 at the edge: 13.5 for stage 0, about
                // 22.5 for stage 4.
                int reach = BestRun(balls, hazards, 15f * MathF.Pow(1.125f, s) - 1.5f);
                // Balls, enemies, bombs and the reachable share in whole percent, rounded down: 25
                // of 40 balls print as 62%. A group must hold at least one ball, as the share
                // divides by their number.
                line += $"  {balls.Count}b/{kids.Count(c => c.Tag == Tags.Enemy)}e/{kids.Count(c => c.Tag == Tags.BOOM)}x/{100 * reach / balls.Count}%";
            }
            Console.WriteLine(line);
        }
        for (int k = 0; k < 7; k++)
            Console.WriteLine($"deco {k}: " + string.Join(" ", LevelContent.DecoSet(k).Select(t => t.GetComponentsInChildren<MeshRenderer>(true).Count)));
        Console.WriteLine("end: " + string.Join(" ", LevelContent.EndPieces.Select(t => t.GetComponentsInChildren<MeshRenderer>(true).Count)));
        return 0;
    }

    /// <summary>The most balls one run can touch (reach 2.5 either side, one unit sideways per unit forward,
    /// 2 units off hazards): the share a careful player can hope for.</summary>
    private static int BestRun(List<Vector2> balls, List<Vector2> hazards, float halfWidth)
    {
        // Walks the lane in steps of one unit and keeps, for each column across it, the most balls
        // a run ending there can have touched. Columns lie dx apart: a half width of 13.5 gives 55
        // of them. The zeros in the first row let a run start in any column.
        const float reach = 2.5f, dx = 0.5f, keepOff = 2f;
        int nx = (int)(halfWidth * 2 / dx) + 1;
        var best = new int[nx];
        var next = new int[nx];
        for (float z = -82f; z < 82f; z += 1f)
        {
            for (int i = 0; i < nx; i++)
            {
                float x = -halfWidth + i * dx;
                int from = int.MinValue;
                // Two columns either way are one unit sideways, the most a run may move per step.
                for (int k = Math.Max(0, i - 2); k <= Math.Min(nx - 1, i + 2); k++) from = Math.Max(from, best[k]);
                // A square test, not a round one; a hazard exactly 2 units away on either axis
                // does not block.
                bool blocked = hazards.Any(h => MathF.Abs(h.Y - z) < keepOff && MathF.Abs(h.X - x) < keepOff);
                // The half-open slice puts a ball in just one step, so a run can't count it twice:
                // a ball at 3.0 belongs to the step at 3, not the one at 2.
                int gain = balls.Count(b => b.Y >= z && b.Y < z + 1f && MathF.Abs(b.X - x) <= reach);
                // int.MinValue marks a place no run can reach. It is tested before the gain is
                // added, since the sum would no longer equal the mark and would pass as a real
                // score.
                next[i] = blocked || from == int.MinValue ? int.MinValue : from + gain;
            }
            (best, next) = (next, best);
        }
        return best.Max();
    }

    // The environment tints as the progress holder applies them (hue, saturation, value).
    private static readonly (Vector3 Water, Vector3 Ground, Vector3 Marking, Vector3 Bridge)[] Envs =
    [
        (new(0.625f, 1, 1), new(25f / 360f, 1, 1), new(25f / 360f, 1, 0.375f), new(25f / 360f, 1, 0.625f)),
        (new(0.625f, 1, 1), new(20f / 360f, 1, 1), new(20f / 360f, 1, 0.375f), new(20f / 360f, 1, 0.625f)),
        (new(0.625f, 1, 1), new(1f / 3f, 0.625f, 1), new(160f / 360f, 1, 0.375f), new(1f / 3f, 0.625f, 0.625f)),
        (new(0.625f, 1, 1), new(350f / 360f, 0.75f, 1), new(350f / 360f, 1, 0.375f), new(350f / 360f, 0.75f, 0.625f)),
        (new(0.625f, 1, 1), new(25f / 360f, 0, 0.5f), new(205f / 360f, 0, 0.25f), new(25f / 360f, 0, 0.375f)),
        (new(205f / 360f, 1, 0.375f), new(205f / 360f, 0.75f, 1), new(205f / 360f, 1, 0.375f), new(205f / 360f, 0.75f, 0.625f)),
    ];
    /// <summary>
    /// This table and TreeLook are indexed by environment and need one entry for each row of Envs.
    /// The values choose a house texture set and a tree texture.
    /// </summary>
    private static readonly int[] HouseSet = [0, 3, 2, 3, 1, 0];
    private static readonly int[] TreeLook = [3, 0, 1, 2, 4, 3];

    /// <summary>
    /// Hue runs from 0 to 1 here, which is why the table divides degrees by 360.
    /// </summary>
    private static Color Hsv(Vector3 c) => MathX.HsvToRgb(c.X, c.Y, c.Z);

    private static void ApplyEnvironment(int env)
    {
        var e = Envs[env];
        // Changes the materials in place, so whatever is drawn with them takes the new tint. env
        // must be a valid row of Envs, 0 to 5.
        LevelContent.Water.Color = Hsv(e.Water);
        LevelContent.Ground.Color = Hsv(e.Ground);
        LevelContent.Marking.Color = Hsv(e.Marking);
        LevelContent.Bridge.Color = Hsv(e.Bridge);
        LevelContent.Objects.MainTexture = env switch { 0 => LevelContent.TNormal, 1 => LevelContent.TOrange, 2 => LevelContent.TDark, 3 => LevelContent.TPink, 4 => LevelContent.TIce, _ => LevelContent.TBlue };
        var houses = HouseSet[env] switch { 0 => LevelContent.TxtRed, 1 => LevelContent.TxtOrange, 2 => LevelContent.TxtYellow, _ => LevelContent.TxtLila };
        LevelContent.Haus1.MainTexture = houses[0]; LevelContent.Haus2.MainTexture = houses[1]; LevelContent.Haus3.MainTexture = houses[2];
        int t = TreeLook[env];
        LevelContent.Baum1.MainTexture = LevelContent.TxtBaum1[t]; LevelContent.Baum2.MainTexture = LevelContent.TxtBaum2[t]; LevelContent.Baum3.MainTexture = LevelContent.TxtBaum3[t];
        var rs = World.Current!.Render;
        rs.FogEnabled = !noFog;
        rs.FogColor = scr_Perm.FogColorOf(env);
        rs.FogStart = 60f;
        rs.FogEnd = 260f;
        rs.AmbientColor = new Color(0.55f, 0.55f, 0.6f);
        rs.LightColor = new Color(0.6f, 0.58f, 0.52f);
        rs.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
    }

    /// <summary>
    /// Static because HazardCam is created by type, with no arguments to pass them in, and
    /// ApplyEnvironment is not handed them either.
    /// </summary>
    private static bool noFog, bombFirst, timing, lastBasin;

    /// <summary>
    /// Made when the first box needs it, then shared by all boxes, which differ only in scale and
    /// material.
    /// </summary>
    private static readonly Lazy<Mesh> cube = new(Primitives.Cube);

    private static SceneObject Box(string name, Material m, Vector3 pos, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = cube.Value;
        o.AddComponent<MeshRenderer>().Material = m;
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>
    /// Turns only the cameras made by the method below; HazardCam sets its own rotation.
    /// </summary>
    private static float yaw;

    private static void Camera(Vector3 pos, float pitch, float far = 600f)
    {
        var o = new SceneObject("Main Camera");
        var c = o.AddComponent<Camera>();
        c.IsMain = true; c.FieldOfView = 60f; c.Far = far;
        o.Transform.Position = pos;
        o.Transform.Rotation = MathX.Euler(pitch, yaw, 0);
    }

    private static void Build(int deco, int variant, int stage, int group, int env, int end, string cam, float focusZ)
    {
        ApplyEnvironment(env);
        // The sea under everything, then three stages in a row (the one under test first) and the end piece.
        Box("Sea", LevelContent.Water, new Vector3(0, -4f, 300f), new Vector3(900f, 1f, 1400f));
        float z = 0f;
        // Shows up to three stages and stops after stage 4: starting at 3 gives two lanes, 3 and
        // 4.
        for (int s = stage; s < Math.Min(stage + 3, 5); s++)
        {
            // Each stage is an eighth wider than the one before: 30, 33.75, then about 38.
            float width = 30f * MathF.Pow(1.125f, s);
            // The game gives the lane the ground of the island scenery.
            Box("Lane", LevelContent.GroundMaterials[deco], new Vector3(0, -1f, z), new Vector3(width, 2f, 200f));
            foreach (float sx in new[] { -1f, 1f })
                Box("Side", LevelContent.Marking, new Vector3(sx * (width / 2f - 0.6f), 0.01f, z), new Vector3(0.5f, 0.04f, 200f));
            // Lanes are 200 long and 210 apart, so this 10 long bridge, centred 105 on, exactly
            // fills the gap from 100 to 110.
            Box("Bridge", LevelContent.Bridge, new Vector3(0, -0.2f, z + 105f), new Vector3(12f, 0.4f, 10f));
            // The first lane shows the set and variant asked for; later ones move on through the 7
            // sets and 3 variants. With stage 1, deco 2 and variant 0, the second lane gets set 4,
            // variant 1.
            var d = SceneObject.Instantiate(LevelContent.DecoSet(s == stage ? deco : (deco + s) % 7)[(variant + s - stage) % 3]);
            d.Transform.Position = new Vector3(0, 0, z);
            var groups = LevelContent.BallGroups(s);
            // The group number wraps round, so one past the end shows an earlier group instead of
            // failing.
            var g = SceneObject.Instantiate(groups[(s == stage ? group : s) % groups.Count]);
            g.Transform.Position = new Vector3(0, 1f, z);
            // Enlarges the untagged children, the balls among them; enemies and bombs carry tags
            // and keep their size.
            foreach (var b in g.Transform.Children) if (b.Owner.Tag == Tags.Untagged) b.LocalScale = new Vector3(1.25f);
            z += 210f;
        }
        var endPiece = SceneObject.Instantiate(LevelContent.EndPieces[end]);
        // After the loop z is where the next lane's centre would be, and z - 100 where that lane
        // would begin. The piece's origin goes 215 beyond: after three lanes z is 630 and the
        // piece stands at 745.
        endPiece.Transform.Position = new Vector3(0, 0, z - 100f + 215f);
        float endZ = z - 100f + 215f;

        // Height, distance back and pitch go together: "top" looks down from 190 at 78 degrees and
        // meets the ground within half a unit of focusZ. Change one and the others need adjusting.
        switch (cam)
        {
            case "play": Camera(new Vector3(0, 12f, focusZ - 10f), 45f); break;
            case "top": Camera(new Vector3(0, 190f, focusZ - 40f), 78f); break;
            case "deco": Camera(new Vector3(0, 22f, focusZ - 30f), 30f); break;
            case "side": Camera(new Vector3(0, 26f, focusZ - 38f), 28f); break;
            case "end": Camera(new Vector3(0, 40f, endZ - 150f), 30f); break;
            case "gate": Camera(new Vector3(0, 22f, endZ - 250f), 14f); break;
            case "goal": Camera(new Vector3(0, 40f, endZ + 40f), 40f); break;
            case "endtop": Camera(new Vector3(0, 260f, endZ - 40f), 88f, 1000f); break;
            // Serves "wide" and also any unknown name, without an error. 30 up, 30 back and 45
            // degrees aim exactly at focusZ.
            default: Camera(new Vector3(0, 30f, focusZ - 30f), 45f); break;
        }
    }

    /// <summary>Close-up of the small things: the five ball shapes, the crystal, enemies and the bomb.</summary>
    private static void BuildProps(int env)
    {
        ApplyEnvironment(env);
        Box("Lane", LevelContent.GroundMaterials[env], new Vector3(0, -1f, 10f), new Vector3(30f, 2f, 60f));
        for (int i = 0; i < LevelContent.BallMeshes.Count; i++)
        {
            var o = new SceneObject($"Ball{i}");
            o.AddComponent<MeshFilter>().Mesh = LevelContent.BallMeshes[i];
            o.AddComponent<MeshRenderer>().Material = LevelContent.BallMaterial;
            // Steps of 2.2 from -4.4 centre five balls on the lane: -4.4, -2.2, 0, 2.2, 4.4.
            o.Transform.Position = new Vector3(-4.4f + i * 2.2f, 0.8f, 2f);
            o.Transform.LocalScale = new Vector3(1.6f);
            o.Transform.Rotation = MathX.Euler(20f, 30f, 0);
        }
        var crystal = new SceneObject("Crystal");
        crystal.AddComponent<MeshFilter>().Mesh = LevelContent.CrystalMesh;
        crystal.AddComponent<MeshRenderer>().Material = LevelContent.CrystalMaterial;
        crystal.Transform.Position = new Vector3(0f, 2.2f, 14f);
        crystal.Transform.LocalScale = new Vector3(2f);
        // Enemies and bombs from the busiest groups.
        var seen = new HashSet<string>();
        // Four kinds 4.4 apart would be centred from this start: -6.6, -2.2, 2.2, 6.6.
        float x = -6.6f;
        foreach (var g in LevelContent.BallGroups(4).Concat(LevelContent.BallGroups(3)))
            foreach (var c in g.Transform.Children)
            {
                // Bombs count as one kind whatever their name. Others go by the first six letters,
                // so names that differ only after that are shown once; the length test keeps
                // shorter names from throwing.
                string kind = c.Owner.Tag == Tags.BOOM ? "BOOM" : c.Owner.Name.Length >= 6 ? c.Owner.Name[..6] : c.Owner.Name;
                // The tag is tested first, so a ball's name is not added to the kinds seen.
                if (c.Owner.Tag == Tags.Untagged || !seen.Add(kind)) continue;
                // Placed as in a group (one unit up) and turned to face the camera, as the builder turns them.
                var copy = SceneObject.Instantiate(c.Owner);
                copy.Transform.Position = new Vector3(x, 1f + c.LocalPosition.Y, 8f);
                copy.Transform.Rotation = MathX.Euler(0, 180f, 0);
                x += 4.4f;
            }
        Camera(new Vector3(0, 9f, -13f), 30f);
    }
}
