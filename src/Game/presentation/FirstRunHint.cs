using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using static Game.UiKit;

namespace Game;

/// <summary>Tells a new player how to steer: a hand sliding left and right under "HOLD AND DRAG", over the start
/// area and through the first seconds of the run, on the first levels. Once the player has steered through a
/// stage it is seen and never shows again.</summary>
public sealed class FirstRunHint : Behaviour
{
    /// <summary>The player has steered through a stage. The app sets it at start from what it keeps between runs.</summary>
    public static bool Seen = false;
    /// <summary>Called once, when <see cref="Seen"/> becomes true here (the app keeps it for the next run).</summary>
    public static Action? OnSeen;

    internal static void ResetStatics() { Seen = false; OnSeen = null; }

    /// <summary>Levels (by index) on which the hint shows: a player who has not steered by then finds it alone.</summary>
    public const int Levels = 3;
    /// <summary>How long into the run it still shows, unless the player steers sooner.</summary>
    public const float RunSeconds = 4f;
    /// <summary>Sideways travel (world units) within one stage that counts as steering it.</summary>
    public const float SteerUnits = 6f;
    /// <summary>How far either side the hand slides (design units) and how long one swing there and back takes.</summary>
    public const float Swing = 170f, Period = 1.6f;

    public CanvasGroup? group;
    public RectTransform? hand;

    private float runTime, steered, lastX, t;
    private int stage = -1;
    private scr_Game? game;

    /// <summary>Whether it is being shown now (fully or fading).</summary>
    public bool Showing => group != null && group.Alpha > 0f;

    /// <summary>The hint on the game's canvas, between the title and "TAP TO START".</summary>
    public static FirstRunHint Build(SceneObject canvas)
    {
        var root = Node(canvas, "Hint", Center, new Vector2(0, -60), new Vector2(520, 230));
        var hint = root.AddComponent<FirstRunHint>();
        hint.group = root.AddComponent<CanvasGroup>();
        hint.group.Alpha = 0f;
        LabelPair(root, "HintText", Top, new Vector2(0, -35), new Vector2(520, 70), "HOLD AND DRAG", 52, Palette.Yellow);
        var track = Image(Node(root, "Track", Center, new Vector2(0, -10), new Vector2(2f * Swing + 60f, 18)), new Color(0.1f, 0.08f, 0.2f, 0.45f), Sprites.Rounded);
        track.Type = ImageType.Sliced;
        foreach (float side in new[] { -1f, 1f })
            Image(Node(root, side < 0 ? "EndL" : "EndR", Center, new Vector2(side * (Swing + 30f), -10), new Vector2(30, 30)), Color.White, Sprites.Circle);
        // The fingertip rests on the track.
        var h = Node(root, "Hand", Center, new Vector2(0, -70), new Vector2(120, 120));
        Image(h, Color.White, Sprites.Hand);
        hint.hand = (RectTransform)h.Transform;
        return hint;
    }

    protected override void OnLateFrame()
    {
        TrackSteering();
        bool title = !scr_Game.bl_start && !scr_Game.bl_waitEnd && !scr_Game.won;
        if (scr_Game.bl_start) runTime += Time.DeltaTime;
        game ??= SceneObject.World?.FindFirst<scr_Game>();
        // The continue offer is a question of its own: the hint would only show through its card.
        bool offer = game?.obj_Revive is { ActiveInHierarchy: true };
        bool show = !Seen && !offer && scr_Perm.i_level < Levels
            && (title || (scr_Game.bl_start && runTime < RunSeconds && steered < SteerUnits));
        float dt = Time.UnscaledDeltaTime;
        t += dt;
        if (group != null) group.Alpha = MathX.MoveTowards(group.Alpha, show ? 1f : 0f, dt * 5f);
        if (hand != null && Showing)
            hand.AnchoredPosition = new Vector2(Swing * MathF.Sin(t * 2f * MathF.PI / Period), hand.AnchoredPosition.Y);
    }

    /// <summary>Adds up the vehicle's sideways travel while it drives a stage; passing a stage steered so counts.</summary>
    private void TrackSteering()
    {
        var v = scr_Player.tr;
        if (v == null || v.Owner.IsDestroyed || !scr_Game.bl_start) return;
        if (stage != scr_Game.stageNow)
        {
            if (stage >= 0 && scr_Game.stageNow > stage && steered >= SteerUnits) MarkSeen();
            stage = scr_Game.stageNow;
            steered = 0f;
        }
        else if (scr_Player.bl_move && Input.PointerHeld) steered += MathF.Abs(v.Position.X - lastX);
        lastX = v.Position.X;
    }

    private static void MarkSeen()
    {
        if (Seen) return;
        Seen = true;
        OnSeen?.Invoke();
    }
}
