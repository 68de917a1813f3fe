using Engine.Core;

namespace Game;

/// <summary>Removes its object a while after it starts (spawned one-shot effects).</summary>
public sealed class AutoDestroy : Behaviour
{
    public float seconds = 1.5f;

    protected override void OnStart() => Invoke(() => SceneObject.Destroy(SceneObject), seconds);
}
