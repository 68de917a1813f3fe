using System.Numerics;
using Engine.Platform;

namespace Game;

/// <summary>One frame of a recorded run: the frame time the engine was given, the screen, and the input after the
/// keys and pad were made into the pointer.</summary>
public readonly record struct ReplayFrame(float Dt, int Width, int Height, bool Held, float X, float Y, int Clicks, int Keys, bool Unfocused)
{
    public InputSample ToSample()
    {
        HashSet<Key>? keys = null;
        for (int k = 0; k < Replay.KeyCount; k++)
            if ((Keys & (1 << k)) != 0) (keys ??= new()).Add((Key)k);
        return new InputSample { PointerHeld = Held, PointerPosition = new Vector2(X, Y), PointerClicks = Clicks, KeysDown = keys, Unfocused = Unfocused };
    }
}
