using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>A mobile host that has <see cref="Count"/> icons, each served by a local server as a picture of its own
/// colour; the game scene runs on it headless. Everything is put back afterwards.</summary>
internal sealed class IconHostScope : IDisposable, IHostClass, IHostObject
{
    public readonly SaveTestScope Save = new();
    public readonly LocalHttpServer Server;
    public readonly ManualInput Input = new();
    public HeadlessRunner Runner = null!;
    public int Count;
    public readonly List<int> Clicks = new();
    public readonly List<int> UrlAsks = new();
    private readonly IImageCodec? oldCodec = ImageCodec.Current;

    public IconHostScope(int count, bool android = true, bool start = true)
    {
        Count = count;
        Server = new LocalHttpServer(async (path, s, ct) =>
        {
            // "/icons/3.png" is host icon 3.
            int i = int.Parse(path["/icons/".Length..^".png".Length]);
            await LocalHttpServer.Answer(s, 200, "image/png", LocalHttpServer.Png(LocalHttpServer.IconColor(i)), ct);
        });
        ImageCodec.Install(new RaylibImageCodec());
        LevelSetup.Prepare(0);
        SyncImage.Use(new SyncImage.Settings { TimeLimit = TimeSpan.FromSeconds(5) });
        if (android)
        {
            HostBridge.Install(n => n == AndroidManager.PlayerClass ? this : null);
            Application.Platform = RuntimePlatform.Android;
            AndroidManager.Init();
        }
        if (start) Start();
    }

    public void Start()
    {
        Runner = LevelSetup.Start(3, Input);
        Runner.World.RethrowHookExceptions = true;
        Runner.Run(30); // past the opening fade
        WaitForPictures();
    }

    public World World => Runner.World;
    public IconManager Icons => World.FindFirst<IconManager>()!;
    public Image Slot(int slot) => Icons.iconButtons[slot - 1]!.GetComponent<Image>()!;

    /// <summary>The host icon a slot's picture shows (from its colour), or -1 for the empty plate.</summary>
    public int Shown(int slot)
    {
        var sprite = Slot(slot).Sprite;
        if (sprite == null || sprite.Texture.Width != 8) return -1;
        var c = sprite.Texture.GetPixel(4, 4);
        for (int i = 0; i < 16; i++) if (c == LocalHttpServer.IconColor(i)) return i;
        return -2;
    }

    /// <summary>Runs frames until no picture is on its way (real time, since the server is real).</summary>
    public void WaitForPictures()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        do { Runner.Step(); Thread.Sleep(2); }
        while (SyncImage.Instance.Pending > 0 && DateTime.UtcNow < until);
        Assert.Equal(0, SyncImage.Instance.Pending);
        Runner.Step();
    }

    public List<string> Lines(string text) { lock (Save.LogLines) return Save.LogLines.Where(l => l.Contains(text)).ToList(); }

    // ---- the host's side
    public IHostObject? GetStatic(string field) => field == AndroidManager.ActivityField ? this : null;

    public void Call(string method, params object?[] args)
    {
        if (method == "OnIconClicked") Clicks.Add((int)args[0]!);
    }

    public T Call<T>(string method, T fallback, params object?[] args)
    {
        // AndroidManager.OnIconClicked(int) binds to the overload with a result (the int reads as the fallback), so
        // the tap arrives here with the index as the fallback and no arguments.
        if (method == "OnIconClicked") { Clicks.Add(args.Length > 0 ? (int)args[0]! : (int)(object)fallback!); return fallback; }
        if (method == "GetIconCount") return (T)(object)Count;
        if (method == "GetIconURL")
        {
            int i = (int)args[0]!;
            UrlAsks.Add(i);
            return (T)(object)Server.Url($"/icons/{i}.png");
        }
        return fallback;
    }

    public void Dispose()
    {
        Runner.Dispose();
        HostBridge.Install(null);
        Application.Platform = RuntimePlatform.Desktop;
        GameState.ResetAll();
        ImageCodec.Install(oldCodec);
        Server.Dispose();
        Save.Dispose();
    }
}
