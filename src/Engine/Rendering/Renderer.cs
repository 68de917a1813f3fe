using Engine.Core;

namespace Engine.Rendering;

/// <summary>Base of everything drawn in the 3D scene; has an enabled flag.</summary>
public abstract class Renderer : Component
{
    private bool enabled = true;
    public bool Enabled
    {
        get => enabled;
        set { if (enabled == value) return; enabled = value; if (HasObject) SceneObject.World?.OnComponentEnabledChanged(this, value); }
    }
    internal override bool EnabledFlag => enabled;
    /// <summary>Drawn only when enabled, not destroyed and on an active live object.</summary>
    public bool IsVisible => enabled && !IsDestroyed && HasObject && SceneObject.IsLive && SceneObject.ActiveInHierarchy;
}
