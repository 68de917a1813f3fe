using Engine.Core;

namespace Engine.UI;

/// <summary>Fades and locks a whole subtree: the alpha multiplies every graphic below; without
/// <see cref="BlocksRaycasts"/> nothing below takes presses; without <see cref="Interactable"/> buttons below are
/// not interactable (they still block presses).</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}
