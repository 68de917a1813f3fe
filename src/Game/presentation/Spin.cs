using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>Turns its object steadily about its own axes (windmill blades), on unscaled time.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 speed;

    protected override void OnLateFrame() => Transform.LocalRotation *= MathX.Euler(speed * Time.UnscaledDeltaTime);
}
