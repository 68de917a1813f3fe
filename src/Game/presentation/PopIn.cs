using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>Panels pop in: from 0.8 of their size with a little overshoot, on unscaled time.</summary>
public sealed class PopIn : Behaviour
{
    public float duration = 0.25f;
    private float t;

    protected override void OnEnable()
    {
        t = 0f;
        Transform.LocalScale = new Vector3(0.8f);
    }

    protected override void OnLateFrame()
    {
        if (t >= duration) return;
        t = Math.Min(duration, t + Time.UnscaledDeltaTime);
        float k = t / duration;
        // Back-out easing: passes 1 a little, then settles.
        const float c = 1.70158f;
        float e = 1f + (c + 1f) * MathF.Pow(k - 1f, 3) + c * MathF.Pow(k - 1f, 2);
        Transform.LocalScale = new Vector3(0.8f + 0.2f * e);
    }
}
