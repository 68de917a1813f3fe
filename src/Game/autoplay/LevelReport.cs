/*
 * Turns each finished level into a record that can be written as one JSON object. The watcher
 * notes level, stage count, clock and controller when scene 0 loads, then checks the two end
 * objects after each late frame until one is active. It then stores one result, raises the event
 * and stays quiet until scene 0 loads again. It must be registered before that load, or it has no
 * start to measure from.
 */
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Game;

/// <summary>The outcome of one level played, as printed by headless runs.</summary>
public sealed record LevelResult(int Level, int Stages, int[] Balls, int[] Counted, bool Won, int Score, int Gems, double SimulatedSeconds)
{
    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer, before the stream is read
        // below.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteNumber("stages", Stages);
            w.WriteStartArray("balls"); foreach (var b in Balls) w.WriteNumberValue(b); w.WriteEndArray();
            w.WriteStartArray("counted"); foreach (var c in Counted) w.WriteNumberValue(c); w.WriteEndArray();
            w.WriteString("result", Won ? "win" : "fail");
            w.WriteNumber("score", Score);
            w.WriteNumber("gems", Gems);
            // Three decimals are kept: 12.34567 is written as 12.346.
            w.WriteNumber("simulated_seconds", Math.Round(SimulatedSeconds, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>Watches the game scene and reports each level when its end screen appears.</summary>
public sealed class LevelWatcher : IFrameSystem
{
    private readonly World world;
    /// <summary>
    /// Stays at -1 until scene 0 has loaded, which keeps the frame check off.
    /// </summary>
    private int sceneLoads = -1;
    private bool reported;
    private double startedAt;
    /// <summary>
    /// The score from the last frame without an end screen, reported for a failed level.
    /// </summary>
    private int lastScore;
    private int level, stages;
    private scr_Game? game; // the scene's controller, found once per load rather than searched for every frame

    public List<LevelResult> Results { get; } = new();
    public event Action<LevelResult>? Finished;

    public LevelWatcher(World world) { this.world = world; }

    public void AfterSceneLoad()
    {
        if (world.Scenes.ActiveIndex != 0) return;
        sceneLoads = world.Scenes.LoadCount;
        reported = false;
        startedAt = world.Time.ElapsedTime;
        level = scr_Perm.i_level;
        stages = scr_Perm.i_stages;
        game = null;
        foreach (var o in world.LiveObjects)
            if (o.GetComponent<scr_Game>() is { } g) { game = g; break; }
    }

    public void AfterLateFrame(float dt, float unscaledDt)
    {
        if (reported || sceneLoads < 0 || world.Scenes.ActiveIndex != 0) return;
        // As a search for the active controller would: none while it is switched off or gone.
        if (game == null || game.IsDestroyed || !game.SceneObject.IsLive || !game.SceneObject.ActiveInHierarchy) return;
        bool won = game.obj_win is { ActiveInHierarchy: true };
        bool failed = game.obj_fail is { ActiveInHierarchy: true };
        if (!won && !failed)
        {
            lastScore = scr_Game.i_score;
            return;
        }
        // Set before the event is raised, so one load gives one result however long the end screen
        // stays.
        reported = true;
        // A null cup counts as 0 in both arrays, so positions still match the cup list.
        var cups = scr_Game.scr_cup;
        var r = new LevelResult(level, stages,
            cups.Select(c => c?.i_ballMax ?? 0).ToArray(),
            cups.Select(c => c?.i_ballCount ?? 0).ToArray(),
            won, won ? scr_Game.i_score : lastScore, scr_Perm.i_gems, world.Time.ElapsedTime - startedAt);
        Results.Add(r);
        Finished?.Invoke(r);
    }
}
