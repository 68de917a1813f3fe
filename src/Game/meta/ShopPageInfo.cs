using Engine.Core;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>Under the page button: which page of how many is shown, and a tag on the page of the skin the vehicle
/// wears. Labels are rewritten only when the page or the worn skin changes.</summary>
public sealed class ShopPageInfo : Behaviour
{
    public scr_Shop? shop;
    public Text? counter;
    public SceneObject? inUse;
    private int shownPage = -1, shownCount = -1;

    protected override void OnFrame()
    {
        if (shop == null) return;
        int page = shop.i_shownSkin, count = shop.obj_shopSkins.Length;
        if (page < 0 || page >= count) return;
        if (page != shownPage || count != shownCount)
        {
            (shownPage, shownCount) = (page, count);
            if (counter != null) counter.Value = Num(page + 1) + " / " + Num(count);
        }
        bool worn = shop.obj_playerSkins[page].ActiveSelf;
        if (inUse != null && inUse.ActiveSelf != worn) inUse.SetActive(worn);
    }
}
