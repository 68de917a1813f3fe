using Engine.Core;

namespace Engine.UI;

// Placeholder until the interface system lands.
public sealed class UiSystem
{
    private readonly World world;
    internal UiSystem(World world) { this.world = world; }
    internal void Dispatch() { }
}
