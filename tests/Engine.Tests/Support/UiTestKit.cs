using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A world with one scene built by the test, and a pointer driven frame by frame.</summary>
internal sealed class UiRig
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(new EngineContext());
    public readonly ManualInput Input = new();

    public UiRig(Action build, int width = 720, int height = 1280)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.MakeCurrent();
        World.Scenes.Register(0, "t", build);
        World.Scenes.LoadNow(0);
    }

    public void Frame() => World.RunFrame(Dt, Input);

    public void Down(Vector2 at) { Input.Position = at; Input.Held = true; Frame(); }
    public void Move(Vector2 to) { Input.Position = to; Frame(); }
    public void Up(Vector2 at) { Input.Position = at; Input.Held = false; Frame(); }
    public void Tap(Vector2 at) { Down(at); Up(at); }

    /// <summary>A canvas-unit point as a screen pixel, for placing presses by layout.</summary>
    public Vector2 Px(float canvasX, float canvasY) => World.UI.CanvasToScreen(new Vector2(canvasX, canvasY));
}

internal static class UiBuild
{
    /// <summary>A button with a solid image at a canvas position (lower-left corner) and size, recording clicks by name.</summary>
    public static Button Button(Transform parent, string name, float x, float y, float w, float h, List<string> clicks)
    {
        var img = UiFactory.CreateImage(name, parent, Color.White, new Vector2(w, h));
        var rt = img.SceneObject.Rect();
        rt.SetAnchor(Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        var b = img.SceneObject.AddComponent<Button>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }
}
