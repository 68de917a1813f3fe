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

/// <summary>Lets a water material drift slowly so the sea never looks frozen.</summary>
public sealed class WaterDrift : Behaviour
{
    public Material? water;
    public Vector2 speed = new(0.012f, 0.02f);

    protected override void OnLateFrame()
    {
        if (water == null) return;
        var o = water.TextureOffset + speed * Time.UnscaledDeltaTime;
        water.TextureOffset = new Vector2(o.X % 1f, o.Y % 1f);
    }
}

/// <summary>A marker that bobs over the spot where the next piece of the island being built will stand, so the
/// player sees what the next purchase adds. Hidden while another island is viewed and once the chain is done.</summary>
public sealed class NextPieceMarker : Behaviour
{
    public scr_MapNew? upgrades;
    /// <summary>The arrow (child 0) over a spot on the ground.</summary>
    public SceneObject? body;
    private float phase;

    /// <summary>The arrow bobs and turns over the spot.</summary>
    internal static void Bob(SceneObject body, float phase, float height)
    {
        var arrow = body.Transform.GetChild(0);
        arrow.LocalPosition = new Vector3(0f, height + 0.8f * MathF.Sin(phase * 4f), 0f);
        arrow.LocalRotation = MathX.Euler(0f, phase * 90f, 0f);
    }

    protected override void OnLateFrame()
    {
        if (upgrades == null || body == null) return;
        var piece = upgrades.IsComplete || !upgrades.bl_onBuildIsland ? null : upgrades.Piece(scr_MapNew.upGratedIndex);
        body.SetActive(piece != null);
        if (piece == null) return;
        phase += Time.UnscaledDeltaTime;
        Transform.Position = piece.Transform.Position + new Vector3(0f, IslandGeometry.Plateau, 0f);
        Bob(body, phase, 5f);
    }
}

/// <summary>The same for the island map: a marker over the next map object to unlock.</summary>
public sealed class NextMapMarker : Behaviour
{
    public scr_Map? map;
    public SceneObject? body;
    private float phase;

    protected override void OnLateFrame()
    {
        if (map == null || body == null) return;
        int i = scr_Map.index;
        bool on = i >= 0 && i < map.allobjects.Length;
        body.SetActive(on);
        if (!on) return;
        phase += Time.UnscaledDeltaTime;
        Transform.Position = map.allobjects[i].Transform.Position;
        NextPieceMarker.Bob(body, phase, 7f);
    }
}

/// <summary>Turns its object steadily about its own axes (windmill blades), on unscaled time.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 speed;

    protected override void OnLateFrame() => Transform.LocalRotation *= MathX.Euler(speed * Time.UnscaledDeltaTime);
}
