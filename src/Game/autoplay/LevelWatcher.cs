using Engine.Core;

namespace Game;

/// <summary>Watches the game scene and notes each level when its end screen appears (<see cref="Results"/>); what
/// happens on the end screen (the gem bonus) is added until the scene is left, and then the level is reported
/// (<see cref="Finished"/>).</summary>
public sealed class LevelWatcher : IFrameSystem
{
    private readonly World world;
    private int sceneLoads = -1;
    private bool reported;
    private double startedAt;
    private int lastScore;
    private int level, stages;
    private scr_Game? game; // the scene's controller, found once per load rather than searched for every frame
    private bool continued;
    private int open = -1; // the index in Results of the level noted but not yet reported
    private int bonusOnOffer;

    public List<LevelResult> Results { get; } = new();
    public event Action<LevelResult>? Finished;

    public LevelWatcher(World world) { this.world = world; }

    public void AfterSceneLoad()
    {
        Report();
        if (world.Scenes.ActiveIndex != 0) return;
        sceneLoads = world.Scenes.LoadCount;
        reported = false;
        continued = false;
        startedAt = world.Time.ElapsedTime;
        level = scr_Perm.i_level;
        stages = scr_Perm.i_stages;
        game = null;
        foreach (var o in world.LiveObjects)
            if (o.GetComponent<scr_Game>() is { } g) { game = g; break; }
    }

    public void AfterLateFrame(float dt, float unscaledDt)
    {
        if (reported)
        {
            if (game is { bl_gemsRewarded: true } && open >= 0) Results[open] = Results[open] with { BonusGems = bonusOnOffer, Gems = scr_Perm.i_gems };
            return;
        }
        if (sceneLoads < 0 || world.Scenes.ActiveIndex != 0) return;
        // As a search for the active controller would: none while it is switched off or gone.
        if (game == null || game.IsDestroyed || !game.SceneObject.IsLive || !game.SceneObject.ActiveInHierarchy) return;
        // The continue's mark is taken back by the gem bonus, so it is latched as it is seen.
        continued |= scr_Game.perm_ is { revive: true };
        bool won = game.obj_win is { ActiveInHierarchy: true };
        bool failed = game.obj_fail is { ActiveInHierarchy: true };
        if (!won && !failed)
        {
            lastScore = scr_Game.i_score;
            return;
        }
        reported = true;
        bonusOnOffer = scr_Game.i_bonusGems;
        var cups = scr_Game.scr_cup;
        var r = new LevelResult(level, stages,
            cups.Select(c => c?.i_ballMax ?? 0).ToArray(),
            cups.Select(c => c?.i_ballCount ?? 0).ToArray(),
            won, won ? scr_Game.i_score : lastScore, scr_Perm.i_gems, world.Time.ElapsedTime - startedAt) { Continued = continued };
        open = Results.Count;
        Results.Add(r);
    }

    /// <summary>Reports the level noted last, with the gem bonus and the gems as they stand when its scene is left.</summary>
    private void Report()
    {
        if (open < 0) return;
        int at = open;
        open = -1;
        var r = Results[at];
        if (game is { bl_gemsRewarded: true }) r = r with { BonusGems = bonusOnOffer, Gems = scr_Perm.i_gems };
        Results[at] = r;
        Finished?.Invoke(r);
    }
}
