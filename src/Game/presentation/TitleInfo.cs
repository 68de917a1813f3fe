using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>The title screen's gem balance and the level about to be played, so a returning player sees both
/// before the tap. The labels are rewritten only when a value changes.</summary>
public sealed class TitleInfo : Behaviour
{
    public Text? gems, gemsOut, level, levelOut;
    private int shownGems = -1, shownLevel = -1;

    protected override void OnFrame()
    {
        if (scr_Perm.i_gems != shownGems)
        {
            shownGems = scr_Perm.i_gems;
            string g = shownGems.ToString(CultureInfo.InvariantCulture);
            if (gems != null) gems.Value = g;
            if (gemsOut != null) gemsOut.Value = g;
        }
        if (scr_Perm.i_level != shownLevel)
        {
            shownLevel = scr_Perm.i_level;
            string l = "LEVEL " + ((long)shownLevel + 1).ToString(CultureInfo.InvariantCulture);
            if (level != null) level.Value = l;
            if (levelOut != null) levelOut.Value = l;
        }
    }
}
