/*
 * Drives SyncImage with real HTTP requests to a LocalHttpServer and checks the picture shown, the
 * cache files, the number of requests and the log. The constructor prepares a codec, a headless
 * world, one image with a marker sprite and a loader; a test then calls SetAsyncImage and usually
 * steps frames until Pending is zero. SyncImage.Use replaces the shared loader, which lets a test
 * act out a new run of the game over the same cache folder. The loader and the codec are static,
 * so Dispose resets them after each case.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>The image loader against a local server that answers well or badly, with the frame loop running.</summary>
public sealed class SyncImageTests : IDisposable
{
    /// <summary>
    /// The colours tell where a picture came from. PNG loses nothing, so they can be compared
    /// exactly.
    /// </summary>
    private static readonly Color Red = Color.FromBytes(230, 40, 40), Blue = Color.FromBytes(40, 60, 230);
    /// <summary>
    /// Field initialisers run from top to bottom, so the save scope is there before the runner is
    /// built.
    /// </summary>
    private readonly SaveTestScope save = new();
    private readonly HeadlessRunner runner = new();
    private readonly Image image;
    /// <summary>
    /// Tests compare this sprite by reference to see whether the loader has replaced the picture.
    /// </summary>
    private readonly Sprite before;
    /// <summary>
    /// Read before the constructor body installs its own codec, so Dispose can put the earlier one
    /// back.
    /// </summary>
    private readonly IImageCodec? oldCodec = ImageCodec.Current;

    public SyncImageTests()
    {
        ImageCodec.Install(new RaylibImageCodec());
        runner.World.RethrowHookExceptions = true;
        var canvas = UiFactory.CreateCanvas("Canvas");
        image = UiFactory.CreateImage("Picture", canvas.Transform, Color.White, new System.Numerics.Vector2(100, 100));
        before = new Sprite(new Texture2D(2, 2)) { Name = "before" };
        image.Sprite = before;
        // Shorter than the ten seconds of RunUntilSettled, so a hanging request ends by the
        // loader's own limit before the test gives up.
        Use(new SyncImage.Settings { TimeLimit = TimeSpan.FromSeconds(5) });
    }

    private static SyncImage Use(SyncImage.Settings s) => SyncImage.Use(s);

    public void Dispose()
    {
        // The world goes first and the save folder last, because the loader keeps its cache in
        // that folder.
        runner.Dispose();
        SyncImage.ResetStatics();
        ImageCodec.Install(oldCodec);
        save.Dispose();
    }

    private string CacheFolder => Path.Combine(save.Folder, SyncImage.CacheFolderName);
    /// <summary>
    /// A folder that was not created counts as empty, so tests can check for "nothing cached"
    /// either way.
    /// </summary>
    private string[] CacheFiles => Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder) : [];
    /// <summary>
    /// ToList copies the matches while the lock is held; a lazy query would read the list after its
    /// release.
    /// </summary>
    private List<string> Warnings() { lock (save.LogLines) return save.LogLines.Where(l => l.StartsWith("[warn] SyncImage", StringComparison.Ordinal)).ToList(); }

    /// <summary>Runs frames until the loader has nothing on its way (real time: the server is real).</summary>
    private int RunUntilSettled(double seconds = 10)
    {
        int frames = 0;
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // Stepping lets finished downloads reach their images, and the short sleep leaves time for
        // the server.
        while (SyncImage.Instance.Pending > 0 && DateTime.UtcNow < until) { runner.Step(); frames++; Thread.Sleep(2); }
        // Running out of time also leaves the loop, and then fails here.
        Assert.Equal(0, SyncImage.Instance.Pending);
        return frames;
    }

    private static Color Centre(Image img) => img.Sprite!.Texture.GetPixel(img.Sprite.Texture.Width / 2, img.Sprite.Texture.Height / 2);

    [Fact]
    public void A_picture_is_cached_under_the_hash_of_its_address_and_served_from_there_next_time()
    {
        var png = LocalHttpServer.Png(Red);
        using var server = new LocalHttpServer((p, s, ct) => LocalHttpServer.Answer(s, 200, "image/png", png, ct));
        string url = server.Url("/games/puzzle.png?size=128");
        SyncImage.Instance.SetAsyncImage(url, image);
        Assert.Same(before, image.Sprite); // nothing waits for the download
        RunUntilSettled();
        Assert.Equal(Red, Centre(image));
        var file = Assert.Single(CacheFiles);
        Assert.Equal(SyncImage.CacheFileName(url), Path.GetFileName(file));
        // The name is 64 hex digits, as a 256-bit hash gives, so slashes and the query of the
        // address cannot get into the path.
        Assert.Matches("^[0-9a-f]{64}\\.img$", Path.GetFileName(file));

        // A fresh loader (as in the next run of the game) finds it in the cache folder.
        Use(new SyncImage.Settings());
        // Without the marker, the red from the first load would pass the check below.
        image.Sprite = before;
        SyncImage.Instance.SetAsyncImage(url, image);
        RunUntilSettled();
        Assert.Equal(Red, Centre(image));
        Assert.Equal(1, server.Requests);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The second column is a piece of the expected log line. The 1048832 bytes fit a picture of
    /// 1024 by 256 at four bytes a pixel, plus the filter byte that PNG puts before each row: 256 ×
    /// (4096 + 1).
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "refused", "could not be fetched" },
        { "404", "answered 404" },
        { "html", "is not a usable picture" },
        { "announced-too-large", "announced" },
        { "endless", "sent more than" },
        { "huge-picture", "larger than" },
        { "inflates-too-far", "inflates to more than the 1048832 bytes" },
        { "cut-short", "broke off while downloading" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_leaves_the_old_picture_caches_nothing_and_logs_one_line(string answer, string logged)
    {
        // Written by the server's handler and read by the test, hence the Interlocked calls.
        long endlessSent = 0;
        using var server = new LocalHttpServer(async (p, s, ct) =>
        {
            // "refused" has no case here, because its address leads to a closed port and not to
            // this server.
            switch (answer)
            {
                case "404": await LocalHttpServer.Answer(s, 404, "text/plain", "gone"u8.ToArray(), ct); break;
                // The header claims a PNG, so only a look at the content can refuse this.
                case "html": await LocalHttpServer.Answer(s, 200, "image/png", "<html>not here</html>"u8.ToArray(), ct); break;
                // The body is empty, so the announced 3 MiB alone must lead to the refusal.
                case "announced-too-large": await LocalHttpServer.Answer(s, 200, "image/png", [], ct, announced: 3L * 1024 * 1024); break;
                // Only 4096 by 2 pixels: the long side breaks the limit, not the size of the file.
                case "huge-picture": await LocalHttpServer.Answer(s, 200, "image/png", LocalHttpServer.Png(Red, 4096, 2), ct); break;
                case "inflates-too-far": await LocalHttpServer.Answer(s, 200, "image/png", LocalHttpServer.InflatingPng(1024, 256, 8), ct); break;
                case "cut-short":
                    var png = LocalHttpServer.Png(Red, 64, 64);
                    // Announces the full length but sends half, so the loader can tell that the
                    // rest is missing.
                    await LocalHttpServer.Answer(s, 200, "image/png", png[..(png.Length / 2)], ct, announced: png.Length);
                    break;
                case "endless":
                    // No length, no end: only a limit checked while reading stops this.
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"u8.ToArray(), ct);
                    var chunk = new byte[64 * 1024];
                    while (!ct.IsCancellationRequested) { await s.WriteAsync(chunk, ct); Interlocked.Add(ref endlessSent, chunk.Length); }
                    break;
            }
        });
        string url = answer == "refused" ? ClosedPortUrl() : server.Url("/icon.png");

        SyncImage.Instance.SetAsyncImage(url, image);
        RunUntilSettled();

        Assert.Same(before, image.Sprite);
        var line = Assert.Single(Warnings());
        Assert.True(line.Contains(logged, StringComparison.Ordinal), line);
        // Looks at the .img ending, which finished cache files carry.
        Assert.DoesNotContain(CacheFiles, f => f.EndsWith(".img", StringComparison.Ordinal));
        // The bound is generous because bytes waiting in socket buffers count as sent although the
        // loader has not read them.
        if (answer == "endless") Assert.True(Interlocked.Read(ref endlessSent) < 64L * 1024 * 1024, "the loader read on far past its limit");
    }

    [Fact]
    public void A_stalling_server_never_holds_up_the_frames_and_gives_up_after_the_time_limit()
    {
        // The test holds release to keep the server silent, and the server sets got once the
        // request has arrived.
        var release = new TaskCompletionSource();
        var got = new TaskCompletionSource();
        using var server = new LocalHttpServer(async (p, s, ct) =>
        {
            got.TrySetResult();
            await release.Task.WaitAsync(ct); // says nothing until the test lets go
        });
        Use(new SyncImage.Settings { TimeLimit = TimeSpan.FromSeconds(3) });
        SyncImage.Instance.SetAsyncImage(server.Url("/slow.png"), image);
        // Sleeps without stepping, so the request must go out without the help of a frame.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!got.Task.IsCompleted && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.True(got.Task.IsCompleted, "the request never reached the server");

        int frame = runner.World.Time.FrameCount;
        // These frames have to finish within the 3 seconds; after that the request would no longer
        // be pending.
        runner.Run(60);
        Assert.Equal(frame + 60, runner.World.Time.FrameCount);
        Assert.False(release.Task.IsCompleted);
        Assert.Equal(1, SyncImage.Instance.Pending); // still waiting, and the frames went on regardless
        Assert.Same(before, image.Sprite);

        RunUntilSettled();
        Assert.Contains("took longer than 3 s", Assert.Single(Warnings()));
        Assert.Same(before, image.Sprite);
        release.SetResult();
    }

    /// <summary>
    /// The first row is the text AndroidManager.GetIconURL answers when there is no icon, so it can
    /// really arrive here.
    /// </summary>
    [Theory]
    [InlineData("the iconURL is null...")]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/icon.png")]
    [InlineData("/icons/0.png")]
    [InlineData("http://")]
    public void An_address_that_is_not_http_or_https_is_refused_without_touching_anything(string url)
    {
        SyncImage.Instance.SetAsyncImage(url, image);
        // Checked before a frame has run: the refusal happens inside SetAsyncImage.
        Assert.Equal(0, SyncImage.Instance.Pending);
        runner.Run(3);
        Assert.Same(before, image.Sprite);
        Assert.Contains("refused", Assert.Single(Warnings()));
        Assert.Empty(CacheFiles);
    }

    [Fact]
    public void A_damaged_cache_file_is_replaced_by_a_fresh_download()
    {
        using var server = new LocalHttpServer((p, s, ct) => LocalHttpServer.Answer(s, 200, "image/png", LocalHttpServer.Png(Blue), ct));
        string url = server.Url("/icon.png");
        Directory.CreateDirectory(CacheFolder);
        string file = Path.Combine(CacheFolder, SyncImage.CacheFileName(url));
        var png = LocalHttpServer.Png(Red);
        // Only the end is missing, so the file still begins like a PNG. Its red against the
        // server's blue shows which one was used.
        File.WriteAllBytes(file, png[..(png.Length - 20)]); // cut off in a crash

        SyncImage.Instance.SetAsyncImage(url, image);
        RunUntilSettled();

        Assert.Equal(Blue, Centre(image));
        Assert.Equal(1, server.Requests);
        Assert.Single(save.LogLines, l => l.Contains("was damaged"));
        // The damage is logged, but not as a warning, since the download makes up for it.
        Assert.Empty(Warnings());
        // Decodes the file on disk to prove that it was replaced. The "is var" pattern matches in
        // every case and only names the pixel array, whose first three bytes give the first
        // pixel's colour.
        Assert.Equal(Blue, new RaylibImageCodec().Decode(File.ReadAllBytes(file), 64).Pixels is var px ? Color.FromBytes(px[0], px[1], px[2]) : default);
    }

    [Fact]
    public void A_cache_folder_that_is_a_link_is_neither_read_nor_written()
    {
        using var server = new LocalHttpServer((p, s, ct) => LocalHttpServer.Answer(s, 200, "image/png", LocalHttpServer.Png(Blue), ct));
        string url = server.Url("/icon.png");
        string elsewhere = Path.Combine(save.Folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // A good picture under the right name: a loader that followed the link would show red and
        // send no request.
        File.WriteAllBytes(Path.Combine(elsewhere, SyncImage.CacheFileName(url)), LocalHttpServer.Png(Red));
        // On Windows this throws unless the account may create symbolic links.
        Directory.CreateSymbolicLink(CacheFolder, elsewhere);

        SyncImage.Instance.SetAsyncImage(url, image);
        RunUntilSettled();

        Assert.Equal(Blue, Centre(image)); // from the server, not from the linked folder
        Assert.Equal(1, server.Requests);
        Assert.Single(Directory.GetFiles(elsewhere));
        Assert.Single(save.LogLines, l => l.Contains("is not a folder; nothing cached"));
    }

    /// <summary>
    /// Each row puts one cap in reach: three files with unlimited bytes, or room for two files with
    /// a count that five pictures cannot fill.
    /// </summary>
    [Theory]
    [InlineData(3, long.MaxValue)]
    [InlineData(64, 2)] // room for two and a half files
    public void The_cache_keeps_only_the_most_recent_pictures_within_its_caps(int maxFiles, long roomInFiles)
    {
        var png = LocalHttpServer.Png(Red);
        using var server = new LocalHttpServer((p, s, ct) => LocalHttpServer.Answer(s, 200, "image/png", png, ct));
        // The extra half lets two files fit but not a third: pictures of 100 bytes would give a
        // cap of 250. The unlimited value is passed on as it is, since multiplying it would
        // overflow.
        long maxBytes = roomInFiles == long.MaxValue ? long.MaxValue : roomInFiles * png.Length + png.Length / 2;
        Use(new SyncImage.Settings { MaxCacheFiles = maxFiles, MaxCacheBytes = maxBytes });
        var urls = Enumerable.Range(0, 5).Select(i => server.Url($"/icon{i}.png")).ToList();
        foreach (var u in urls)
        {
            image.Sprite = before;
            SyncImage.Instance.SetAsyncImage(u, image);
            RunUntilSettled();
            Assert.Equal(Red, Centre(image));
            Thread.Sleep(20); // distinct file times
        }
        // Gives 3 for the first row and 2 for the second.
        int kept = (int)Math.Min(maxFiles, roomInFiles);
        var expected = urls.TakeLast(kept).Select(SyncImage.CacheFileName).Order();
        Assert.Equal(expected, CacheFiles.Select(Path.GetFileName).Order());
        // The cache holds the bytes as the server sent them, not a newly encoded picture.
        Assert.All(CacheFiles, f => Assert.Equal(png, File.ReadAllBytes(f)));
        lock (save.LogLines) Assert.DoesNotContain(save.LogLines, l => l.Contains("SyncImage")); // nor a note of a fault in trimming

        // A fresh loader serves the kept pictures from the cache and fetches only the trimmed ones again.
        Use(new SyncImage.Settings { MaxCacheFiles = maxFiles, MaxCacheBytes = maxBytes });
        int requests = server.Requests;
        // The kept pictures come first, because fetching a trimmed one adds a file and could push
        // out a kept one before it is read.
        foreach (var u in urls.TakeLast(kept).Concat(urls.Take(5 - kept)))
        {
            image.Sprite = before;
            SyncImage.Instance.SetAsyncImage(u, image);
            RunUntilSettled();
            Assert.Equal(Red, Centre(image));
        }
        // With 3 kept there are two new requests, with 2 kept there are three.
        Assert.Equal(requests + 5 - kept, server.Requests);
    }

    [Fact]
    public void The_last_request_for_an_image_wins_and_a_picture_for_a_destroyed_image_is_dropped()
    {
        var slowGo = new TaskCompletionSource();
        using var server = new LocalHttpServer(async (p, s, ct) =>
        {
            if (p == "/slow.png") await slowGo.Task.WaitAsync(ct);
            await LocalHttpServer.Answer(s, 200, "image/png", LocalHttpServer.Png(p == "/slow.png" ? Red : Blue), ct);
        });
        // Both requests are for the same image, and the server holds back the first until the test
        // lets it go.
        SyncImage.Instance.SetAsyncImage(server.Url("/slow.png"), image);
        SyncImage.Instance.SetAsyncImage(server.Url("/fast.png"), image);
        var other = UiFactory.CreateImage("Other", image.Transform, Color.White, new System.Numerics.Vector2(100, 100));
        SyncImage.Instance.SetAsyncImage(server.Url("/slow.png"), other);
        // The image goes while its request is still under way, so that picture has nowhere to
        // land.
        SceneObject.Destroy(other.SceneObject);
        runner.Step();

        var until = DateTime.UtcNow.AddSeconds(10);
        // RunUntilSettled would not do here: the held requests keep Pending above zero.
        while (image.Sprite == before && DateTime.UtcNow < until) { runner.Step(); Thread.Sleep(2); }
        Assert.Equal(Blue, Centre(image));
        // Let go only once blue is showing, so the older answer is certain to come in last.
        slowGo.SetResult();
        RunUntilSettled();
        Assert.Equal(Blue, Centre(image)); // the earlier request came in last and changed nothing
        Assert.Empty(Warnings());
    }

    private static string ClosedPortUrl()
    {
        // Port 0 makes the system pick a free port. After Stop nothing listens on it, so a
        // connection is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/icon.png";
    }
}
