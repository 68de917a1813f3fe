using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>Plays a recorded run's input back, frame by frame, with the screen it was recorded on.</summary>
public sealed class ReplayInput(World world, ReplayData data) : IInputSource
{
    private int next;

    public int FramesPlayed => next;
    public bool Done => next >= data.Frames.Length;
    /// <summary>The frame time of the frame about to run (the last one's after the end).</summary>
    public float FrameTime(int frame) => data.Frames.Length == 0 ? 1f / 60f : data.Frames[Math.Clamp(frame, 0, data.Frames.Length - 1)].Dt;

    public InputSample Sample(int frame)
    {
        if (next >= data.Frames.Length) return default;
        var f = data.Frames[next++];
        world.Screen.Width = f.Width;
        world.Screen.Height = f.Height;
        return f.ToSample();
    }
}
