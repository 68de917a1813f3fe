/*
 * Replays one level several times without a window and prints what happened to the balls in each
 * attempt. Run builds a fresh runner, autopilot and Tally per attempt and hooks a callback to the
 * runner's AfterUpdate. That callback first compares each ball's layer with the one remembered
 * from the frame before, then measures balls near the vehicle, then looks at the basins. A basin
 * is judged on the frame its bl_check turns off. Run steps until the watcher holds a result or the
 * step limit is reached, then prints the Tally.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Game;

namespace Bench;

/// <summary>Plays levels headless with the autopilot and records what a fair run depends on: counted balls taken
/// off again, balls still flying when a basin decides, balls flung upwards or faster than the vehicle, and balls
/// lost to hazards. For finding faults in the ball physics and the content, not for timing.</summary>
internal static class RunProbe
{
    /// <summary>
    /// Takes the level and the number of attempts by position, defaulting to level 0 and 10
    /// attempts; text that is not a number throws from int.Parse. The exit code is 0 however many
    /// attempts are lost, so a caller has to read the printed wins.
    /// </summary>
    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0]) : 0;
        int attempts = args.Length > 1 ? int.Parse(args[1]) : 10;
        Log.ToConsole = false;
        int wins = 0;
        // Has to come before LevelSetup.Prepare, since it points PersistentDataPath at the scratch
        // folder; the folder is deleted when the block is left.
        using (new ScratchDataFolder("run-probe"))
        {
            for (int a = 0; a < attempts; a++)
            {
                LevelSetup.Prepare(level);
                // Seeds depend on the attempt number alone, so attempt 3 has seed 1003 in every
                // run and a printed line can be traced back to its seed.
                int seed = 1000 + a;
                var (runner, watcher) = LevelSetup.StartWatched(seed, w => new Autopilot(w, seed) { HoldAtEndScreen = true });
                var stats = new Tally();
                // Both arrays hold last frame's state per basin. Their length matches the limit of
                // 8 in the basin loop below; raise them together.
                var wasChecking = new bool[8];
                var counts = new int[8];
                var balls = new List<SceneObject>();
                // Entries are not removed when a ball disappears; the lost count below depends on
                // finding those leftover keys.
                var lastLayer = new Dictionary<SceneObject, int>();
                var recent = new float[12];
                var prev = new Dictionary<SceneObject, (Vector3 P, Vector3 V)>();
                int frameNo = 0;
                runner.AfterUpdate = w =>
                {
                    var cups = scr_Game.scr_cup;
                    var veh = scr_Player.tr;
                    var vb = veh?.Owner.GetComponent<RigidBody>();
                    float vNow = vb?.Velocity.Length() ?? 0f;
                    // A ball keeps what the vehicle gave it: compare with the vehicle's fastest of the last 0.2 s.
                    recent[frameNo++ % recent.Length] = vNow;
                    float vSpeed = recent.Max();
                    w.FindAllWithTag(Tags.Ball, balls);
                    foreach (var b in balls)
                    {
                        // Reads the remembered layer, so it must run before the assignment below
                        // replaces it. At most four exits are described per attempt.
                        if (lastLayer.TryGetValue(b, out int was) && was == Layers.Counted && b.Layer == Layers.Loose && stats.Exits.Count < 4)
                        {
                            var c = cups[Math.Min(scr_Game.stageNow, cups.Count - 1)];
                            var rel = b.Transform.Position - c.Transform.Position;
                            var v = b.GetComponent<RigidBody>()!.Velocity;
                            stats.Exits.Add($"<exit rel=({rel.X:F1},{rel.Y:F1},{rel.Z:F1}) v=({v.X:F0},{v.Y:F0},{v.Z:F0})>");
                        }
                        lastLayer[b] = b.Layer;
                        if (b.GetComponent<RigidBody>() is { } brb) prev[b] = (b.Transform.Position, brb.Velocity);
                    }
                    foreach (var b in balls)
                    {
                        var rb = b.GetComponent<RigidBody>();
                        if (rb == null || veh == null) continue;
                        var p = b.Transform.Position;
                        var v = rb.Velocity;
                        if (b.Layer == Layers.Track && MathF.Abs(p.Z - veh.Position.Z) < 30f)
                        {
                            stats.MaxVy = MathF.Max(stats.MaxVy, v.Y);
                            stats.MaxY = MathF.Max(stats.MaxY, p.Y);
                            // Add returns true just the first time, so a ball is described once
                            // however long it stays up; the first three balls get a text.
                            if (p.Y > 15f && stats.Launched.Add(b) && stats.Launched.Count <= 3)
                            {
                                prev.TryGetValue(b, out var pv);
                                stats.Where.Add($"{{launch rel=({p.X - veh.Position.X:F1},{p.Y:F1},{p.Z - veh.Position.Z:F1}) v=({v.X:F0},{v.Y:F0},{v.Z:F0}) before=({pv.P.X - veh.Position.X:F1},{pv.P.Y:F1},{pv.P.Z - veh.Position.Z:F1}) vbefore=({pv.V.X:F0},{pv.V.Y:F0},{pv.V.Z:F0}) move={scr_Player.bl_move} stage={scr_Game.stageNow} sizeUp={scr_Player.bl_sizeUp} box={scr_Player.box_2?.Enabled}}}");
                            }
                            var rel = p - veh.Position;
                            bool driving = scr_Player.bl_move && vSpeed > 0.8f * scr_Player.playerSpeed;
                            float sc = veh.LocalScale.X;
                            // The zone ahead of the vehicle grows with its scale: at scale 1 it
                            // spans 2 to 8.8 ahead and 4.1 to either side, at scale 1.5 it spans 3
                            // to 13.2 and 6.15.
                            if (driving && rel.Z > 2f * sc && rel.Z < 8.8f * sc && MathF.Abs(rel.X) < 4.1f * sc)
                            {
                                // With a recent top speed of 10, a ball at 16 has an excess of 6
                                // and also passes the 1.5 times limit of 15 below.
                                stats.MaxExcess = MathF.Max(stats.MaxExcess, v.Length() - vSpeed);
                                stats.Pushed.Add(b);
                                if (v.Length() > 1.5f * vSpeed && stats.Fast.Add(b) && stats.Fast.Count <= 8)
                                    stats.Where.Add($"{{fast rel=({rel.X:F1},{rel.Y:F1},{rel.Z:F1}) v=({v.X:F0},{v.Y:F0},{v.Z:F0}) veh=({vb!.Velocity.X:F0},{vb.Velocity.Z:F0})}}");
                                if (p.Y > 4f) stats.Risen.Add(b);
                            }
                            if (v.Y > 12f && stats.Where.Count < 0 && stats.High.Add(b))
                                stats.Where.Add($"[{(scr_Player.bl_move ? "drive" : "stand")} rel=({rel.X:F1},{rel.Y:F1},{rel.Z:F1}) v=({v.X:F0},{v.Y:F0},{v.Z:F0}) veh={vSpeed:F0}]");
                        }
                    }
                    for (int i = 0; i < cups.Count && i < 8; i++)
                    {
                        var c = cups[i];
                        if (c == null) continue;
                        // Adds up drops between frames while the basin is checking: 7 to 5 adds 2,
                        // and a later rise does not take it back. Needs the old count, so it
                        // precedes the update of counts.
                        if (c.bl_check && c.i_ballCount < counts[i]) stats.Subtracted += counts[i] - c.i_ballCount;
                        // Remembers that the need was met on some checking frame, even if the
                        // count falls afterwards.
                        if (c.bl_check && c.i_ballCount >= c.i_ballNeed) stats.Reached.Add(i);
                        counts[i] = c.i_ballCount;
                        if (wasChecking[i] && !c.bl_check)
                        {
                            // The decision happened this frame: touched balls still airborne between vehicle and basin.
                            int flying = 0;
                            foreach (var b in balls)
                                if (b.Layer == Layers.Track && b.Transform.Position.Y > 1.5f && b.Transform.Position.Z < c.Transform.Position.Z + 6f
                                    && b.Transform.Position.Z > veh!.Position.Z - 5f) flying++;
                            stats.Flying += flying;
                            int early = 0;
                            foreach (var b in balls)
                            {
                                // Early balls lie within the basin's bounds and below its origin
                                // but are not yet on the Counted layer when it decides.
                                var q = b.Transform.Position - c.Transform.Position;
                                if (b.Layer != Layers.Counted && q.Y < -1f && MathF.Abs(q.Z) < 4.5f && MathF.Abs(q.X) < 15f * c.Transform.LocalScale.X) early++;
                            }
                            var present = new HashSet<SceneObject>(balls);
                            // Covers the whole attempt so far, so a ball gone before the first
                            // decision is included again at later ones.
                            int lost = lastLayer.Keys.Count(k => !present.Contains(k));
                            int behind = 0, fell = 0, beyond = 0, side = 0;
                            // The first basin has no predecessor; -1000 stands in as a far lower
                            // bound.
                            float cz = c.Transform.Position.Z, prevZ = i > 0 ? cups[i - 1].Transform.Position.Z : -1000f;
                            foreach (var b in balls)
                            {
                                var q = b.Transform.Position;
                                if (b.Layer == Layers.Counted || q.Z < prevZ + 10f || q.Z > cz + 60f) continue; // counted, or another stage's
                                // The order puts each ball in one group: a ball below -8 counts as
                                // fallen even if it is also behind the vehicle. The side count is
                                // a part of behind, not a further group.
                                if (q.Y < -8f) fell++;
                                else if (q.Z < veh!.Position.Z - 3f) { behind++; if (MathF.Abs(q.X) > scr_Player.rand) side++; }
                                else if (q.Z > cz + 5f) beyond++;
                            }
                            stats.Decisions.Add($"early={early} lost={lost} behind={behind}(side {side}) fell={fell} beyond={beyond}");
                            stats.Decisions.Add($"s{i}:{c.i_ballCount}/{c.i_ballNeed}/{c.i_ballMax} fly={flying} stop={c.Transform.Position.Z - 4.5f - veh!.Position.Z:F1}");
                            // For a need of 10, a basin that once showed 10 but decides at 9 is
                            // counted here.
                            if (c.i_ballCount < c.i_ballNeed && stats.Reached.Contains(i)) stats.ReachedButFailed++;
                        }
                        wasChecking[i] = c.bl_check;
                    }
                };
                int frames = 0;
                // Stops after 18000 steps if no result arrives; the result is then null and the
                // attempt is printed as a fail.
                while (watcher.Results.Count == 0 && frames < 60 * 300) { runner.Step(); frames++; }
                var r = watcher.Results.FirstOrDefault();
                if (r?.Won == true) wins++;
                Console.WriteLine($"probe level={level} seed={seed} result={(r?.Won == true ? "win" : "fail")} subtracted={stats.Subtracted} " +
                    $"reached_but_failed={stats.ReachedButFailed} flying_at_decision={stats.Flying} max_vy={stats.MaxVy:F1} max_y={stats.MaxY:F1} " +
                    $"high_balls={stats.High.Count} max_excess={stats.MaxExcess:F1} pushed={stats.Pushed.Count} too_fast={stats.Fast.Count} risen={stats.Risen.Count} | {string.Join(" ", stats.Decisions)} {string.Join(" ", stats.Where)} {string.Join(" ", stats.Exits)}");
                runner.Dispose();
            }
            Console.WriteLine($"probe level={level} wins={wins} attempts={attempts}");
            return 0;
        }
    }

    /// <summary>
    /// Totals for one attempt, summed over its basins. The sets count a ball once however many
    /// frames it qualifies, while the lists hold ready-made text for the printed line.
    /// </summary>
    private sealed class Tally
    {
        public int Subtracted, Flying, ReachedButFailed;
        /// <summary>
        /// These maxima start at 0, so an attempt where no ball outran the vehicle prints an excess
        /// of 0.0, not a negative one.
        /// </summary>
        public float MaxVy, MaxY, MaxExcess;
        public readonly HashSet<int> Reached = new();
        public readonly HashSet<SceneObject> High = new();
        public readonly List<string> Decisions = new();
        public readonly List<string> Where = new();
        public readonly List<string> Exits = new();
        public readonly HashSet<SceneObject> Pushed = new(), Fast = new(), Risen = new(), Launched = new();
    }
}
