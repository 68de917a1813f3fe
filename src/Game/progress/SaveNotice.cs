using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>A banner at the top of the screen saying that progress is not being saved. Shown once per process,
/// for a few seconds, the first time a scene is up after the problem is known; the game carries on under it.</summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const float Seconds = 6f;
    internal static bool shown;
    private float left = Seconds;

    /// <summary>The banner's text for the problem at hand.</summary>
    public static string TextFor(string problem) =>
        "Progress cannot be saved: " + problem.Replace("progress will not be saved: ", "").Replace("progress could not be saved: ", "");

    /// <summary>Puts the banner up in the current world when there is a problem it has not yet shown.</summary>
    public static void ShowIfNeeded()
    {
        if (shown || scr_Perm.SaveProblem is not { } problem || World.Current == null) return;
        shown = true;
        var canvas = UiFactory.CreateCanvas(ObjectName, sortOrder: 1000);
        canvas.SceneObject.AddComponent<SaveNotice>();
        var band = UiFactory.CreateImage("Band", canvas.Transform, new Color(0f, 0f, 0f, 0.75f), new Vector2(0, 150));
        band.RaycastTarget = false; // the game under it keeps taking taps
        var rt = band.SceneObject.Rect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        var text = UiFactory.CreateText("Text", band.Transform, TextFor(problem), 30, Vector2.Zero);
        text.SceneObject.Rect().Stretch(20, 10, 20, 10);
    }

    protected override void OnFrame()
    {
        left -= Time.UnscaledDeltaTime;
        if (left <= 0) SceneObject.Destroy(SceneObject);
    }
}
