using Engine.Core;
using static Game.UiKit;

namespace Game;

/// <summary>Scene 1, the island: the island upgrades and the island map (built in <see cref="IslandScreens"/>),
/// the sound holder and the fade.</summary>
public static class IslandScene
{
    public static void Build()
    {
        var world = World.Current!;
        world.Render.FogEnabled = true;
        world.Render.FogColor = MathX.HsvToRgb(0.55f, 0.25f, 1f);
        world.Render.FogStart = 120f;
        world.Render.FogEnd = 420f;

        new SceneObject(ADManager.ObjectName).AddComponent<ADManager>(); // the kept one answers; this copy goes

        var soundsObj = new SceneObject("Sounds");
        soundsObj.AddComponent<Engine.Audio.AudioSource>();
        var sounds = soundsObj.AddComponent<scr_Sounds>();
        sounds.ac_but = SoundBank.Get("but");
        sounds.ac_unlock = SoundBank.Get("unlock");

        var canvas = Canvas("Canvas", 0);
        IslandScreens.Build(canvas, sounds);

        var fade = Canvas("Fade", 100);
        fade.AddComponent<Scr_Fade>().overlay = Image(Fill(fade, "Overlay"), Palette.FadeColor, raycast: true);
        DesktopOverlay.Build();
    }
}
