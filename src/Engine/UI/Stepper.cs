using Engine.Core;

namespace Engine.UI;

/// <summary>A value stepped down and up by two buttons (a volume, a speed): for the keys and the pad it is one
/// focus stop, whose Left and Right press its buttons, while its buttons themselves take no focus.</summary>
public sealed class Stepper : Component
{
    public Button? Decrease { get; set; }
    public Button? Increase { get; set; }
}
