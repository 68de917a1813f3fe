using System.Numerics;

namespace Engine.Core;

/// <summary>Per-scene look: fog, ambient light and the sun. Reset before each scene is built.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; }
    public float FogStart { get; set; }
    public float FogEnd { get; set; }
    public Color AmbientColor { get; set; }
    public Color LightColor { get; set; }
    /// <summary>Direction the light travels (from the sun towards the ground), normalised.</summary>
    public Vector3 LightDirection { get; set; }

    public RenderSettings() => Reset();

    public void Reset()
    {
        FogEnabled = false;
        FogColor = new Color(0.75f, 0.85f, 0.95f);
        FogStart = 40f;
        FogEnd = 160f;
        AmbientColor = new Color(0.45f, 0.45f, 0.5f);
        LightColor = new Color(0.85f, 0.85f, 0.8f);
        LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    }
}
