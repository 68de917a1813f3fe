/*
 * Posts messages to a world's queue and checks what reaches the Receiver components. Make builds a
 * scene with two objects of the same name, and each Receiver lists in Got the messages it accepts.
 * Its OnFrame adds "frame" to the same list, so the position of that entry shows whether a message
 * came before or after the frame's hooks. Tests that compare the whole list run one frame first
 * and then clear it.
 */
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests;

/// <summary>Host answers: posted from anywhere, delivered by object name and method name at the start of the next
/// frame on the main thread.</summary>
public class MessageQueueTests
{
    private sealed class Receiver : Behaviour
    {
        public List<string> Got = new();
        public int? Thread;
        public void Answer(string message) { Got.Add(message); Thread = Environment.CurrentManagedThreadId; }
        /// <summary>
        /// Posts while the queue is being delivered, to show that such a message is held for a
        /// later frame.
        /// </summary>
        public void Again(string message) { Got.Add(message); SceneObject.World!.Messages.Post("Host", "Answer", "again"); }
        /// <summary>
        /// A receiver may take no argument at all; the queue accepts this as well as a single
        /// string.
        /// </summary>
        public void Ping() => Got.Add("ping");
        public void Two(string a, string b) => Got.Add(a + b); // not a receiver: two arguments
        public void Boom(string message) => throw new InvalidOperationException("receiver failed: " + message);
        protected override void OnFrame() => Got.Add("frame");
    }

    /// <summary>
    /// Rethrow is off so that a receiver that throws ends up in the log and does not break out of
    /// RunFrame.
    /// </summary>
    private static (World w, Receiver first, Receiver second) Make()
    {
        Receiver? a = null, b = null;
        var w = TestWorld.Create(() =>
        {
            a = new SceneObject("Host").AddComponent<Receiver>();
            b = new SceneObject("Host").AddComponent<Receiver>(); // a second object of that name gets nothing
        }, rethrow: false);
        return (w, a!, b!);
    }

    [Fact]
    public void A_message_waits_for_the_next_frame_and_arrives_before_its_hooks_at_the_first_object_of_that_name()
    {
        var (w, a, b) = Make();
        w.RunFrame(TestWorld.Frame);
        a.Got.Clear();
        w.Messages.Post("Host", "Answer", "skin_video_success");
        w.Messages.Post("Host", "Ping", null);
        Assert.Empty(a.Got); // nothing is delivered inside the call
        Assert.Equal(2, w.Messages.Count);
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(["skin_video_success", "ping", "frame"], a.Got);
        // This list was never cleared, so it holds one entry for each of the two frames and no
        // message.
        Assert.Equal(["frame", "frame"], b.Got);
        Assert.Equal(0, w.Messages.Count);
    }

    [Fact]
    public void Unknown_objects_and_methods_and_throwing_receivers_are_logged_and_the_queue_goes_on()
    {
        var (w, a, _) = Make();
        var lines = new List<string>();
        w.Context.Log.LineWritten += lines.Add;
        w.Messages.Post("Nobody", "Answer", "x");
        w.Messages.Post("Host", "Missing", "x");
        w.Messages.Post("Host", "Two", "x");
        w.Messages.Post("Host", "Boom", "x");
        w.Messages.Post("Host", "Answer", "after");
        w.RunFrame(TestWorld.Frame);
        // Posted last, so its arrival shows that none of the four failures before it stopped the
        // delivery.
        Assert.Contains("after", a.Got);
        Assert.DoesNotContain(a.Got, g => g.Contains('x'));
        Assert.Contains(lines, l => l.Contains("unknown object 'Nobody'"));
        // One line is for Missing, which does not exist, and one for Two, whose two parameters
        // rule it out.
        Assert.Equal(2, lines.Count(l => l.Contains("no receiver on 'Host'")));
        Assert.Contains(lines, l => l.Contains("receiver failed: x"));
    }

    [Fact]
    public void Messages_posted_from_other_threads_arrive_on_the_main_thread_in_order_and_later_ones_wait()
    {
        var (w, a, _) = Make();
        w.RunFrame(TestWorld.Frame);
        a.Got.Clear();
        var t = new Thread(() => { for (int i = 0; i < 100; i++) w.Messages.Post("Host", "Answer", i.ToString()); });
        t.Start();
        // Waiting for the thread puts all 100 messages in the queue before the frame starts, so
        // that one frame must deliver them all.
        t.Join();
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i.ToString()).Append("frame"), a.Got);
        Assert.Equal(Environment.CurrentManagedThreadId, a.Thread);

        // A message posted during delivery waits for the next frame.
        a.Got.Clear();
        w.Messages.Post("Host", "Again", "first");
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(["first", "frame"], a.Got);
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(["first", "frame", "again", "frame"], a.Got);
    }
}
