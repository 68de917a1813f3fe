using System.Globalization;
using Engine.Core;
using Engine.Desktop;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Bench;

/// <summary>Screenshots of the title with the cross-promotion icons, served by the simulated host's icon server
/// behind a small stand-in of the host channel (the icon calls only).
/// <code>bench icon-shots OUT.png [--icons N] [--tap SLOT] [--start] [--frames F]</code>
/// With --tap the pointer taps that slot (1–6) 30 frames before the last one; with --start it taps the tap-to-start
/// prompt instead (the run begins and the panel must go).</summary>
internal static class IconShots
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: bench icon-shots OUT.png [--icons N] [--tap SLOT] [--frames F]"); return 2; }
        string path = args[0];
        int icons = SimIconServer.DefaultIcons, tap = 0, frames = 150;
        for (int i = 1; i < args.Length; i++)
        {
            int Int() => i + 1 < args.Length ? int.Parse(args[++i], CultureInfo.InvariantCulture) : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--icons": icons = Int(); break;
                case "--tap": tap = Int(); break;
                case "--start": tap = -1; break;
                case "--frames": frames = Int(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        using var data = new ScratchDataFolder("icon-shots");
        ImageCodec.Install(new RaylibImageCodec());
        using var server = new SimIconServer(icons);
        var host = new Host(server);
        LevelSetup.Prepare(0);
        HostBridge.Install(n => n == AndroidManager.PlayerClass ? host : null);
        Application.Platform = RuntimePlatform.Android;
        AndroidManager.Init();
        GameContent.Generate();
        var world = new World();
        world.MakeCurrent();
        world.Random.Reseed(1);
        GameContent.Register(world);
        int tapAt = frames - 30;
        var input = new TapInput(world, tap, tapAt);
        using var window = new DesktopHost(world, new DesktopOptions { ScreenshotPath = path, Frames = frames, FixedFrameTime = 1f / 60f, Audio = false, Input = input });
        world.Scenes.LoadNow(0);
        int code = window.RunLoop();
        Console.WriteLine($"icon-shots icons={icons} served={server.Served} taps={string.Join(',', server.Taps)} shot={path} exit={code}");
        return code;
    }

    private sealed class TapInput(World world, int slot, int at) : IInputSource
    {
        private System.Numerics.Vector2 where;
        public InputSample Sample(int frame)
        {
            if (slot == 0 || frame < at || frame > at + 1) return new InputSample { PointerPosition = where };
            if (frame == at)
            {
                var target = slot < 0 ? SceneObject.Find("TapToStart")?.Transform : world.FindFirst<IconManager>()?.iconButtons[slot - 1]?.Transform;
                if (target is RectTransform rt) where = rt.GetScreenRect().Center;
            }
            return new InputSample { PointerHeld = frame == at, PointerPosition = where };
        }
    }

    /// <summary>The icon calls of the host channel, answered by the server.</summary>
    private sealed class Host(SimIconServer server) : IHostClass, IHostObject
    {
        public IHostObject? GetStatic(string field) => this;
        public void Call(string method, params object?[] args) { if (method == "OnIconClicked") server.Clicked((int)args[0]!); }
        public T Call<T>(string method, T fallback, params object?[] args) => method switch
        {
            "GetIconCount" => (T)(object)server.Count,
            "GetIconURL" => (T)(object)server.Url((int)args[0]!),
            "OnIconClicked" => Clicked(fallback),
            _ => fallback,
        };

        // AndroidManager.OnIconClicked(int) arrives as a call with a result whose fallback is the index.
        private T Clicked<T>(T index) { server.Clicked((int)(object)index!); return index; }
    }
}
