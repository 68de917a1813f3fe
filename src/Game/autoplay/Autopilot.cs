using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.UI;

namespace Game;

/// <summary>Plays the game through the pointer alone, for demos, soak tests and benchmarks: it accepts the privacy
/// notice, taps to start, steers towards the loose balls ahead, takes a continue when one is offered if told to (once;
/// after a failed video it gives up), asks for the gem bonus on a win, closes a host's interstitials, waits out its videos,
/// and taps the continue button of an end screen.
/// It reads the scene to decide, but never changes game state itself.</summary>
public sealed class Autopilot : IInputSource
{
    private readonly World world;
    private readonly Random rng;
    private int holdUntil = -1, releaseAt = -1;
    private Vector2 tapAt;
    private bool steering;
    private float anchorX, smoothTarget;
    private int cooldown;
    // The screens the pilot taps through, found once per scene load (see Rescan).
    private int scannedLoad = -1;
    private ConsentScreen? consent;
    private scr_Game? game;
    private readonly List<SceneObject> balls = new();
    // The level's hazards, found once the level is built (see FindHazards).
    private readonly List<Behaviour> hazards = new();
    private int hazardsScannedLoad = -1, hazardsScannedAt;

    /// <summary>How far ahead (world units) the pilot looks for balls.</summary>
    public float LookAhead { get; set; } = 45f;
    /// <summary>0 steers perfectly towards the densest group; higher values wander (a clumsy player).</summary>
    public float Sloppiness { get; set; } = 1.5f;
    /// <summary>Taps through the screens but never steers: the player who only taps to start.</summary>
    public bool TapOnly { get; set; }
    /// <summary>Steer around walls, enemies and bombs ahead (on by default), as a careful player does.</summary>
    public bool AvoidHazards { get; set; } = true;
    /// <summary>When set, the pilot stops tapping the end screens' buttons (the caller reads the result first).</summary>
    public bool HoldAtEndScreen { get; set; }
    /// <summary>Watch the continue video when the game offers one, once per attempt (else it gives up at once).
    /// Off by default, so tools that measure the levels see the raw outcome; the game's --autoplay turns it on.</summary>
    public bool TakeContinues { get; set; }
    // The scene load in which the pilot last asked for the continue video and for the gem bonus: once each per attempt.
    private int continueAskedLoad = -1, bonusAskedLoad = -1;

    public Autopilot(World world, int seed)
    {
        this.world = world;
        rng = new Random(seed); // its own generator: the game's stays reproducible
    }

    public InputSample Sample(int frame)
    {
        // A tap in progress: down for two frames, then up.
        if (frame <= holdUntil) return new InputSample { PointerHeld = true, PointerPosition = tapAt };
        if (frame <= releaseAt) return new InputSample { PointerHeld = false, PointerPosition = tapAt };
        if (cooldown > 0) { cooldown--; return Idle(); }

        var tapTarget = FindTapTarget();
        if (tapTarget != null)
        {
            // A press needs the finger up first: lift it off the steering for a frame.
            if (steering)
            {
                steering = false;
                return Idle();
            }
            int load = world.Scenes.LoadCount;
            if (tapTarget.Name == "Watch") continueAskedLoad = load;
            else if (tapTarget == game?.obj_getGems) bonusAskedLoad = load;
            var r = ((RectTransform)tapTarget.Transform).GetScreenRect();
            tapAt = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            holdUntil = frame + 1;
            releaseAt = frame + 2;
            cooldown = 20;
            return new InputSample { PointerHeld = true, PointerPosition = tapAt };
        }
        if (!scr_Game.bl_start) return Idle();
        if (AvoidHazards) FindHazards(frame);
        return TapOnly ? Idle() : Steer();
    }

    private InputSample Idle() => new() { PointerHeld = false, PointerPosition = tapAt };

    /// <summary>The button a player would tap now, if any.</summary>
    private SceneObject? FindTapTarget()
    {
        if (Scr_Fade.IsFading) return null;
        // The host's screens cover the game: close an interstitial once it lets you, wait a video out.
        if (SimHost.Current is { } host && host.World == world)
        {
            if (host.InterstitialCloseButton is { } close) return close;
            if (host.VideoShowing != null || host.InterstitialShowing != null || host.ExitDialogShowing) return null;
        }
        Rescan();
        if (Shown(consent) is { } notice) return notice.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault()?.SceneObject;
        if (Shown(this.game) is not { } game) return null;
        if (!scr_Game.bl_start && !scr_Game.bl_waitEnd && game.obj_titel is { ActiveInHierarchy: true } && game.img_start is { RaycastTarget: true })
            return game.img_start.SceneObject;
        int load = world.Scenes.LoadCount;
        if (game.obj_Revive is { ActiveInHierarchy: true } revive)
        {
            return ButtonIn(revive, TakeContinues && continueAskedLoad != load ? "Watch" : "GiveUp");
        }
        if (HoldAtEndScreen) return null;
        if (game.obj_getGems is { ActiveInHierarchy: true } bonus && !scr_Game.bl_showPanels && bonusAskedLoad != load) return bonus;
        foreach (var screen in new[] { game.obj_win, game.obj_fail })
        {
            if (screen is not { ActiveInHierarchy: true } || scr_Game.bl_showPanels) continue;
            foreach (var b in screen.GetComponentsInChildren<Button>())
                if (b.SceneObject.Name is "Continue" or "Retry") return b.SceneObject;
        }
        return null;
    }

    private static SceneObject? ButtonIn(SceneObject screen, string name)
    {
        foreach (var b in screen.GetComponentsInChildren<Button>())
            if (b.SceneObject.Name == name) return b.SceneObject;
        return null;
    }

    /// <summary>Finds the screens the pilot taps through once after each scene load (inactive ones included): the
    /// game builds them with the scene, and searching the whole scene every frame cost more than the rest of the
    /// pilot's thinking.</summary>
    private void Rescan()
    {
        if (scannedLoad == world.Scenes.LoadCount) return;
        scannedLoad = world.Scenes.LoadCount;
        consent = InScene<ConsentScreen>();
        game = InScene<scr_Game>();
    }

    /// <summary>The component while its object is live and active, as <see cref="World.FindFirst{T}"/> would give it.</summary>
    private static T? Shown<T>(T? c) where T : Behaviour =>
        c != null && !c.IsDestroyed && c.SceneObject.IsLive && c.SceneObject.ActiveInHierarchy ? c : null;

    private T? InScene<T>() where T : Behaviour
    {
        foreach (var o in world.LiveObjects)
            if (o.GetComponent<T>() is { } c) return c;
        return null;
    }

    private InputSample Steer()
    {
        var vehicle = scr_Player.tr;
        if (vehicle == null || vehicle.Owner.IsDestroyed) return Idle();
        float scale = world.Screen.Width / 720f;
        const float sensitivity = 8f;
        var pos = vehicle.Position;
        if (!steering)
        {
            // Put the finger down in the middle; the game anchors steering to where it lands.
            steering = true;
            tapAt = new Vector2(world.Screen.Width / 2f, world.Screen.Height * 0.7f);
            anchorX = tapAt.X - pos.X * sensitivity * scale;
            smoothTarget = pos.X;
            return new InputSample { PointerHeld = false, PointerPosition = tapAt };
        }
        float target = PickTarget(pos);
        smoothTarget += (target - smoothTarget) * 0.15f;
        float x = anchorX + smoothTarget * sensitivity * scale;
        return new InputSample { PointerHeld = true, PointerPosition = new Vector2(x, tapAt.Y) };
    }

    /// <summary>Finds the walls, enemies and bombs of the level once it is built (on its first frames after a load).</summary>
    private void FindHazards(int frame)
    {
        int load = world.Scenes.LoadCount;
        if (hazardsScannedLoad == load && (hazards.Count > 0 || frame - hazardsScannedAt < 60)) return;
        hazardsScannedLoad = load;
        hazardsScannedAt = frame;
        hazards.Clear();
        foreach (var o in world.LiveObjects)
        {
            if (o.GetComponent<scr_wall>() is { } w) hazards.Add(w);
            else if (o.GetComponent<scr_Enemy>() is { } e) hazards.Add(e);
            else if (o.GetComponent<scr_BOOM>() is { } b) hazards.Add(b);
        }
    }

    /// <summary>Marks the bins a hazard ahead will cover when the vehicle gets there, widened by the scoop's half
    /// width: steering through them would lose the balls it holds (walls, enemies) or scatter those ahead (bombs).</summary>
    private void MarkHazards(Span<float> blocked, Vector3 pos, float binWidth, float half)
    {
        float speed = MathF.Max(scr_Player.playerSpeed, 20f);
        float scale = scr_Player.tr?.LocalScale.X ?? 1.5f;
        // The balls it holds lie between the arms, which reach about 9 of its units ahead.
        float scoopHalf = LaneGeometry.ModelHalfWidth * scale, scoopFront = 8.8f * scale;
        foreach (var h in hazards)
        {
            if (h.IsDestroyed || !h.SceneObject.IsLive || !h.SceneObject.ActiveInHierarchy) continue;
            if (h is scr_BOOM { Armed: false }) continue;
            var p = h.Transform.Position;
            float dz = p.Z - pos.Z;
            if (dz < -4f || dz > HazardHorizon) continue;
            float reach, hx = p.X;
            if (h is scr_wall wall)
            {
                reach = (wall.GetComponent<BoxCollider>()?.Size.X ?? 10f) * 0.5f * MathF.Abs(h.Transform.LossyScale.X) + 1.5f;
                // It slides while the vehicle comes: plan for where it will be when the scoop gets there.
                int frames = (int)(MathF.Max(dz - scoopFront, 0f) / speed * 60f);
                hx = wall.PredictX(frames, 1f / 60f);
            }
            else reach = h is scr_BOOM ? 2f : 2.5f; // the bomb's shell and fuse; the enemy's mouth
            float from = hx - reach - scoopHalf, to = hx + reach + scoopHalf;
            // Only what the vehicle will reach soon: one far ahead may be passed another way later.
            float weight = dz - scoopFront < 30f ? HazardWeight : 0f;
            for (int i = 0; i < blocked.Length; i++)
            {
                float x = -half + (i + 0.5f) * binWidth;
                if (x >= from && x <= to) blocked[i] += weight;
            }
        }
    }

    /// <summary>How far ahead (world units) the pilot looks out for hazards.</summary>
    public float HazardHorizon { get; set; } = 45f;
    /// <summary>What steering into a hazard weighs against the balls there (a bin's balls weigh about 1 each).</summary>
    public float HazardWeight { get; set; } = 1000f;

    /// <summary>x of the densest group of loose balls ahead, nearer balls counting more, away from hazards.</summary>
    private float PickTarget(Vector3 pos)
    {
        Span<float> bins = stackalloc float[25];
        Span<float> blocked = stackalloc float[25];
        const float binWidth = 3f, half = 12 * binWidth;
        bool any = false;
        // Standing at a stop line the vehicle goes nowhere, so there is nothing to avoid.
        if (AvoidHazards && scr_Player.bl_move) MarkHazards(blocked, pos, binWidth, half);
        float lane = scr_Player.rand;
        // Driving, it heads for loose balls; standing at a stop line, it sweeps for any ball still on the lane ahead.
        bool standing = !scr_Player.bl_move;
        float ahead = standing ? 22f : LookAhead;
        world.FindAllWithTag(Tags.Ball, balls);
        foreach (var ball in balls)
        {
            if (ball.Layer == Layers.Counted || (!standing && ball.Layer != Layers.Loose)) continue;
            var p = ball.Transform.Position;
            float dz = p.Z - pos.Z;
            if (dz < (standing ? -2f : 1f) || dz > ahead || p.Y < -0.5f) continue;
            int i = (int)MathF.Floor((p.X + half) / binWidth);
            if (i < 0 || i >= bins.Length) continue;
            bins[i] += 1f / (1f + dz * 0.05f);
            any = true;
        }
        bool anyBlocked = false;
        foreach (float b in blocked) anyBlocked |= b > 0f;
        if (!any && !anyBlocked) return 0f;
        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < bins.Length; i++)
        {
            float bx = -half + (i + 0.5f) * binWidth;
            if (MathF.Abs(bx) > lane + binWidth) continue; // beyond the lane edge the vehicle cannot go
            // Neighbouring bins count too: the vehicle is wider than one bin. Hazards count against, and so, a
            // little, does the way to go: of two equal choices the nearer one.
            float s = bins[i] + 0.6f * ((i > 0 ? bins[i - 1] : 0) + (i < bins.Length - 1 ? bins[i + 1] : 0))
                - blocked[i] - 0.01f * MathF.Abs(bx - pos.X);
            if (s > bestScore) { bestScore = s; best = i; }
        }
        if (best < 0) return 0f;
        float x = -half + (best + 0.5f) * binWidth;
        return x + (float)(rng.NextDouble() * 2 - 1) * Sloppiness;
    }
}
