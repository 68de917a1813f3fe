using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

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
        // Fades only at the very end: half see-through, a coloured word took the grass's colour ("NICE" went olive).
        if (group != null) group.Alpha = k < 0.85f ? 1f : 1f - (k - 0.85f) / 0.15f;
        if (k >= 1f) SceneObject.SetActive(false);
    }
}
