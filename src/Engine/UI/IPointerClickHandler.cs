namespace Engine.UI;

/// <summary>Called when a press is released over the same target it began on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
