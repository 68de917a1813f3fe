using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>The progress holder: the player's progress in statics that live for the whole process, and the save
/// file they are written to. A new holder comes with every load of the game scene and reloads the file.</summary>
public partial class scr_Perm : Behaviour
{
    // ---- saved progress ----
    /// <summary>Index of the level to play (the level shown is one higher).</summary>
    public static int i_level = 0;
    /// <summary>Gem balance; saved as i_money.</summary>
    public static int i_gems = 0;
    /// <summary>The player's vibration setting.</summary>
    public static bool bl_setVibrate = true;
    /// <summary>Saved and loaded; nothing sets it.</summary>
    public static bool pushnotstart = false;
    /// <summary>The player accepted the privacy terms.</summary>
    public static bool accept = false;

    /// <summary>Puts the progress, the level set-up and the save state back to their declared values (part of
    /// <see cref="GameState.ResetAll"/>). Subscribers of <see cref="SaveProblemFound"/> stay.</summary>
    internal static void ResetStatics()
    {
        i_level = 0; i_gems = 0; bl_setVibrate = true; pushnotstart = false; accept = false;
        ResetDressing();
        ResetDifficulty();
        ResetSaveState();
    }

    // ---- level set-up derived from the level index (stage count, environment, enemies, difficulty, platform)
    // ---- joins here, with the holder's scene references.

    public static string SavePath => SaveFile.PathIn(Application.PersistentDataPath);

    protected override void OnCreate()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        Load();
        SaveNotice.ShowIfNeeded();
        LoadStageCount();
        ApplyEnvironment();
        DetectPlatform();
    }

    // ---- the state of the save in this process ----
    /// <summary>Why progress is not saved at all in this process (the save cannot be read, or another instance
    /// has the folder), or null.</summary>
    internal static string? savingOff;
    /// <summary>The statics hold progress the file lacks (a save failed or was skipped): reloading the file at the
    /// next scene load would throw it away, so the statics stay the truth until a save succeeds.</summary>
    internal static bool unsaved;
    private static string? problem;
    private static bool offLogged;
    private static FileStream? folderLock;

    /// <summary>Why progress cannot be saved, once that is known in this process; null while saves work.</summary>
    public static string? SaveProblem => problem;
    /// <summary>Raised the first time in the process that progress cannot be saved, with a one-line reason.</summary>
    public static event Action<string>? SaveProblemFound;

    /// <summary>Takes the data folder for this process. When another instance already has it this one runs on
    /// without saving (two writers would undo each other's progress); returns that reason, or null.</summary>
    public static string? ClaimDataFolder()
    {
        string folder = Application.PersistentDataPath;
        folderLock?.Dispose();
        folderLock = SafeFile.TryLock(Path.Combine(folder, SaveFile.LockName), out string error);
        if (folderLock == null)
        {
            savingOff = error;
            Log.Warn($"progress will not be saved: {error}");
            Report($"progress will not be saved: {error}");
            return savingOff;
        }
        SaveFile.RemoveLeftoverTemps(folder);
        return null;
    }

    /// <summary>Forgets the save state of the process (tests start each case afresh).</summary>
    internal static void ResetSaveState()
    {
        folderLock?.Dispose();
        folderLock = null;
        savingOff = null;
        unsaved = false;
        problem = null;
        offLogged = false;
        SaveNotice.shown = false;
    }

    private static void Report(string reason)
    {
        if (problem != null) return;
        problem = reason;
        SaveProblemFound?.Invoke(reason);
        SaveNotice.ShowIfNeeded();
    }

    /// <summary>Writes the progress statics to the save file. A failed write is logged and leaves the previous
    /// file whole; the game goes on with the statics as they are.</summary>
    public static void Save()
    {
        string folder = Application.PersistentDataPath;
        if (savingOff != null)
        {
            unsaved = true;
            if (!offLogged) Log.Warn($"save not written to {SaveFile.PathIn(folder)}: {savingOff}");
            offLogged = true;
            return;
        }
        var list = scr_Shop.skins;
        if (list != null && list.Capacity > SaveCodec.MaxListCapacity)
        {
            // Such a file would be refused on the next load; keep the last good one instead.
            unsaved = true;
            Log.Error($"save not written: skin list capacity {list.Capacity} is beyond {SaveCodec.MaxListCapacity}; {SaveFile.PathIn(folder)} unchanged");
            Report("progress could not be saved (the skin list is too large)");
            return;
        }
        string error = SaveFile.Write(folder, SaveCodec.Encode(Capture()));
        if (error.Length > 0)
        {
            unsaved = true;
            Log.Error($"save not written to {SaveFile.PathIn(folder)} ({error}); the previous save is kept");
            // Something other than a file at the name stays for the run, as an unreadable save does.
            if (SafeFile.KindOf(SaveFile.PathIn(folder)) is not (FileKind.Missing or FileKind.Regular))
                savingOff ??= $"{SaveFile.PathIn(folder)} is not a regular file";
            Report($"progress could not be saved: {error}");
        }
        else unsaved = false;
    }

    /// <summary>Reads the save file into the statics. No file (the first run) leaves them as they are. A file
    /// that is not a save of ours also leaves them as they are and is moved aside as data2.dat.bad.N so it can be
    /// looked at and the next save starts clean. A file that is there but cannot be read is left where it is and
    /// saving stops for the process, so it is never replaced. After a save that did not reach the disk, the file
    /// is older than the statics and is not read again.</summary>
    public void Load()
    {
        string folder = Application.PersistentDataPath;
        if (unsaved)
        {
            Log.Info($"save {SaveFile.PathIn(folder)} not reloaded: the progress in memory is newer");
            return;
        }
        var status = SaveFile.Read(folder, out var data, out string error);
        switch (status)
        {
            case SaveFile.ReadStatus.Ok:
                Apply(data!);
                break;
            case SaveFile.ReadStatus.Unreadable:
                savingOff ??= $"the save file cannot be read ({error})";
                Log.Error($"save {SaveFile.PathIn(folder)} could not be read ({error}); progress left as it is and not saved, so the file is kept");
                Report($"progress will not be saved: {savingOff}");
                break;
            case SaveFile.ReadStatus.Damaged when savingOff != null:
                // Not saving in this run (another instance has the folder): its files are not ours to move.
                Log.Warn($"save {SaveFile.PathIn(folder)} refused ({error}); left where it is; progress left as it is");
                break;
            case SaveFile.ReadStatus.Damaged:
                string name = SaveFile.KeepAside(folder, out string moveError);
                string kept = name.Length > 0 ? $"kept aside as {name}" : $"could not keep it aside ({moveError}), so it is not saved over";
                Log.Warn($"save {SaveFile.PathIn(folder)} refused ({error}); {kept}; progress left as it is");
                if (name.Length == 0)
                {
                    savingOff ??= $"the refused save {SaveFile.PathIn(folder)} could not be moved aside";
                    Report($"progress will not be saved: {savingOff}");
                }
                break;
        }
    }

    /// <summary>The record as it would be saved now; its list is the very list the shop holds.</summary>
    internal static Data Capture() => new Data
    {
        i_level = i_level,
        i_best = scr_Game.i_best,
        i_money = i_gems,
        index = scr_Map.index,
        max = scr_Map.max,
        i_selectedSkin = scr_Shop.i_selectedSkin,
        bl_setVibrate = bl_setVibrate,
        skins = scr_Shop.skins,
        pushnotstart = pushnotstart,
        accept = accept,
        upGratedIndex = scr_MapNew.upGratedIndex,
    };

    private static void Apply(Data d)
    {
        i_level = d.i_level;
        scr_Game.i_best = d.i_best;
        i_gems = d.i_money;
        scr_Map.index = d.index;
        scr_Map.max = d.max;
        scr_Shop.i_selectedSkin = d.i_selectedSkin;
        bl_setVibrate = d.bl_setVibrate;
        // A stored null list keeps the list the shop already has.
        if (d.skins != null) scr_Shop.skins = d.skins;
        pushnotstart = d.pushnotstart;
        accept = d.accept;
        scr_MapNew.upGratedIndex = d.upGratedIndex;
    }
}
