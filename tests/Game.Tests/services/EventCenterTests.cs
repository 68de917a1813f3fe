using Engine.Core;

namespace Game.Tests;

/// <summary>The event hub over one table of cases: each case registers on a fresh hub, dispatches, and compares the
/// calls made (receiver:handler, in order) and the names left in the hub.</summary>
public class EventCenterTests
{
    /// <summary>A registrant with two handlers that note their calls; separate instances are separate receivers.</summary>
    public sealed class Listener(string id, List<string> calls)
    {
        public Action<EventCenter>? During;
        public void A(object? _) { calls.Add(id + ":A"); During?.Invoke(EventCenter.Instance); }
        public void B(object? _) { calls.Add(id + ":B"); }
        public void Throw(object? _) { calls.Add(id + ":throw"); throw new InvalidOperationException("listener failed"); }
    }

    public static TheoryData<string, Action<EventCenter, Listener, Listener>, string[], string, string> Cases() => new()
    {
        // case, set-up and dispatches, expected calls, names left (in order), what is dispatched
        { "unknown name", (h, x, y) => h.AddListener("a", x.A), [], "a", "nope" },
        { "last callback removed", (h, x, y) => { h.AddListener("a", x.A); h.RemoveListener("a", x.A); }, [], "", "a" },
        { "case differs", (h, x, y) => h.AddListener("skin_video_success", x.A), [], "skin_video_success", "Skin_video_success" },
        { "duplicate runs twice", (h, x, y) => { h.AddListener("a", x.A); h.AddListener("a", x.A); }, ["x:A", "x:A"], "a", "a" },
        { "one removal of a duplicate leaves one", (h, x, y) => { h.AddListener("a", x.A); h.AddListener("a", x.A); h.RemoveListener("a", x.A); }, ["x:A"], "a", "a" },
        { "two removals drop the entry", (h, x, y) => { h.AddListener("a", x.A); h.AddListener("a", x.A); h.RemoveListener("a", x.A); h.RemoveListener("a", x.A); }, [], "", "a" },
        { "order of registration", (h, x, y) => { h.AddListener("a", y.B); h.AddListener("a", x.A); h.AddListener("a", x.B); }, ["y:B", "x:A", "x:B"], "a", "a" },
        // A fresh delegate on the same receiver and handler is equal: the last equal one goes.
        { "separately created callback removes", (h, x, y) => { h.AddListener("a", x.A); h.AddListener("a", y.A); h.AddListener("a", x.A); h.RemoveListener("a", new EventCallback(x.A)); }, ["x:A", "y:A"], "a", "a" },
        { "same handler, other receiver, stays", (h, x, y) => { h.AddListener("a", x.A); h.RemoveListener("a", y.A); h.RemoveListener("a", x.B); h.RemoveListener("b", x.A); }, ["x:A"], "a", "a" },
        { "re-added after removal goes to the end", (h, x, y) => { h.AddListener("a", x.A); h.AddListener("b", x.B); h.RemoveListener("a", x.A); h.AddListener("a", y.A); }, ["y:A"], "b a", "a" },
        { "self-removal during dispatch", (h, x, y) => { x.During = c => c.RemoveListener("a", x.A); h.AddListener("a", x.A); h.AddListener("a", y.B); h.Dispatch("a"); }, ["x:A", "y:B", "y:B"], "a", "a" },
        { "added during dispatch runs next time", (h, x, y) => { x.During = c => c.AddListener("a", y.B); h.AddListener("a", x.A); h.Dispatch("a"); x.During = null; }, ["x:A", "x:A", "y:B"], "a", "a" },
        { "throwing callback stops the rest", (h, x, y) => { h.AddListener("a", y.B); h.AddListener("a", x.Throw); h.AddListener("a", y.A); }, ["y:B", "x:throw"], "a", "a" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Event_hub_cases(string name, Action<EventCenter, Listener, Listener> setUp, string[] expected, string namesLeft, string dispatch)
    {
        _ = name;
        EventCenter.ResetStatics();
        var calls = new List<string>();
        var x = new Listener("x", calls);
        var y = new Listener("y", calls);
        var hub = EventCenter.Instance;
        setUp(hub, x, y);
        var failure = Record.Exception(() => hub.Dispatch(dispatch));
        Assert.Equal(expected, calls);
        // The failure of a callback reaches the caller of Dispatch, untouched.
        Assert.Equal(calls.Contains("x:throw"), failure is InvalidOperationException { Message: "listener failed" });
        Assert.Equal(namesLeft, string.Join(" ", hub.entries.Select(e => e.name)));
        Assert.All(hub.entries, e => Assert.NotEmpty(e.callback!));
        EventCenter.ResetStatics();
    }

    [Fact]
    public void Registrations_survive_a_scene_load()
    {
        using var s = new GameTestScope();
        var calls = new List<string>();
        var x = new Listener("x", calls);
        EventCenter.Instance.AddListener("kept", x.A);
        s.World.Scenes.Load(0);
        s.Frames(2);
        EventCenter.Instance.Dispatch("kept");
        Assert.Equal(["x:A"], calls);
    }
}
