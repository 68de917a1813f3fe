using Engine.Core;

namespace Game;

/// <summary>The skin shop. For now it holds only the saved skin state; the shop itself grows here.</summary>
public class scr_Shop : Behaviour
{
    /// <summary>Owned skins in the order acquired; replaced by the saved list when the save holds one.</summary>
    public static List<int> skins = new List<int>();
    /// <summary>The equipped skin; kept in the save.</summary>
    public static int i_selectedSkin = 0;
    /// <summary>The skin shown on the vehicle; differs from the selected one during a skin trial.</summary>
    public static int tempSelectIndex = 0;

    internal static void ResetStatics() { skins = new List<int>(); i_selectedSkin = 0; tempSelectIndex = 0; }
}
