using System.Text;
using System.Text.Json;

namespace Game;

/// <summary>The outcome of one level played, as printed by headless runs.</summary>
public sealed record LevelResult(int Level, int Stages, int[] Balls, int[] Counted, bool Won, int Score, int Gems, double SimulatedSeconds)
{
    /// <summary>A continue video let the vehicle through a failed basin in this attempt.</summary>
    public bool Continued { get; init; }
    /// <summary>Gems the gem bonus video added on the win screen (0 when none was watched).</summary>
    public int BonusGems { get; init; }

    public string ToJson()
    {
        using var ms = new MemoryStream();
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
            w.WriteBoolean("continued", Continued);
            w.WriteNumber("bonus_gems", BonusGems);
            w.WriteNumber("simulated_seconds", Math.Round(SimulatedSeconds, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
