using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Shows where balls are lost: a small puff at each ball a wall or an enemy takes or a bomb throws, and a
/// red "−N" over the hazard that counts up while it keeps taking; a bomb also shakes the camera.</summary>
public static class LossFeedback
{
    private static SceneObject? puff, mark;
    /// <summary>Half the width of a "−N" in world units.</summary>
    private const float MarkHalfWidth = 5.5f;
    /// <summary>The "−N" still counting for each hazard.</summary>
    private static readonly Dictionary<Behaviour, LossMark> open = new();

    internal static void ResetStatics() => open.Clear();

    /// <summary><paramref name="n"/> balls lost to <paramref name="hazard"/> at <paramref name="at"/>.</summary>
    public static void Lost(Behaviour hazard, Vector3 at, int n = 1)
    {
        if (n <= 0) return;
        SceneObject.Instantiate(Puff, at + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        if (open.TryGetValue(hazard, out var m) && m.IsLive && m.Counting) { m.Add(n); return; }
        var p = hazard.Transform.Position;
        // Above what goes on there (a blast's fireball too), and not past the picture's edge.
        float x = at.X;
        if (Camera.Main is { } cam)
        {
            // The picture is about 0.3 of the distance wide either side of the camera; the mark is 5.3 wide each way.
            var c = cam.Transform.Position;
            float side = MathF.Max(0f, (p.Z - c.Z) * 0.3f - MarkHalfWidth);
            x = Math.Clamp(x, c.X - side, c.X + side);
        }
        var o = SceneObject.Instantiate(Mark, new Vector3(x, p.Y + 6f, p.Z), MathX.Euler(25f, 0f, 0f));
        var lm = o.GetComponent<LossMark>()!;
        lm.Add(n);
        open[hazard] = lm;
        if (open.Count > 32)
            foreach (var k in open.Where(e => !e.Value.IsLive).Select(e => e.Key).ToList()) open.Remove(k);
    }

    /// <summary>A short shake of the main camera (a bomb going off).</summary>
    public static void Shake() => CameraShake.On(Camera.Main);

    private static SceneObject Puff => puff ??= BuildPuff();
    private static SceneObject Mark => mark ??= BuildMark();

    private static SceneObject BuildPuff()
    {
        var t = SceneObject.CreateTemplate("LossPuff");
        var ps = t.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.95f, 0.95f, 0.97f, 0.9f);
        ps.StartColorB = new Color(1f, 0.55f, 0.55f, 0.9f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.StartSpeed = 3.5f;
        ps.SpeedVariation = 0.4f;
        ps.StartSize = 1.1f;
        ps.EndSizeFactor = 1.8f;
        ps.StartLifetime = 0.45f;
        ps.GravityModifier = -0.4f;
        ps.Duration = 0.1f;
        ps.Bursts = [new ParticleBurst(0f, 12)];
        ps.MaxParticles = 12;
        ps.Seed = 7401;
        t.AddComponent<AutoDestroy>().seconds = 0.8f;
        return t;
    }

    private static SceneObject BuildMark()
    {
        FontGlyphs.Register(LossMark.Minus);
        var t = SceneObject.CreateTemplate("LossMark");
        var canvas = UiFactory.CreateWorldCanvas("Canvas", t.Transform, new Vector2(300, 130), 0.035f);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var text = UiFactory.CreateText("Text", canvas.Transform, LossMark.Minus + "1", 110, new Vector2(300, 130), new Color(1f, 0.22f, 0.25f));
        text.Bold = true;
        var outline = text.SceneObject.AddComponent<Outline>();
        outline.Color = new Color(0.25f, 0.02f, 0.05f);
        outline.Distance = new Vector2(7, 7);
        var lm = t.AddComponent<LossMark>();
        lm.text = text;
        lm.group = group;
        return t;
    }
}
