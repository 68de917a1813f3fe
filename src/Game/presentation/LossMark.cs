using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>A red "−N" that rises over a hazard and fades; while young it counts further losses.</summary>
public sealed class LossMark : Behaviour
{
    public const string Minus = "\u2212";
    /// <summary>Losses this soon after the first are added to the same mark.</summary>
    public const float CountSeconds = 0.6f;
    public const float Seconds = 1.1f, Rise = 3f;

    public Text? text;
    public CanvasGroup? group;
    public int Count { get; private set; }
    private float t;
    private Vector3 home;
    private bool started;

    public bool IsLive => !IsDestroyed && SceneObject.IsLive;
    public bool Counting => t < CountSeconds;

    public void Add(int n)
    {
        Count += n;
        if (text != null) text.Value = Minus + Num(Count);
    }

    protected override void OnLateFrame()
    {
        if (!started) { home = Transform.Position; started = true; }
        t += Time.DeltaTime;
        float k = Math.Min(1f, t / Seconds);
        Transform.Position = home + new Vector3(0f, Rise * (1f - (1f - k) * (1f - k)), 0f);
        if (group != null) group.Alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        if (k >= 1f) SceneObject.Destroy(SceneObject);
    }
}
