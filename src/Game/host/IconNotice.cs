using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Game.UiKit;

namespace Game;

/// <summary>The simulated host's answer to a tapped icon: a dark strip with the icon and which one it was, above
/// everything else for a moment, then fading. It never takes presses.</summary>
public sealed class IconNotice : Behaviour
{
    public const float ShowTime = 1.6f, FadeTime = 0.3f;

    public Text? text;
    public Image? picture;
    public CanvasGroup? group;
    private float left;

    /// <summary>Builds the notice in the current scene, hidden.</summary>
    public static IconNotice Create()
    {
        var canvas = Canvas("IconNotice", 90);
        var g = canvas.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
        // In the middle of the screen, between the icon columns.
        var strip = Panel(canvas, "Strip", Center, Vector2.Zero, new Vector2(390, 120), new Color(0.1f, 0.08f, 0.2f, 0.9f)).SceneObject;
        var pic = Image(Node(strip, "Picture", new Vector2(0f, 0.5f), new Vector2(62, 0), new Vector2(88, 88)), Color.White);
        pic.PreserveAspect = true;
        var label = Label(strip, "Text", new Vector2(0f, 0.5f), new Vector2(240, 0), new Vector2(270, 110), "", 40, Color.White, TextAlignment.MiddleCenter, outline: 3f);
        var n = canvas.AddComponent<IconNotice>();
        n.text = label;
        n.picture = pic;
        n.group = g;
        strip.AddComponent<PopIn>();
        canvas.SetActive(false);
        return n;
    }

    /// <summary>Shows (or shows again, from the start) the notice with this text and picture.</summary>
    public void Show(string message, Sprite? icon)
    {
        if (text != null) text.Value = message;
        if (picture != null)
        {
            picture.Sprite = icon;
            picture.Enabled = icon != null;
        }
        left = ShowTime;
        if (group != null) group.Alpha = 1f;
        SceneObject.SetActive(false); // restarts the pop-in
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        left -= Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = Math.Clamp(left / FadeTime, 0f, 1f);
        if (left <= 0f) SceneObject.SetActive(false);
    }
}
