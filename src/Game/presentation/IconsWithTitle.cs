using Engine.Core;

namespace Game;

/// <summary>Sits on the title screen: the kept icon panel is drawn while the title shows and hidden once the run
/// starts or the scene goes (the title's object is gone with it).</summary>
public sealed class IconsWithTitle : Behaviour
{
    protected override void OnEnable() => IconManager.TitleShown(true);
    protected override void OnDisable() => IconManager.TitleShown(false);
}
