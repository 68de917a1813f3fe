using System.Numerics;
using Engine.Core;

namespace Game;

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
