using Engine.Core;

namespace Game;

/// <summary>A checkpoint basin. Only the flag a granted continue sets exists so far.</summary>
public class scr_Cup : Behaviour
{
    /// <summary>Turn the bridge down as if the basin held enough balls.</summary>
    public bool bl_rotate;
}
