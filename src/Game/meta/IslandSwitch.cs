using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>Scene 1 holds both island screens: it opens on the island upgrades and switches to the island map
/// and back. The back key leaves the scene through the back button of the screen shown.</summary>
public sealed class IslandSwitch : Behaviour
{
    public scr_MapNew? upgrades;
    public scr_Map? map;
    /// <summary>Everything that belongs to each screen (its panel, its camera, its world).</summary>
    public SceneObject[] upgradeObjects = [], mapObjects = [];

    public bool MapShown => map != null && map.SceneObject.ActiveSelf;

    public void ShowMap() => Show(map: true);
    public void ShowUpgrades() => Show(map: false);

    private void Show(bool map)
    {
        // Hide first, so the screen being left lets go of its ad answers before the other one asks.
        foreach (var o in map ? upgradeObjects : mapObjects) o.SetActive(false);
        foreach (var o in map ? mapObjects : upgradeObjects) o.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Scr_Fade.IsFading || !Input.ClaimBack()) return;
        if (MapShown) map!.Back();
        else upgrades?.Back();
    }
}
