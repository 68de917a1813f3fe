/*
 * Checks AndroidManager's calls against two hosts: RecordingHost, put in place through HostBridge,
 * and the simulated host that GameTestScope sets up from a SimHostSettings. The wrapper table
 * drives one theory that makes the same call before and after AndroidManager.Init, so a row gives
 * both the fallback and the host's answer. HostBridge and AndroidManager hold static state, so the
 * tests that install a host take it out and reset the statics in a finally block. The option tests
 * need no host, as they only parse text into settings or an error.
 */
using Engine.Platform;

namespace Game.Tests;

/// <summary>The host channel's wrappers (exact method names, arguments and defaults) and the simulated host's
/// settings as the command line gives them.</summary>
public class HostChannelTests
{
    /// <summary>A host that notes every call and answers each value call with a set answer.</summary>
    private sealed class RecordingHost : IHostClass, IHostObject
    {
        /// <summary>
        /// Entries stand in the order of the calls and carry the runtime type of the arguments, so
        /// a number sent as text would show up.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// The class and its activity are this one instance, so calls on either land in the same
        /// list. Another field name gives null.
        /// </summary>
        public IHostObject? GetStatic(string field) => field == AndroidManager.ActivityField ? this : null;
        public void Call(string method, params object?[] args) => Calls.Add(Show(method, args));
        public T Call<T>(string method, T fallback, params object?[] args)
        {
            Calls.Add(Show(method, args));
            // The answer is held as an object: a wrapper that asks for a type other than the boxed
            // one fails the pattern below and gets its own fallback. Methods not named here answer
            // true, which serves the yes-or-no wrappers.
            object answer = method switch { "GetIconCount" => 4, "GetIconURL" => "http://icons/1.png", _ => true };
            return answer is T t ? t : fallback;
        }
        /// <summary>
        /// GetIconURL with the number 2 becomes "GetIconURL(2:Int32)", and a call without arguments
        /// ends in empty parentheses.
        /// </summary>
        private static string Show(string m, object?[] args) => m + "(" + string.Join(",", args.Select(a => $"{a}:{a?.GetType().Name}")) + ")";
    }

    /// <summary>
    /// A void wrapper has nothing to return, so its lambda gives null and both answer columns are
    /// null; the recorded call is then the real check. The host's names keep their mixed casing,
    /// openAd beside ShockPhone, and OpenActivityPage goes to openActivity.
    /// </summary>
    public static TheoryData<string, Func<object?>, string, object?, object?> Wrappers() => new()
    {
        // wrapper, call, what the host gets, answer without an activity, answer from the host
        { "OpenAd", () => { AndroidManager.OpenAd("skin"); return null; }, "openAd(skin:String)", null, null },
        { "IsAdReady", () => { AndroidManager.IsAdReady("level_win"); return null; }, "isAdReady(level_win:String)", null, null },
        { "CloseAd", () => { AndroidManager.CloseAd("banner"); return null; }, "closeAd(banner:String)", null, null },
        { "IsSupportExit", () => AndroidManager.IsSupportExit(), "isSupportExit()", false, true },
        { "OpenExitGame", () => { AndroidManager.OpenExitGame(); return null; }, "openExitGame()", null, null },
        { "ApplicationExit", () => { AndroidManager.ApplicationExit(); return null; }, "ApplicationExit()", null, null },
        { "SetKeyEnable", () => { AndroidManager.SetKeyEnable(); return null; }, "SetKeyEnable()", null, null },
        { "ShockPhone", () => { AndroidManager.ShockPhone(); return null; }, "ShockPhone()", null, null },
        { "TJCustomEvent 1", () => { AndroidManager.TJCustomEvent("e"); return null; }, "TJCustomEvent(e:String)", null, null },
        { "TJCustomEvent 2", () => { AndroidManager.TJCustomEvent("e", "v"); return null; }, "TJCustomEvent(e:String,v:String)", null, null },
        { "GetIconCount", () => AndroidManager.GetIconCount(), "GetIconCount()", 0, 4 },
        { "GetIconURL", () => AndroidManager.GetIconURL(2), "GetIconURL(2:Int32)", "the iconURL is null...", "http://icons/1.png" },
        { "OnIconClicked", () => { AndroidManager.OnIconClicked(3); return null; }, "OnIconClicked(3:Int32)", null, null },
        { "OpenMoreGame", () => { AndroidManager.OpenMoreGame(); return null; }, "openMoreGame()", null, null },
        { "OpenUserAgreement", () => { AndroidManager.OpenUserAgreement(); return null; }, "openUserAgreement()", null, null },
        { "OpenActivityNotice", () => { AndroidManager.OpenActivityNotice(); return null; }, "openActivityNotice()", null, null },
        { "OpenActivityPage", () => { AndroidManager.OpenActivityPage(); return null; }, "openActivity()", null, null },
        { "OpenRank", () => { AndroidManager.OpenRank(); return null; }, "openRank()", null, null },
        { "IsMoreGameBtn", () => AndroidManager.IsMoreGameBtn(), "isMoreGameBtn()", false, true },
    };

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void Each_wrapper_calls_its_host_method_by_name_and_answers_the_default_without_an_activity(
        string wrapper, Func<object?> call, string expected, object? fallback, object? answer)
    {
        // The name serves only to tell the rows apart in the test output.
        _ = wrapper;
        var host = new RecordingHost();
        try
        {
            // An activity left by an earlier test would answer the call made before Init.
            AndroidManager.ResetStatics();
            // The lookup knows just the one class name, so a wrong name in Init would leave no
            // activity and fail the second half.
            HostBridge.Install(name => name == AndroidManager.PlayerClass ? host : null);
            Assert.Equal(fallback, call()); // Init not run: nothing is called
            Assert.Empty(host.Calls);

            AndroidManager.Init();
            Assert.Equal(answer, call());
            // The list was still empty before Init, so a single entry proves one host call per
            // wrapper call.
            Assert.Equal([expected], host.Calls);
        }
        finally
        {
            // Runs after a failed assertion too; a host left installed would reach later tests.
            HostBridge.Install(null);
            AndroidManager.ResetStatics();
        }
    }

    [Fact]
    public void Without_the_host_class_Init_finds_no_activity()
    {
        // A lookup is installed but finds no class, so Init has to cope with null and leave the
        // wrappers on their fallbacks.
        HostBridge.Install(_ => null);
        try
        {
            AndroidManager.Init();
            Assert.False(AndroidManager.HasActivity);
            Assert.Equal("the iconURL is null...", AndroidManager.GetIconURL(0));
        }
        finally { HostBridge.Install(null); AndroidManager.ResetStatics(); }
    }

    /// <summary>
    /// A row names only what departs from plain "sim", which gives 6 icons and a delay of 0.25:
    /// "sim:fail,icons=4,delay=1.5" changes three values and leaves the others.
    /// </summary>
    [Theory]
    [InlineData("sim", true, true, true, true, 6, 0.25f)]
    [InlineData("sim:noads", false, true, true, true, 6, 0.25f)]
    [InlineData("sim:fail", true, false, true, true, 6, 0.25f)]
    [InlineData("sim:icons=3", true, true, true, true, 3, 0.25f)]
    [InlineData("sim:fail,icons=4,delay=1.5", true, false, true, true, 4, 1.5f)]
    [InlineData("sim:silent,noexit,icons=0", true, true, false, false, 0, 0.25f)]
    public void Host_options_set_the_simulated_answers(string value, bool ready, bool succeed, bool answers, bool exit, int icons, float delay)
    {
        var s = SimHostSettings.Parse(value, out string? error);
        Assert.Null(error);
        Assert.NotNull(s);
        // The tuples compare item by item and exactly, which suits the delays since 0.25 and 1.5
        // have exact float values.
        Assert.Equal((ready, succeed, answers, exit, icons, delay), (s.AdsReady, s.VideosSucceed, s.Answers, s.SupportsExit, s.IconCount, s.AnswerDelay));
    }

    /// <summary>
    /// Icon counts of -1 and 65 are out of range while 0 passes above. An empty item, a missing or
    /// unreadable value and an unknown name are refused, and so is "Fail", because case counts.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("android")]
    [InlineData("sim:")]
    [InlineData("sim:icons=-1")]
    [InlineData("sim:icons=65")]
    [InlineData("sim:icons")]
    [InlineData("sim:fail,,noads")]
    [InlineData("sim:delay=abc")]
    [InlineData("sim:video=0")]
    [InlineData("sim:Fail")]
    public void Wrong_host_options_are_refused_with_a_line_that_says_why(string value)
    {
        Assert.Null(SimHostSettings.Parse(value, out string? error));
        Assert.StartsWith("--host", error);
        Assert.DoesNotContain('\n', error!);
    }

    private sealed class Icons(int count) : IIconSource
    {
        public readonly List<int> Clicked = new();
        public int Count => count;
        public string Url(int index) => $"http://127.0.0.1/icon{index}.png";
        /// <summary>
        /// Implemented explicitly because the public list already has the name Clicked.
        /// </summary>
        void IIconSource.Clicked(int index) => Clicked.Add(index);
    }

    [Fact]
    public void The_simulated_host_offers_icons_only_from_an_attached_source()
    {
        using var s = new GameTestScope(host: new SimHostSettings { IconCount = 3 });
        // Without a source the configured 3 counts for nothing.
        Assert.Equal(0, AndroidManager.GetIconCount());
        Assert.Equal("the iconURL is null...", AndroidManager.GetIconURL(0));
        var icons = new Icons(5);
        SimHost.Current!.IconSource = icons;
        // The smaller count wins: 5 in the source and 3 in the settings make 3.
        Assert.Equal(3, AndroidManager.GetIconCount());
        Assert.Equal("http://127.0.0.1/icon2.png", AndroidManager.GetIconURL(2));
        // The source has an icon 3, but only 0 to 2 are offered.
        Assert.Equal("the iconURL is null...", AndroidManager.GetIconURL(3));
        AndroidManager.OnIconClicked(1);
        // Index 7 lies outside the offered icons, so it is dropped before it reaches the source.
        AndroidManager.OnIconClicked(7);
        Assert.Equal([1], icons.Clicked);
        SimHost.Current.IconSource = new Icons(2);
        Assert.Equal(2, AndroidManager.GetIconCount()); // no more than the source has
        AndroidManager.OpenRank();
        Assert.True(SimHost.Current.NoticeShowing);
    }
}
