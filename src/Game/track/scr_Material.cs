using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>The star material of the vehicle after a perfect basin.</summary>
public class scr_Material : Behaviour
{
    public static bool bl_staranim = false;
    public static Material? mat_starplayer;
}
