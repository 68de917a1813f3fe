/*
 * Samples pointer input through ReplayRecorder into a memory stream, then checks either what a
 * replay hands back or what a refused write does. The first test records six frames, parses the
 * finished bytes and compares samples and window sizes in recorded order. The second puts FillsUp
 * under the recorder and requires the live input to keep coming through after the stream has
 * failed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game;

namespace Game.Tests;

/// <summary>A recording played back, and one whose disk fills up part way through.</summary>
public class RecordingFailureTests
{
    /// <summary>Takes this many bytes, then fails as a full disk does.</summary>
    private sealed class FillsUp(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before the base write, so a refused write stores nothing: with room for 10
            // and 8 bytes held, a write of 3 throws and the length stays 8.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        /// <summary>
        /// Goes through the array overload, so the same limit holds for span writes.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    [Fact]
    public void A_replay_gives_back_every_frame_across_a_window_resize_and_a_frame_that_holds_only_a_tap()
    {
        var world = new World();
        world.Screen.Width = 720;
        world.Screen.Height = 1280;
        var input = new ManualInput();
        var file = new MemoryStream();
        var recorder = new ReplayRecorder(world, input, file);
        recorder.Begin(seed: 1, levels: 1, save: null, settings: null);
        var recorded = new List<(InputSample Sample, int Width, int Height)>();
        for (int frame = 0; frame < 6; frame++)
        {
            if (frame == 3) (world.Screen.Width, world.Screen.Height) = (1080, 1200);
            input.Position = new Vector2(10 * frame + 0.25f, 20);
            input.Held = frame is 1 or 2;
            input.Clicks = frame == 4 ? 1 : 0; // a tap that came and went between two frames, and nothing else
            recorded.Add((recorder.Sample(frame), world.Screen.Width, world.Screen.Height));
        }
        recorder.Finish();

        var played = new World();
        var replay = new ReplayInput(played, Replay.Parse(file.ToArray()));
        foreach (var (sample, width, height) in recorded)
        {
            // Sample has to run before the size check: the played world is given no size here, so
            // 720 by 1280 and later 1080 by 1200 can only come from the recording.
            var back = replay.Sample(0);
            Assert.Equal((sample.PointerHeld, sample.PointerPosition, sample.PointerClicks), (back.PointerHeld, back.PointerPosition, back.PointerClicks));
            Assert.Equal((width, height), (played.Screen.Width, played.Screen.Height));
        }
        Assert.True(replay.Done);
    }

    [Theory]
    [InlineData(10)]      // not even the first line
    [InlineData(4000)]    // the first line and some frames
    public void A_full_disk_stops_the_recording_with_one_warning_and_the_input_goes_on(int room)
    {
        using var s = new SaveTestScope();
        var world = new World();
        var input = new ManualInput();
        var file = new FillsUp(room);
        var recorder = new ReplayRecorder(world, input, file);

        recorder.Begin(seed: 1, levels: 2, save: null, settings: null);
        for (int frame = 0; frame < 600; frame++)
        {
            input.Position = new Vector2(frame, 3);
            Assert.Equal(new Vector2(frame, 3), recorder.Sample(frame).PointerPosition);
        }
        recorder.AddResult("{\"level\":1}");
        recorder.Finish();
        // Read before Dispose, because Length throws once a MemoryStream is closed.
        Assert.InRange(file.Length, 0, room);
        recorder.Dispose();

        // Checked last, so AddResult, Finish and Dispose may not log a second warning either.
        Assert.Contains("recording stopped", Assert.Single(s.LogLines));
    }
}
