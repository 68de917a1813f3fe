using Engine.Core;

namespace Engine.UI;

/// <summary>Calls its listeners when a press that began on it is released over it. Its hit area is the raycast
/// graphics on its object and below. A button that is not interactable still takes (and so blocks) presses but gives
/// no click. <see cref="Pressed"/> and <see cref="CurrentTint"/> are for drawing the pressed and disabled looks.</summary>
public sealed class Button : Component
{
    private List<Action> listeners = new();
    private bool enabled = true;
    private Graphic? targetGraphic;
    [NotCloned] internal bool pressed;

    public bool Enabled
    {
        get => enabled;
        set { if (enabled == value) return; enabled = value; if (HasObject) SceneObject.World?.OnComponentEnabledChanged(this, value); }
    }
    internal override bool EnabledFlag => enabled;

    public bool Interactable { get; set; } = true;

    /// <summary>The button a keyboard or pad tap presses while it is the top-most one that can be pressed
    /// (see <see cref="UiSystem.KeyTarget"/>).</summary>
    public bool KeyDefault { get; set; }

    /// <summary>Keys that press this button while it can be reached, ahead of moving the focus (a page arrow's side
    /// arrow and shoulder).</summary>
    public Platform.Key[] Shortcuts { get; set; } = [];

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);

    /// <summary>The graphic the tint applies to; by default the first graphic on the button's own object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is { IsDestroyed: false }) return targetGraphic;
            if (!HasObject) return null;
            foreach (var c in SceneObject.components)
                if (c is Graphic g && !g.IsDestroyed) return g;
            return null;
        }
        set
        {
            if (targetGraphic != null && ReferenceEquals(targetGraphic.tintButton, this)) targetGraphic.tintButton = null;
            targetGraphic = value;
            if (value != null) value.tintButton = this;
        }
    }

    /// <summary>Held down: a press began on this button and the pointer is still over it.</summary>
    public bool Pressed => pressed;

    /// <summary>Interactable, enabled, active, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !enabled || IsDestroyed || !HasObject || !SceneObject.ActiveInHierarchy) return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
                foreach (var c in t.Owner.components)
                    if (c is CanvasGroup { Interactable: false } && !c.IsDestroyed) return false;
            return true;
        }
    }

    public Color CurrentTint => !IsInteractable ? DisabledColor : pressed ? PressedColor : NormalColor;

    /// <summary>Adds a click listener. Adding the same one twice calls it twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes every listener equal to this one: the same method on the same receiver, even when the
    /// delegate was created separately.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener == null) return;
        listeners.RemoveAll(l => l.Equals(listener));
    }

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    /// <summary>Clicks from code: calls the listeners if the button is interactable (each guarded like a hook).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        InvokeListeners(SceneObject.World ?? World.Current);
    }

    internal void InvokeListeners(World? world)
    {
        // A listener may add or remove listeners; this click calls the ones there were when it began.
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot)
        {
            if (world == null) l();
            else world.Guard($"Click listener of button '{SceneObject.Name}'", l);
        }
    }

    internal override void EngineActiveChanged(bool active) { if (!active) pressed = false; }
    internal override void EngineAfterClone() { pressed = false; }
}
