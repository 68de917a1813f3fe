using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Game.UiKit;

namespace Game;

/// <summary>What the desktop draws over every screen of a scene: the keyboard and pad focus as a frame round the
/// focused button, a short notice when the sound is muted or comes back, and a small mark while it is muted. Its
/// canvas lies above everything, the fade included, and takes no presses.</summary>
public sealed class DesktopOverlay : Behaviour
{
    public const int SortOrder = 110;
    public const float NoticeSeconds = 1.6f;
    public const string MutedNotice = "SOUND OFF", UnmutedNotice = "SOUND ON";
    /// <summary>Canvas units of the frame's bars and of the gap between the frame and the button.</summary>
    public const float Bar = 6f, Gap = 6f;

    public RectTransform?[] bars = new RectTransform?[4];
    public SceneObject? notice, muteMark;
    public Text? noticeText;
    private bool? muteSeen;
    private float noticeLeft;

    public static DesktopOverlay Build()
    {
        var canvas = Canvas("DesktopOverlay", SortOrder);
        var overlay = canvas.AddComponent<DesktopOverlay>();
        for (int i = 0; i < 4; i++)
        {
            var bar = Node(canvas, "FocusBar" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            Image(bar, Palette.Yellow);
            overlay.bars[i] = Rt(bar);
            bar.SetActive(false);
        }
        var pill = Panel(canvas, "MuteNotice", Top, new Vector2(0, -170), new Vector2(320, 76), new Color(0.1f, 0.09f, 0.16f, 0.85f)).SceneObject;
        overlay.noticeText = Label(pill, "Text", Center, new Vector2(0, 2), new Vector2(300, 70), MutedNotice, 40, Color.White);
        pill.SetActive(false);
        overlay.notice = pill;
        var mark = Panel(canvas, "MuteMark", Vector2.Zero, new Vector2(78, 38), new Vector2(128, 48), new Color(0.1f, 0.09f, 0.16f, 0.7f)).SceneObject;
        Label(mark, "Text", Center, new Vector2(0, 1), new Vector2(124, 44), "MUTED", 28, Color.White);
        mark.SetActive(false);
        overlay.muteMark = mark;
        return overlay;
    }

    protected override void OnLateFrame()
    {
        bool muted = Settings.Current.Mute;
        if (muteSeen is { } was && was != muted)
        {
            noticeLeft = NoticeSeconds;
            if (noticeText != null) noticeText.Value = muted ? MutedNotice : UnmutedNotice;
        }
        muteSeen = muted;
        noticeLeft = MathF.Max(0f, noticeLeft - Time.UnscaledDeltaTime); // the pause stops the clock, not this
        notice?.SetActive(noticeLeft > 0f);
        muteMark?.SetActive(muted);
        PlaceFocusFrame();
    }

    private void PlaceFocusFrame()
    {
        if (World.Current is not { } world) return;
        var ui = world.UI;
        var focused = ui.FocusVisible && !Scr_Fade.IsFading ? ui.Focused : null;
        if (focused == null)
        {
            foreach (var b in bars) if (b != null && b.Owner.ActiveSelf) b.Owner.SetActive(false);
            return;
        }
        var r = UiSystem.ScreenRectOf(focused);
        var min = ui.ScreenToCanvas(new Vector2(r.X, r.Y + r.Height)) - new Vector2(Gap);
        var max = ui.ScreenToCanvas(new Vector2(r.X + r.Width, r.Y)) + new Vector2(Gap);
        // Kept inside the screen, so that a screen-wide tap area (the title's) shows its frame too.
        min = Vector2.Max(min, new Vector2(Bar));
        max = Vector2.Min(max, ui.CanvasSize - new Vector2(Bar));
        var size = max - min;
        var mid = (min + max) / 2f;
        // Bottom, top, left, right, each a bar laid round the button's rectangle.
        Place(0, new Vector2(mid.X, min.Y - Bar / 2f), new Vector2(size.X + 2f * Bar, Bar));
        Place(1, new Vector2(mid.X, max.Y + Bar / 2f), new Vector2(size.X + 2f * Bar, Bar));
        Place(2, new Vector2(min.X - Bar / 2f, mid.Y), new Vector2(Bar, size.Y));
        Place(3, new Vector2(max.X + Bar / 2f, mid.Y), new Vector2(Bar, size.Y));
    }

    private void Place(int i, Vector2 centre, Vector2 size)
    {
        if (bars[i] is not { } b) return;
        if (!b.Owner.ActiveSelf) b.Owner.SetActive(true);
        b.Place(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
    }
}
