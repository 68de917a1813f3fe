namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, fitted to the screen.</summary>
    ScreenOverlay,
    /// <summary>Placed in the scene by its transform (labels over objects); drawn before every overlay canvas and
    /// never takes presses.</summary>
    WorldSpace,
}
