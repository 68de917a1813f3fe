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

    // ---- level set-up derived from the level index (stage count, environment, enemies, difficulty, platform)
    // ---- joins here, with the holder's scene references.

    public static string SavePath => SaveFile.PathIn(Application.PersistentDataPath);

    protected override void OnCreate()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        Load();
        LoadStageCount();
        ApplyEnvironment();
        DetectPlatform();
    }

    /// <summary>Writes the progress statics to the save file. A failed write is logged and leaves the previous
    /// file whole; the game goes on with the statics as they are.</summary>
    public static void Save()
    {
        string folder = Application.PersistentDataPath;
        var list = scr_Shop.skins;
        if (list != null && list.Capacity > SaveCodec.MaxListCapacity)
        {
            // Such a file would be refused on the next load; keep the last good one instead.
            Log.Error($"save not written: skin list capacity {list.Capacity} is beyond {SaveCodec.MaxListCapacity}; {SaveFile.PathIn(folder)} unchanged");
            return;
        }
        string error = SaveFile.Write(folder, SaveCodec.Encode(Capture()));
        if (error.Length > 0) Log.Error($"save not written to {SaveFile.PathIn(folder)} ({error}); the previous save is kept");
    }

    /// <summary>Reads the save file into the statics. No file (the first run) leaves them as they are. A file
    /// that cannot be read or is not a save of ours also leaves them as they are; a damaged one is moved aside
    /// as data2.dat.bad so it can be looked at and the next save starts clean.</summary>
    public void Load()
    {
        string folder = Application.PersistentDataPath;
        var status = SaveFile.Read(folder, out var data, out string error);
        switch (status)
        {
            case SaveFile.ReadStatus.Ok:
                Apply(data!);
                break;
            case SaveFile.ReadStatus.Unreadable:
                Log.Error($"save {SaveFile.PathIn(folder)} could not be read ({error}); progress left as it is");
                break;
            case SaveFile.ReadStatus.Damaged:
                string moveError = SaveFile.KeepAside(folder);
                string kept = moveError.Length == 0
                    ? $"kept aside as {SaveFile.FileName}{SaveFile.BadSuffix}"
                    : $"could not keep it aside ({moveError})";
                Log.Warn($"save {SaveFile.PathIn(folder)} refused ({error}); {kept}; progress left as it is");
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
