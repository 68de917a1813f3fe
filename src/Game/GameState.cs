namespace Game;

/// <summary>The game's process-wide state in one place. The game keeps its run, its progress and its scene
/// hand-offs in statics (they outlive scene loads by design); each class puts its own back beside their
/// declarations, and <see cref="ResetAll"/> lists every one of them, so a test or a benchmark can start again as
/// a fresh process would. The app never calls it: one process plays one session.
/// <para>Left alone on purpose: the built content (LevelContent's kit, templates and effects, the skin models, the sprites, the
/// sound bank, DecoSets' footprints, the island models' materials (the sea's drift only shows), the stage and
/// level-image templates, ListVersion's field lookup, the bombs'
/// scratch list), which is built once per process and never changed by play (the star material's colour aside,
/// which only shows), and the subscribers of <see cref="scr_Perm.SaveProblemFound"/>.</para></summary>
public static class GameState
{
    public static void ResetAll()
    {
        scr_Game.ResetStatics();
        scr_Perm.ResetStatics();
        SaveFile.ResetStatics();
        scr_LevelBar.ResetStatics();
        scr_Player.ResetStatics();
        scr_Material.ResetStatics();
        scr_Shop.ResetStatics();
        scr_Map.ResetStatics();
        scr_MapNew.ResetStatics();
        scr_Sounds.ResetStatics();
        SoundManager_KESTA.ResetStatics();
        Scr_Fade.ResetStatics();
        FirstRunHint.ResetStatics();
        LossFeedback.ResetStatics();
        AdsControl.ResetStatics();
        ADManager.ResetStatics();
        AndroidManager.ResetStatics();
        EventCenter.ResetStatics();
        IconManager.ResetStatics();
        SyncImage.ResetStatics();
        FireBaseManager.ResetStatics();
        SimHost.ResetStatics();
        Settings.ResetStatics();
        Pause.ResetStatics();
    }
}
