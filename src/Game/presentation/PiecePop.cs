using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>A built piece pops into place: from nothing to a little past its size and back, on unscaled time.
/// Pieces already built when a screen opens are simply there; only a new one pops.</summary>
public sealed class PiecePop : Behaviour
{
    public float duration = 0.45f;
    /// <summary>A burst of confetti played where the piece lands (shared by the pieces of a screen).</summary>
    public ParticleSystem? burst;
    private Vector3 home;
    private bool homeKnown;
    private float t = -1f;

    public bool Playing => t >= 0f;

    public void Play()
    {
        if (!homeKnown) { home = Transform.LocalScale; homeKnown = true; }
        t = 0f;
        Transform.LocalScale = Vector3.Zero;
        if (burst != null)
        {
            burst.Transform.Position = Transform.Position + new Vector3(0f, IslandGeometry.Plateau + 1f, 0f);
            burst.Play();
        }
    }

    protected override void OnLateFrame()
    {
        if (t < 0f) return;
        t += Time.UnscaledDeltaTime;
        float k = Math.Min(1f, t / duration);
        // Back-out easing with a stronger overshoot than the panels: a piece lands with a bounce.
        const float c = 2.4f;
        float e = 1f + (c + 1f) * MathF.Pow(k - 1f, 3) + c * MathF.Pow(k - 1f, 2);
        Transform.LocalScale = home * e;
        if (k >= 1f) { Transform.LocalScale = home; t = -1f; }
    }
}
