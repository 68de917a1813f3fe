using Engine.Core;

namespace Game;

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
