using Engine.Core;

namespace Game;

/// <summary>The privacy notice over the title: shown until the player accepts; accepting is saved at once.
/// While it shows it covers the whole screen, so the title's start area takes no taps.</summary>
public sealed class ConsentScreen : Behaviour
{
    protected override void OnStart() => SceneObject.SetActive(!scr_Perm.accept);

    public void Accept()
    {
        scr_Perm.accept = true;
        scr_Perm.Save();
        SceneObject.SetActive(false);
    }
}
