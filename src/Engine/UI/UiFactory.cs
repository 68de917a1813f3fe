using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Short ways to build interface objects from content code. Every object gets a RectTransform.</summary>
public static class UiFactory
{
    /// <summary>A new interface object under parent (in a template when the parent is part of one).</summary>
    public static SceneObject CreateObject(string name, Transform? parent) => SceneObject.CreateWith(name, parent, new RectTransform());

    /// <summary>An interface object's RectTransform.</summary>
    public static RectTransform Rect(this SceneObject o) => o.Transform as RectTransform
        ?? throw new InvalidOperationException($"'{o.Name}' has no RectTransform");

    /// <summary>A template root for interface pieces that are copied later.</summary>
    public static SceneObject CreateTemplate(string name) => SceneObject.CreateTemplate(name, new RectTransform());

    /// <summary>A screen-overlay canvas fitted to the current screen.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        if ((o.World ?? World.Current) is { } w) c.Refresh(w.Screen);
        return c;
    }

    /// <summary>A world-space canvas of size canvas units, placed by its transform; worldPerUnit is the local scale
    /// (world units per canvas unit).</summary>
    public static Canvas CreateWorldCanvas(string name, Transform? parent, Vector2 size, float worldPerUnit = 0.01f)
    {
        var o = CreateObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        var rt = o.Rect();
        rt.SizeDelta = size;
        rt.LocalScale = new Vector3(worldPerUnit);
        return c;
    }

    /// <summary>An image of a colour (or a sprite tinted by it) centred in the parent.</summary>
    public static Image CreateImage(string name, Transform parent, Color color, Vector2 size, Sprite? sprite = null)
    {
        var o = CreateObject(name, parent);
        o.Rect().SizeDelta = size;
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A label centred in the parent.</summary>
    public static Text CreateText(string name, Transform parent, string value, int fontSize, Vector2 size, Color? color = null)
    {
        var o = CreateObject(name, parent);
        o.Rect().SizeDelta = size;
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button: an image that takes presses, with an optional stretched label child named "Text".</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, Color color, string? label = null, int fontSize = 40, Action? onClick = null)
    {
        var img = CreateImage(name, parent, color, size);
        var b = img.SceneObject.AddComponent<Button>();
        if (label != null)
        {
            var t = CreateText("Text", img.Transform, label, fontSize, Vector2.Zero);
            t.SceneObject.Rect().Stretch();
        }
        if (onClick != null) b.AddListener(onClick);
        return b;
    }
}
