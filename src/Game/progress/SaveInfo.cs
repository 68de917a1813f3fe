using System.Text;
using System.Text.Json;

namespace Game;

/// <summary>The save of a data folder as one JSON object, for looking at a player's progress from the command line.
/// Reads only; a damaged file is reported, never moved.</summary>
public static class SaveInfo
{
    /// <summary>Returns the JSON object (keys are the record's member names, skins as its elements or null), or
    /// null with a one-line error when there is no save or it cannot be used.</summary>
    public static string? ToJson(string dataFolder, out string error)
    {
        string path = SaveFile.PathIn(dataFolder);
        switch (SaveFile.Read(dataFolder, out var d, out string reason))
        {
            case SaveFile.ReadStatus.Missing:
                error = $"no save file at {path}";
                return null;
            case SaveFile.ReadStatus.Unreadable:
                error = $"cannot read {path}: {reason.ReplaceLineEndings(" ")}";
                return null;
            case SaveFile.ReadStatus.Damaged:
                error = $"damaged save file {path}: {reason}";
                return null;
        }

        error = "";
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("i_level", d!.i_level);
            w.WriteNumber("i_best", d.i_best);
            w.WriteNumber("i_money", d.i_money);
            w.WriteNumber("index", d.index);
            w.WriteBoolean("max", d.max);
            w.WriteNumber("i_selectedSkin", d.i_selectedSkin);
            w.WriteBoolean("bl_setVibrate", d.bl_setVibrate);
            if (d.skins == null) w.WriteNull("skins");
            else
            {
                w.WriteStartArray("skins");
                foreach (int s in d.skins) w.WriteNumberValue(s);
                w.WriteEndArray();
            }
            w.WriteBoolean("pushnotstart", d.pushnotstart);
            w.WriteBoolean("accept", d.accept);
            w.WriteNumber("upGratedIndex", d.upGratedIndex);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
