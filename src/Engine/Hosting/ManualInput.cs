using System.Numerics;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>An input source that can be driven frame by frame from code.</summary>
public sealed class ManualInput : IInputSource
{
    public bool Held;
    public Vector2 Position;
    public readonly HashSet<Key> Keys = new();
    /// <summary>Quick taps that came and went before the next frame.</summary>
    public int Clicks;
    public InputSample Sample(int frame)
    {
        var s = new InputSample { PointerHeld = Held, PointerPosition = Position, KeysDown = Keys.Count > 0 ? new HashSet<Key>(Keys) : null, PointerClicks = Clicks };
        Keys.Clear(); // a key press lasts one frame
        Clicks = 0;
        return s;
    }
}
