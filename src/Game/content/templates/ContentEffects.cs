/*
 * Builds two particle templates once and hands them back as a pair for other code to spawn. The
 * win effect is an empty root with three confetti throwers as children, while the splash has a
 * drop burst on its root and a sparkle burst as a child. Only the splash carries an AutoDestroy,
 * so nothing set here removes a spawned win effect.
 */
using Engine.Core;
using Engine.Rendering;
using static Game.TexturePainter;

namespace Game;

/// <summary>The particle effect templates: the win confetti and the basin splash.</summary>
internal static class ContentEffects
{
    public static (SceneObject Win, SceneObject Splash) Build(ContentKit kit)
    {
        var win = SceneObject.CreateTemplate("WinEffect");
        // Three throwers, each mixing two colours, so the burst shows six.
        (uint A, uint B)[] pairs = [(0xFF4FA3, 0xFFD23F), (0x2FD4FF, 0x35C759), (0x8E5CF7, 0xFF8A1E)];
        for (int i = 0; i < pairs.Length; i++)
        {
            var o = new SceneObject($"Confetti{i + 1}", win.Transform);
            var ps = o.AddComponent<ParticleSystem>();
            ps.StartColor = Hex(pairs[i].A);
            ps.StartColorB = Hex(pairs[i].B);
            ps.Shape = ParticleShape.Cone;
            ps.ConeAngle = 38f;
            ps.ShapeRadius = 1.5f;
            ps.StartSpeed = 17f;
            ps.SpeedVariation = 0.4f;
            ps.GravityModifier = 0.55f;
            ps.StartLifetime = 2.6f;
            ps.LifetimeVariation = 0.3f;
            ps.StartSize = 0.8f;
            ps.EndSizeFactor = 0.7f;
            ps.Duration = 0.6f;
            // The two bursts add up to 85 pieces, which fits under the cap of 100; raise the cap
            // along with the counts.
            ps.Bursts = [new ParticleBurst(0f, 55), new ParticleBurst(0.3f, 30)];
            ps.MaxParticles = 100;
            // Seeds run from 4100 to 4102, one per thrower, so the three do not share a seed.
            ps.Seed = 4100 + i;
        }

        var splash = SceneObject.CreateTemplate("SplashEffect");
        var drops = splash.AddComponent<ParticleSystem>();
        drops.StartColor = Color.White;
        drops.StartColorB = Hex(0x9FE4FF);
        drops.Shape = ParticleShape.Cone;
        drops.ConeAngle = 40f;
        drops.ShapeRadius = 0.8f;
        drops.StartSpeed = 6.5f;
        drops.SpeedVariation = 0.35f;
        drops.GravityModifier = 1.6f;
        drops.StartLifetime = 0.75f;
        drops.StartSize = 0.55f;
        drops.EndSizeFactor = 0.35f;
        drops.Duration = 0.3f;
        drops.Bursts = [new ParticleBurst(0f, 26)];
        drops.MaxParticles = 32;
        var sparkle = new SceneObject("Sparkle", splash.Transform).AddComponent<ParticleSystem>();
        // The sparkle takes its colour from the ball material, so it follows a change of ball
        // colour.
        sparkle.StartColor = kit.Ball.Color;
        sparkle.Shape = ParticleShape.Hemisphere;
        sparkle.ShapeRadius = 0.6f;
        sparkle.StartSpeed = 3.5f;
        sparkle.GravityModifier = 0.6f;
        sparkle.StartLifetime = 0.6f;
        sparkle.StartSize = 0.35f;
        sparkle.EndSizeFactor = 0.1f;
        sparkle.Duration = 0.2f;
        sparkle.Bursts = [new ParticleBurst(0f, 10)];
        sparkle.MaxParticles = 12;
        sparkle.Additive = true;
        // The last drop is born by 0.3 s and lives about 0.75 s, so 1.5 s lets both bursts finish
        // before the root goes, taking the sparkle child with it.
        splash.AddComponent<AutoDestroy>().seconds = 1.5f;
        return (win, splash);
    }
}
