using Engine.Core;

namespace Game;

/// <summary>The island map. For now it holds only its saved state; the map screen grows here.</summary>
public class scr_Map : Behaviour
{
    /// <summary>Number of map objects unlocked.</summary>
    public static int index = 0;
    /// <summary>Every map object is unlocked; never cleared.</summary>
    public static bool max = false;

    internal static void ResetStatics() { index = 0; max = false; }
}
