namespace Game;

/// <summary>Changes to a save from outside the game (the command line's --level).</summary>
public static class SaveEdit
{
    /// <summary>Sets the level index in the save of a data folder, keeping everything else. Returns an error
    /// message, or an empty string on success. A damaged save is left alone.</summary>
    public static string SetLevel(string folder, int level)
    {
        if (level < 0) return "the level index must not be negative";
        var status = SaveFile.Read(folder, out var data, out string error);
        if (status == SaveFile.ReadStatus.Damaged || status == SaveFile.ReadStatus.Unreadable)
            return $"the save in {folder} cannot be read ({error}); it was left as it is";
        data ??= new Data { bl_setVibrate = true, skins = new List<int>() };
        data.i_level = level;
        return SaveFile.Write(folder, SaveCodec.Encode(data));
    }
}
