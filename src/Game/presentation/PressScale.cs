using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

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
