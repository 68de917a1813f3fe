using Engine.Platform;
using Xunit;

namespace Game.Tests;

/// <summary>The host channel calls each host method by name with the caller's arguments, and returns the
/// documented default when there is no host.</summary>
public sealed class HostChannelTests : IDisposable
{
    private sealed class RecordingHost : IHostObject, IHostClass
    {
        public readonly List<string> Calls = new();
        public IHostObject? GetStatic(string field) => field == AndroidManager.ActivityField ? this : null;
        public void Call(string method, params object?[] args) => Calls.Add(method + "(" + string.Join(",", args) + ")");
        public T Call<T>(string method, T fallback, params object?[] args)
        {
            Calls.Add(method + "?(" + string.Join(",", args) + ")");
            return method == "GetIconCount" ? (T)(object)7 : fallback;
        }
    }

    public void Dispose() { HostBridge.Install(null); AndroidManager.ResetStatics(); }

    [Fact]
    public void Calls_carry_their_arguments_and_answers_come_back()
    {
        var host = new RecordingHost();
        HostBridge.Install(name => name == AndroidManager.PlayerClass ? host : null);
        AndroidManager.Init();

        AndroidManager.OpenAd("skin");
        AndroidManager.OnIconClicked(3);
        AndroidManager.TJCustomEvent("e", "v");
        Assert.Equal(7, AndroidManager.GetIconCount());
        Assert.False(AndroidManager.IsSupportExit());

        Assert.Equal(new[] { "openAd(skin)", "OnIconClicked(3)", "TJCustomEvent(e,v)", "GetIconCount?()", "isSupportExit?()" },
            host.Calls);
    }

    [Fact]
    public void Without_a_host_nothing_is_called_and_defaults_come_back()
    {
        AndroidManager.Init();
        AndroidManager.OpenAd("skin");
        Assert.Equal(0, AndroidManager.GetIconCount());
        Assert.Equal("the iconURL is null...", AndroidManager.GetIconURL(2));
        Assert.False(AndroidManager.IsMoreGameBtn());
    }
}
