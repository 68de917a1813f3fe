using Engine.Core;

namespace Game;

/// <summary>The place of the iOS host's channel; the game has none there, so it is empty.</summary>
public class IOSManager : Behaviour
{
}
