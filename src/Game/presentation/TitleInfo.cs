using Engine.Core;
using Engine.UI;
using static Game.Labels;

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
            SetPair(gems, gemsOut, Num(shownGems));
        }
        if (scr_Perm.i_level != shownLevel)
        {
            shownLevel = scr_Perm.i_level;
            SetPair(level, levelOut, "LEVEL " + Num((long)shownLevel + 1));
        }
    }
}
