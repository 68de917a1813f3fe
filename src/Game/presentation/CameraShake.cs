using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>Shakes the camera briefly on top of wherever the game puts it: each frame it takes the position the game
/// set (or, when nothing moved it since, the one it shook last) and adds a fresh, fading offset. A bomb shakes it in
/// game time; the simulated host's vibration in real time, since the game may be paused meanwhile. With "screen
/// shake and flashes" off in the settings nothing shakes.</summary>
public sealed class CameraShake : Behaviour
{
    public const float Seconds = 0.35f, Amplitude = 0.7f;
    private float seconds = Seconds, amplitude = Amplitude;
    private bool unscaled;
    private float t = Seconds;
    private Vector3 rest, lastSet;
    private bool shaken;

    public bool Shaking => t < seconds;

    /// <summary>Starts a shake of <paramref name="camera"/> (nothing without one).</summary>
    public static CameraShake? On(Camera? camera, float seconds = Seconds, float amplitude = Amplitude, bool unscaled = false)
    {
        if (camera == null || !Settings.Current.ShakeAndFlashes) return null; // the player asked for a still picture
        var shake = camera.SceneObject.GetComponent<CameraShake>() ?? camera.SceneObject.AddComponent<CameraShake>();
        shake.seconds = seconds;
        shake.amplitude = amplitude;
        shake.unscaled = unscaled;
        shake.t = 0f;
        return shake;
    }

    protected override void OnLateFrame()
    {
        var p = Transform.Position;
        if (!shaken || p != lastSet) rest = p;
        if (t >= seconds)
        {
            if (shaken) { Transform.Position = rest; shaken = false; }
            return;
        }
        t += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float fade = Math.Max(0f, 1f - t / seconds) * amplitude;
        var offset = new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), MathF.Sin(t * 37f + 2.1f) * 0.5f) * fade;
        Transform.Position = lastSet = rest + offset;
        shaken = true;
    }
}
