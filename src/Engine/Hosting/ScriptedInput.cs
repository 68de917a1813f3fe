using System.Numerics;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>Pointer input given by a function of the frame number (tests, autopilot, benchmarks).</summary>
public sealed class ScriptedInput(Func<int, InputSample> script) : IInputSource
{
    public InputSample Sample(int frame) => script(frame);

    public static ScriptedInput None { get; } = new(_ => default);

    /// <summary>Holds the pointer at one position during [from, to).</summary>
    public static ScriptedInput Hold(Vector2 at, int from, int to) =>
        new(f => new InputSample { PointerHeld = f >= from && f < to, PointerPosition = at });
}
