using Engine.Core;

namespace Engine.UI;

/// <summary>Anything an interface draws: a rectangle with a colour. Graphics that are raycast targets take presses.</summary>
public abstract class Graphic : Component
{
    private bool enabled = true;
    // Set when a button names this graphic as the one it tints (it may sit on another object).
    internal Button? tintButton;

    public bool Enabled
    {
        get => enabled;
        set { if (enabled == value) return; enabled = value; if (HasObject) SceneObject.World?.OnComponentEnabledChanged(this, value); }
    }
    internal override bool EnabledFlag => enabled;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses can land on this graphic (and so block what lies below it).</summary>
    public bool RaycastTarget { get; set; }

    public RectTransform? RectTransform => HasObject ? Transform as RectTransform : null;

    /// <summary>Enabled, live and active in the hierarchy (the canvas above must also draw for it to show).</summary>
    public bool IsActive => enabled && !IsDestroyed && HasObject && SceneObject.IsLive && SceneObject.ActiveInHierarchy;

    /// <summary>The button whose colour tint applies to this graphic, if any.</summary>
    public Button? TintingButton
    {
        get
        {
            if (tintButton is { IsDestroyed: false } tb && ReferenceEquals(tb.TargetGraphic, this)) return tb;
            if (!HasObject) return null;
            foreach (var c in SceneObject.components)
                if (c is Button b && !b.IsDestroyed && ReferenceEquals(b.TargetGraphic, this)) return b;
            return null;
        }
    }

    /// <summary>Product of the alphas of the canvas groups on this object and above it.</summary>
    public float GroupAlpha => HasObject ? UiGeometry.GroupAlpha(Transform) : 1f;

    /// <summary>The colour as drawn: own colour × button tint, alpha × group alpha.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color;
            if (TintingButton is { } b) c = UiGeometry.Multiply(c, b.CurrentTint);
            c.a *= GroupAlpha;
            return c;
        }
    }
}
