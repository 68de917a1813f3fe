using Engine.Core;

namespace Game;

/// <summary>The display name of a skin model; the shop shows it over the skin's page.</summary>
public sealed class str_name : Component
{
    public string skinName = "";
}
