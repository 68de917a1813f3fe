using Engine.Core;
using Engine.Platform;

namespace App;

// Shortcuts to one screen (--show) and the sound check's mute (--mute-between).
public static partial class Launcher
{
    internal static void RegisterScenes(World world, AppOptions o)
    {
        Scenes.RegisterAll(world, o.Demo);
        if (o.Show is "win" or "fail" or "continue") world.AddSystem(new ShowScreen(o.Show));
        if (o.Show is "islands" or "map") world.AddSystem(new ShowIsland(o.Show == "map"));
        if (o.Show is "shop") world.AddSystem(new ShowShop());
        if (o.Show is "settings" or "pause") world.AddSystem(new ShowPanel(o.Show == "pause"));
    }

    /// <summary>Goes on to scene 1 once the game scene has read the save (at once, without the fade), and opens
    /// the island map there when asked.</summary>
    private sealed class ShowIsland(bool map) : IFrameSystem
    {
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            if (++frames == 2) World.Current!.Scenes.Load(1);
        }

        public void AfterSceneLoad()
        {
            if (map && World.Current!.Scenes.ActiveIndex == 1) World.Current.FindFirst<Game.IslandSwitch>()?.ShowMap();
        }
    }

    /// <summary>Opens the shop through the title's SHOP button right after the opening fade.</summary>
    private sealed class ShowShop : IFrameSystem
    {
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            if (++frames != 10) return;
            var world = World.Current!;
            world.FindFirst<Game.ConsentScreen>()?.Accept();
            world.FindFirst<Game.scr_Game>()?.obj_shop?.GetComponent<Engine.UI.Button>()?.Click();
        }
    }

    /// <summary>Opens the settings panel on the title, or starts the run and pauses it, to look at those screens.</summary>
    private sealed class ShowPanel(bool pause) : IFrameSystem
    {
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            if (++frames != 10) return;
            var world = World.Current!;
            world.FindFirst<Game.ConsentScreen>()?.Accept();
            if (!pause) { Game.Pause.settings?.Open(); return; }
            world.FindFirst<Game.scr_Game>()?.GameStart();
            Game.Pause.Enter();
        }
    }

    /// <summary>Starts the first attempt and ends it right after the opening fade, to look at an end screen.</summary>
    private sealed class ShowScreen(string screen) : IFrameSystem
    {
        private readonly bool win = screen == "win";
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            frames++;
            var world = World.Current!;
            if (frames == 10)
            {
                world.FindFirst<Game.ConsentScreen>()?.Accept();
                world.FindFirst<Game.scr_Game>()?.GameStart();
            }
            else if (frames == 20 && screen == "continue")
            {
                // A basin found too few balls: the vehicle stands and the game offers its continue.
                Game.scr_Player.bl_move = false;
                Game.scr_Game.i_score = 5;
                Game.scr_Game.bl_waitEnd = true;
            }
            else if (frames == 20)
            {
                Game.scr_Game.i_score = win ? 12 : 5;
                if (win) Game.scr_Game.won = true;
                Game.scr_Game.End(win);
            }
        }
    }

    /// <summary>--mute-between: mutes and unmutes through the ad manager, as a video ad would, at two moments of
    /// unscaled game time; logs both on the wall clock for the sound check.</summary>
    internal sealed class MuteBetween(double from, double to) : IFrameSystem
    {
        private int done;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            double now = World.Current!.Time.UnscaledElapsedTime;
            if (done == 0 && now >= from)
            {
                done = 1;
                Game.ADManager.Instance.SoundMute();
                Log.Info($"diagnostic mute at {Engine.Desktop.WallClock.Stamp()}");
            }
            if (done == 1 && now >= to)
            {
                done = 2;
                Game.ADManager.Instance.SoundOpen();
                Log.Info($"diagnostic unmute at {Engine.Desktop.WallClock.Stamp()}");
            }
        }
    }
}
