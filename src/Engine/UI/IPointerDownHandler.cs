namespace Engine.UI;

/// <summary>Called on the press's target when the pointer goes down on it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
