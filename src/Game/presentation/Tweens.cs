using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Panels pop in: from 0.8 of their size with a little overshoot, on unscaled time.</summary>
public sealed class PopIn : Behaviour
{
    public float duration = 0.25f;
    private float t;

    protected override void OnEnable()
    {
        t = 0f;
        Transform.LocalScale = new Vector3(0.8f);
    }

    protected override void OnLateFrame()
    {
        if (t >= duration) return;
        t = Math.Min(duration, t + Time.UnscaledDeltaTime);
        float k = t / duration;
        // Back-out easing: passes 1 a little, then settles.
        const float c = 1.70158f;
        float e = 1f + (c + 1f) * MathF.Pow(k - 1f, 3) + c * MathF.Pow(k - 1f, 2);
        Transform.LocalScale = new Vector3(0.8f + 0.2f * e);
    }
}

/// <summary>Gently pulses the scale (the tap-to-start prompt).</summary>
public sealed class Pulse : Behaviour
{
    public float amount = 0.08f;
    public float speed = 4f;

    protected override void OnLateFrame()
    {
        float s = 1f + amount * MathF.Sin((float)SceneObject.World!.Time.UnscaledElapsedTime * speed);
        Transform.LocalScale = new Vector3(s);
    }
}

/// <summary>A popup text that rises and fades out, then hides itself; it starts again whenever it is shown.</summary>
public sealed class PopupRise : Behaviour
{
    public float duration = 1.1f;
    public float rise = 90f;
    public CanvasGroup? group;
    /// <summary>Popups that share a lane play one after another instead of over each other.</summary>
    public PopupLane? lane;
    private float t;
    private Vector2 home;
    private bool homeKnown, waiting;

    protected override void OnEnable()
    {
        var rt = (RectTransform)Transform;
        if (!homeKnown) { home = rt.AnchoredPosition; homeKnown = true; }
        rt.AnchoredPosition = home;
        t = 0f;
        waiting = lane != null && !lane.TryTake(this);
        if (group != null) group.Alpha = waiting ? 0f : 1f;
        if (waiting) Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnDisable() => lane?.Release(this);

    protected override void OnLateFrame()
    {
        if (waiting)
        {
            if (!lane!.TryTake(this)) return;
            waiting = false;
            if (group != null) group.Alpha = 1f;
        }
        t += Time.UnscaledDeltaTime;
        float k = Math.Min(1f, t / duration);
        var rt = (RectTransform)Transform;
        rt.AnchoredPosition = home + new Vector2(0, rise * (1f - (1f - k) * (1f - k)));
        float pop = k < 0.15f ? 0.7f + 0.3f * (k / 0.15f) * 1.15f : 1.05f - 0.05f * Math.Min(1f, (k - 0.15f) / 0.2f);
        Transform.LocalScale = new Vector3(pop);
        if (group != null) group.Alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        if (k >= 1f) SceneObject.SetActive(false);
    }
}

/// <summary>Buttons shrink a little while held, so a press is felt at once.</summary>
public sealed class PressScale : Behaviour
{
    public Button? button;
    private float s = 1f;

    protected override void OnLateFrame()
    {
        float target = button is { Pressed: true, IsInteractable: true } ? 0.93f : 1f;
        s = MathX.MoveTowards(s, target, Time.UnscaledDeltaTime * 1.5f);
        Transform.LocalScale = new Vector3(s);
    }
}

/// <summary>A place on screen that shows one popup at a time; the others wait their turn, in the order they came.</summary>
public sealed class PopupLane : Behaviour
{
    private readonly List<PopupRise> queue = new();

    /// <summary>Whether this popup may play now; otherwise it is queued.</summary>
    public bool TryTake(PopupRise p)
    {
        if (!queue.Contains(p)) queue.Add(p);
        return queue[0] == p;
    }

    public void Release(PopupRise p) => queue.Remove(p);
}
