using System.Text.Json;

namespace App.Tests;

/// <summary>Headless level runs behind the simulated host: the level lines say whether a continue and the gem bonus
/// were taken.</summary>
public class HostRunTests
{
    [Theory]
    [InlineData("sim", true)]
    [InlineData("sim:noads", false)]
    public void Level_lines_report_the_continue_and_the_gem_bonus(string host, bool adsReady)
    {
        using var game = new GameProcess();
        var r = game.Run(["--headless", "--autoplay", "--levels", "2", "--seed", "1", "--host", host, "--data-dir", game.DataDir]);
        Assert.Equal(0, r.Code);
        Assert.Empty(r.Err);
        Assert.Equal(2, r.Out.Length);
        foreach (var line in r.Out)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            bool won = root.GetProperty("result").GetString() == "win";
            int bonus = root.GetProperty("bonus_gems").GetInt32();
            // The autopilot asks for the bonus on every win it is offered; without ads there is no offer.
            if (won && adsReady) Assert.InRange(bonus, 25, 50);
            else Assert.Equal(0, bonus);
            if (!adsReady) Assert.False(root.GetProperty("continued").GetBoolean());
            else Assert.True(root.GetProperty("continued").ValueKind is JsonValueKind.True or JsonValueKind.False);
        }
    }
}
