using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Small helpers the content code uses to lay out screens on the 720 × 1280 canvas
/// (canvas units, origin bottom-left, y up).</summary>
public static class UiKit
{
    public static readonly Color TextDark = new(0.12f, 0.1f, 0.2f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static SceneObject Canvas(string name, int sortOrder)
    {
        var o = SceneObject.CreateWith(name, null, new RectTransform());
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    public static RectTransform Rt(SceneObject o) => (RectTransform)o.Transform;

    /// <summary>An empty element placed at an anchor of its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = SceneObject.CreateWith(name, parent.Transform, new RectTransform());
        Rt(o).Place(anchor, pos, size, new Vector2(0.5f, 0.5f));
        return o;
    }

    /// <summary>An element that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = SceneObject.CreateWith(name, parent.Transform, new RectTransform());
        Rt(o).Stretch();
        return o;
    }

    public static Image Image(SceneObject o, Color color, Sprite? sprite = null, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = raycast;
        if (sprite?.Border is { L: > 0 }) img.Type = ImageType.Sliced;
        return img;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
        => Image(Node(parent, name, anchor, pos, size), color, sprite ?? Sprites.Rounded);

    public static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, int fontSize,
        Color? color = null, TextAlignment align = TextAlignment.MiddleCenter, float outline = 0f)
    {
        var o = Node(parent, name, anchor, pos, size);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        t.Bold = true;
        if (outline > 0f)
        {
            var ol = o.AddComponent<Outline>();
            ol.Color = TextDark;
            ol.Distance = new Vector2(outline, outline);
        }
        return t;
    }

    /// <summary>A display text as its pair: the outlined copy (name + "Out") under the plain label. Both always get
    /// the same string; together they read as white text with a dark edge.</summary>
    public static (Text plain, Text outlined) LabelPair(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        string text, int fontSize, Color? color = null, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var outlined = Label(parent, name + "Out", anchor, pos, size, text, fontSize, TextDark, align, outline: Math.Max(2f, fontSize / 14f));
        var plain = Label(parent, name, anchor, pos, size, text, fontSize, color, align);
        return (plain, outlined);
    }

    /// <summary>A rounded, chunky button with a label; it shrinks while held and plays the button sound.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        string label, int fontSize, Action onClick, scr_Sounds? sounds = null)
    {
        var img = Panel(parent, name, anchor, pos, size, color);
        img.RaycastTarget = true;
        var o = img.SceneObject;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        // Disabled: dimmed and half see-through, clearly not the face it has when it can be pressed.
        b.DisabledColor = new Color(0.5f, 0.5f, 0.55f, 0.55f);
        b.AddListener(onClick);
        if (sounds != null) b.AddListener(sounds.Button);
        o.AddComponent<PressScale>().button = b;
        // A darker lip under the face makes it look chunky.
        if (label.Length > 0) Label(o, "Text", Center, new Vector2(0, 2), size, label, fontSize, Color.White, outline: Math.Max(2f, fontSize / 16f));
        return b;
    }

    public static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
