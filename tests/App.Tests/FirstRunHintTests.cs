using System.Text.Json;

namespace App.Tests;

/// <summary>The steering hint is for a player who has not steered yet, in this run or any earlier one.</summary>
public class FirstRunHintTests
{
    [Fact]
    public void Steering_through_a_stage_is_remembered_for_the_next_start()
    {
        using var game = new GameProcess();
        var first = game.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", game.DataDir]);
        Assert.Equal(0, first.Code);
        Assert.True(HintSeen(game));

        // A later run that does not steer keeps it (the hint itself stays hidden with it set: FirstRunHintTests).
        var second = game.Run(["--headless", "--frames", "60", "--data-dir", game.DataDir]);
        Assert.Equal(0, second.Code);
        Assert.True(HintSeen(game));
    }

    [Fact]
    public void A_run_without_steering_leaves_the_hint_to_come()
    {
        using var game = new GameProcess();
        var r = game.Run(["--headless", "--frames", "300", "--data-dir", game.DataDir]);
        Assert.Equal(0, r.Code);
        string path = Path.Combine(game.DataDir, "settings.json");
        Assert.True(!File.Exists(path) || !HintSeen(game));
    }

    private static bool HintSeen(GameProcess game)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "settings.json")));
        return doc.RootElement.GetProperty("hint_seen").GetBoolean();
    }
}
