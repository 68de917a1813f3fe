using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Game;

namespace Game.Tests;

/// <summary>A recording whose disk fills up part way through.</summary>
public class RecordingFailureTests
{
    /// <summary>Takes this many bytes, then fails as a full disk does.</summary>
    private sealed class FillsUp(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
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
        Assert.InRange(file.Length, 0, room);
        recorder.Dispose();

        Assert.Contains("recording stopped", Assert.Single(s.LogLines));
    }
}
