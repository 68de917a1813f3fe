/*
 * Overwrites the object's scale every late frame with a sine of unscaled time, so time scaling
 * doesn't affect it.
 */
using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>Gently pulses the scale (the tap-to-start prompt).</summary>
public sealed class Pulse : Behaviour
{
    public float amount = 0.08f;
    public float speed = 4f;

    protected override void OnLateFrame()
    {
        // By default swings between 0.92 and 1.08 about every 1.57 seconds (2π / 4).
        float s = 1f + amount * MathF.Sin((float)SceneObject.World!.Time.UnscaledElapsedTime * speed);
        Transform.LocalScale = new Vector3(s);
    }
}
