using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using static Game.UiKit;

namespace Game;

/// <summary>Scene 1, the island. The island map and its upgrades come later; the screen already leads back to
/// the game and shows the gems the player can spend there.</summary>
public static class IslandScene
{
    public static void Build()
    {
        var world = World.Current!;
        world.Render.FogEnabled = true;
        world.Render.FogColor = MathX.HsvToRgb(0.55f, 0.25f, 1f);

        new SceneObject(ADManager.ObjectName).AddComponent<ADManager>(); // the kept one answers; this copy goes

        var cam = new SceneObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        cam.Transform.Position = new Vector3(0f, 14f, -14f);
        cam.Transform.Rotation = MathX.Euler(40f, 0f, 0f);

        var soundsObj = new SceneObject("Sounds");
        soundsObj.AddComponent<Engine.Audio.AudioSource>();
        var sounds = soundsObj.AddComponent<scr_Sounds>();
        sounds.ac_but = SoundBank.Get("but");

        var canvas = Canvas("Canvas", 0);
        LabelPair(canvas, "Head", Top, new Vector2(0, -140), new Vector2(660, 120), "MY ISLAND", 90, GameScene.Yellow);
        var gems = Panel(canvas, "Gems", Top, new Vector2(0, -260), new Vector2(260, 84), new Color(0.1f, 0.08f, 0.2f, 0.55f)).SceneObject;
        Image(Node(gems, "GemIcon", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(58, 58)), Color.White, Sprites.Gem);
        LabelPair(gems, "GemCount", new Vector2(0f, 0.5f), new Vector2(160, 0), new Vector2(160, 70),
            scr_Perm.i_gems.ToString(System.Globalization.CultureInfo.InvariantCulture), 46);
        Button(canvas, "Back", Bottom, new Vector2(0, 160), new Vector2(300, 110), GameScene.Orange, "BACK", 50, () => Scr_Fade.SetScene(0), sounds);

        var fade = Canvas("Fade", 100);
        fade.AddComponent<Scr_Fade>().overlay = Image(Fill(fade, "Overlay"), new Color(0.06f, 0.05f, 0.12f, 1f), raycast: true);
    }
}
