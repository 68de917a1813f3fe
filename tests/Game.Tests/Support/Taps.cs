using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests;

/// <summary>Pointer taps on interface elements, as a player makes them.</summary>
internal static class Taps
{
    public static Vector2 Centre(SceneObject element)
    {
        var r = ((RectTransform)element.Transform).GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>The first button of that name on a screen, shown or not.</summary>
    public static SceneObject ButtonIn(SceneObject screen, string name) =>
        screen.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == name).SceneObject;

    /// <summary>Presses the pointer at the element's centre for one frame and lets go the next.</summary>
    public static void Tap(this HeadlessRunner runner, ManualInput input, SceneObject element)
    {
        input.Position = Centre(element);
        input.Held = true;
        runner.Step();
        input.Held = false;
        runner.Step();
    }
}
