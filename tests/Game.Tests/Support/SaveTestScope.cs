using Engine.Platform;
using Game;

namespace Game.Tests;

/// <summary>A fresh data folder for one test, with the saved statics and the log put back afterwards.</summary>
internal sealed class SaveTestScope : IDisposable
{
    public readonly string Folder;
    public readonly List<string> LogLines = new();
    private readonly string oldDataPath;
    private readonly bool oldToConsole;
    private readonly Snapshot saved;
    private static readonly Func<string, Stream> defaultOpenTemp = SaveFile.OpenTemp;

    /// <summary>From now on the temporary file's writes land on a device that is always full (ENOSPC from the
    /// kernel), as on a full disk; <see cref="DiskRecovers"/> undoes it.</summary>
    public static void DiskFull() => SaveFile.OpenTemp = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
    public static void DiskRecovers() => SaveFile.OpenTemp = defaultOpenTemp;

    public SaveTestScope()
    {
        Folder = Path.Combine(Path.GetTempPath(), "save-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        oldDataPath = Application.PersistentDataPath;
        Application.PersistentDataPath = Folder;
        oldToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
        scr_Perm.ResetSaveState();
        saved = Snapshot.Take();
    }

    public string SavePath => Path.Combine(Folder, "data2.dat");
    /// <summary>Where the first refused file goes; later ones are numbered on.</summary>
    public string BadPath => Bad(1);
    public string Bad(int n) => Bad(n.ToString());
    public string Bad(string n) => SavePath + ".bad." + n;
    /// <summary>The temporary file of this process.</summary>
    public string TempPath => SavePath + "." + Environment.ProcessId + ".tmp";

    /// <summary>The record in the save file now; fails the test when there is none.</summary>
    public Data ReadBack()
    {
        var status = SaveFile.Read(Folder, out var data, out string error);
        Assert.True(status == SaveFile.ReadStatus.Ok, $"save not readable: {status} {error}");
        return data!;
    }

    public int ReadBackGems() => ReadBack().i_money;
    public bool ReadBackAccept() => ReadBack().accept;

    private void OnLine(string line) { lock (LogLines) LogLines.Add(line); }

    public void Dispose()
    {
        saved.Restore();
        scr_Perm.ResetSaveState();
        SaveFile.OpenTemp = defaultOpenTemp;
        Log.LineWritten -= OnLine;
        Log.ToConsole = oldToConsole;
        Application.PersistentDataPath = oldDataPath;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Puts every saved static to a given value set.</summary>
    public static void SetStatics(Data d)
    {
        scr_Perm.i_level = d.i_level;
        scr_Game.i_best = d.i_best;
        scr_Perm.i_gems = d.i_money;
        scr_Map.index = d.index;
        scr_Map.max = d.max;
        scr_Shop.i_selectedSkin = d.i_selectedSkin;
        scr_Perm.bl_setVibrate = d.bl_setVibrate;
        scr_Shop.skins = d.skins!;
        scr_Perm.pushnotstart = d.pushnotstart;
        scr_Perm.accept = d.accept;
        scr_MapNew.upGratedIndex = d.upGratedIndex;
    }

    /// <summary>Every saved static by value, the skin list by identity and by contents.</summary>
    internal sealed record Snapshot(Data Values, List<int>? ListObject, int[]? ListItems, int ListCapacity, int ListVersion)
    {
        public static Snapshot Take()
        {
            var d = scr_Perm.Capture();
            var l = d.skins;
            return new Snapshot(d, l, l?.ToArray(), l?.Capacity ?? -1, l == null ? 0 : Game.ListVersion.Get(l));
        }

        public void Restore() => SetStatics(Values);

        public void AssertUnchanged()
        {
            var now = Take();
            Assert.Equivalent(Values, now.Values, strict: true);
            Assert.Same(ListObject, now.ListObject);
            Assert.Equal(ListItems, now.ListItems);
            Assert.Equal(ListCapacity, now.ListCapacity);
            Assert.Equal(ListVersion, now.ListVersion);
        }
    }

    /// <summary>A record with every member away from its initial value.</summary>
    public static Data Sample(List<int>? skins) => new Data
    {
        i_level = 41, i_best = 98765, i_money = 1234, index = 2, max = true, i_selectedSkin = 5,
        bl_setVibrate = false, skins = skins, pushnotstart = true, accept = true, upGratedIndex = 17,
    };
}
