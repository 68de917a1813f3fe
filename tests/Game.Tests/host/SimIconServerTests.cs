/*
 * Tests the icon server at three levels: ordinary HTTP requests, a bare socket that breaks the
 * protocol, and the game's own icon panel talking to it through the host bridge. The image codec
 * is shared by the whole process, so the constructor installs one and Dispose puts the earlier one
 * back around each test. The panel test also replaces the bridge and the platform, and restores
 * both in its finally block. The nested Host turns the game's calls by method name into calls on
 * the server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Desktop;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>The simulated host's icon server: its own pictures over HTTP on 127.0.0.1, and its answer to a tap.</summary>
public sealed class SimIconServerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the codec from before the
    /// Install below.
    /// </summary>
    private readonly IImageCodec? oldCodec = ImageCodec.Current;
    /// <summary>
    /// The timeout turns a server that never answers into a failed test instead of a hung one.
    /// </summary>
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public SimIconServerTests() => ImageCodec.Install(new RaylibImageCodec());

    public void Dispose() => ImageCodec.Install(oldCodec);

    [Fact]
    public async Task It_serves_as_many_distinct_pictures_as_it_has_icons_and_nothing_else()
    {
        using var server = new SimIconServer(8);
        var codec = new RaylibImageCodec();
        var colours = new HashSet<(byte, byte, byte)>();
        for (int i = 0; i < 8; i++)
        {
            var uri = new Uri(server.Url(i));
            Assert.Equal("127.0.0.1", uri.Host);
            var picture = codec.Decode(await http.GetByteArrayAsync(uri), 1024);
            Assert.Equal((SimIconServer.Side, SimIconServer.Side), (picture.Width, picture.Height));
            // Byte offset of the middle pixel in row 8, at four bytes per pixel; a width of 100
            // would give (800 + 50) * 4 = 3400. The three bytes from there on are the colour that
            // must differ between icons.
            int top = (8 * picture.Width + picture.Width / 2) * 4; // near the top edge, off the white shape
            colours.Add((picture.Pixels[top], picture.Pixels[top + 1], picture.Pixels[top + 2]));
            // Byte 3 is the alpha of the very first pixel, which lies in the top left corner.
            Assert.Equal(0, picture.Pixels[3]); // rounded corners are see-through
        }
        Assert.Equal(8, colours.Count);
        Assert.Equal(8, server.Served);
        // Eight icons have the indices 0 to 7, so 8 and -1 are the nearest misses on either side.
        Assert.Equal(SimIconServer.NoUrl, server.Url(8));
        Assert.Equal(SimIconServer.NoUrl, server.Url(-1));

        foreach (var path in new[] { "/icons/8.png", "/icons/-1.png", "/icons/0001.png", "/../etc/passwd", "/" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{server.Port}{path}")).StatusCode);
        // The address is a valid one, so the 400 is about the method and not the path.
        var post = await http.PostAsync(server.Url(0), new StringContent("x"));
        Assert.Equal(HttpStatusCode.BadRequest, post.StatusCode);
        // Still eight: refused requests do not count as served.
        Assert.Equal(8, server.Served);
    }

    [Fact]
    public async Task A_client_that_sends_an_endless_request_head_is_cut_off()
    {
        using var server = new SimIconServer(1);
        using var c = new TcpClient();
        await c.ConnectAsync(IPAddress.Loopback, server.Port);
        var s = c.GetStream();
        // A request head ends with an empty line, which this never contains; eight blocks make
        // 32768 bytes without an end.
        var junk = Encoding.ASCII.GetBytes(new string('a', 4096));
        var answer = new byte[64];
        int read = 0;
        try
        {
            for (int i = 0; i < 8; i++) await s.WriteAsync(junk);
            // If the server just kept waiting, WaitAsync would throw a TimeoutException, which the
            // catch below does not take, and the test would fail.
            read = await s.ReadAsync(answer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (IOException) { } // the server may close before the last write lands
        // Zero means the connection was closed or broken off without an answer, which is as good
        // as a 400 here.
        Assert.True(read == 0 || Encoding.ASCII.GetString(answer, 0, read).StartsWith("HTTP/1.1 400", StringComparison.Ordinal));
        // And it still serves others.
        Assert.NotEmpty(await http.GetByteArrayAsync(server.Url(0)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(SimIconServer.MaxIcons + 1)]
    public void An_icon_count_out_of_range_is_refused(int count) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SimIconServer(count));

    [Fact]
    public void Behind_the_host_channel_the_panel_loads_its_pictures_and_a_tap_shows_which_icon_it_was()
    {
        using var save = new SaveTestScope();
        // Seven icons for six slots leave exactly one spare, index 6, to replace the tapped one.
        using var server = new SimIconServer(7);
        var host = new Host(server);
        LevelSetup.Prepare(0);
        // The bridge and the platform must be in place before AndroidManager.Init, and Init before
        // the level starts, so that the panel finds the host.
        HostBridge.Install(n => n == AndroidManager.PlayerClass ? host : null);
        Application.Platform = RuntimePlatform.Android;
        try
        {
            AndroidManager.Init();
            using var runner = LevelSetup.Start(3);
            runner.World.RethrowHookExceptions = true;
            runner.Run(30);
            var until = DateTime.UtcNow.AddSeconds(10);
            // Pictures arrive in real time, not in simulated frames, hence the clock and the short
            // sleep. Both conditions are needed: Pending can be 0 before any request has gone out,
            // and Served can reach 6 while a picture is still being taken in.
            while ((SyncImage.Instance.Pending > 0 || server.Served < 6) && DateTime.UtcNow < until) { runner.Step(); Thread.Sleep(2); }
            runner.Step();
            var icons = runner.World.FindFirst<IconManager>()!;
            var slot2 = icons.iconButtons[1]!.GetComponent<Image>()!;
            Assert.Equal(SimIconServer.Side, slot2.Sprite!.Texture.Width);

            icons.OnIcon02Click();
            // The server gets the zero-based index 1, while the notice shows the same icon to the
            // player as number 2.
            Assert.Equal([1], server.Taps);
            var notice = runner.World.FindFirst<IconNotice>()!;
            Assert.True(notice.SceneObject.ActiveInHierarchy);
            Assert.Equal("ICON 2\nTAPPED", notice.text!.Value);
            Assert.Equal(6, icons.slotIndex[1]); // the one icon left over took the slot

            // The extra 0.1 s is six frames beyond the notice's show time, so rounding cannot
            // leave it visible.
            runner.Run((int)((IconNotice.ShowTime + 0.1f) * 60));
            Assert.False(notice.SceneObject.ActiveInHierarchy);
        }
        finally
        {
            // The runner is disposed on leaving the try block, so the simulated host is still
            // there while the level shuts down. These settings are static and would otherwise
            // reach the next test.
            HostBridge.Install(null);
            Application.Platform = RuntimePlatform.Desktop;
            GameState.ResetAll();
        }
    }

    /// <summary>The three icon calls of the host channel, answered by the server.</summary>
    private sealed class Host(SimIconServer server) : IHostClass, IHostObject
    {
        /// <summary>
        /// One object plays both the class and its instance, whatever field is asked for.
        /// </summary>
        public IHostObject? GetStatic(string field) => this;
        public void Call(string method, params object?[] args) { if (method == "OnIconClicked") server.Clicked((int)args[0]!); }
        public T Call<T>(string method, T fallback, params object?[] args)
        {
            switch (method)
            {
                // The detour through object is needed because T is open here; the unboxing throws
                // unless the caller asks for the exact type, int for the count and string for the
                // address.
                case "GetIconCount": return (T)(object)server.Count;
                case "GetIconURL": return (T)(object)server.Url((int)args[0]!);
                // In this form the icon index travels in the fallback argument and is handed back
                // unchanged.
                case "OnIconClicked": server.Clicked((int)(object)fallback!); return fallback; // how AndroidManager sends it today
                default: return fallback;
            }
        }
    }
}
