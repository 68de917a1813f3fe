using Engine.Core;

namespace Game;

/// <summary>The island upgrades. For now it holds only the saved piece counter; the upgrade screen grows here.</summary>
public class scr_MapNew : Behaviour
{
    /// <summary>Pieces built over all islands, which is also the number of the next piece.</summary>
    public static int upGratedIndex = 0;

    internal static void ResetStatics() => upGratedIndex = 0;
}
