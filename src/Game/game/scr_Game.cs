using Engine.Core;

namespace Game;

/// <summary>The level controller. For now it holds only the saved best score; the level flow grows here.</summary>
public class scr_Game : Behaviour
{
    /// <summary>Highest score seen; kept in the save.</summary>
    public static int i_best = 0;
}
