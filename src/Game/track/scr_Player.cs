using Engine.Core;

namespace Game;

/// <summary>The player's vehicle. Only the start flag the level flow sets exists so far.</summary>
public class scr_Player : Behaviour
{
    /// <summary>The vehicle may drive.</summary>
    public static bool bl_move = false;
    public static float playerSpeed = 50f;
}
