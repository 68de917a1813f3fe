/*
 * Animates the vehicle, its camera and the countdown from one running time. The scene builder sets
 * both public fields after adding the component; either may stay null, which skips its part.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Desktop.Demo;

/// <summary>Moves the demo's vehicle down the lane and back, weaving, with the camera following; runs the countdown.</summary>
public sealed class DemoDrive : Behaviour
{
    public Transform? Camera;
    public (Image Ring, Text Number, Image Bar)? Countdown;
    private float t;
    private Vector3 camOffset;

    protected override void OnStart()
    {
        if (Camera != null) camOffset = Camera.Position - Transform.Position;
    }

    protected override void OnFrame()
    {
        t += Engine.Core.Time.DeltaTime;
        float x = MathF.Sin(t * 1.3f) * 2.5f;
        // Runs from 2 to 8 in the first 20 seconds and stays there.
        float z = 2f + MathF.Min(t, 20f) * 0.3f;
        Transform.Position = new Vector3(x, 0.6f, z);
        Transform.EulerAngles = new Vector3(0, MathF.Cos(t * 1.3f) * 20f, 0);
        if (Camera != null) Camera.Position = new Vector3(0, 0, Transform.Position.Z) + camOffset;
        if (Countdown is var (ring, number, bar))
        {
            // Lies above 0 and up to 10, so the rounded-up number shows 10 down to 1.
            float left = 10f - (t % 10f);
            ring.FillAmount = left / 10f;
            number.Value = MathX.RoundToInt(MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            bar.FillAmount = 0.3f + 0.7f * ((t * 0.1f) % 1f);
        }
    }
}
