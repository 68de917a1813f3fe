namespace Engine.UI;

/// <summary>Called on the press's target when that press is released, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
