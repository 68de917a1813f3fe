using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Puts a picture from a web address into an interface image without holding up the frame. The download
/// and the decoding run on a background task; the picture is handed over on the main thread, after the late-frame
/// hooks. Pictures are kept in a cache folder under the data folder, each under the SHA-256 of its address, so a later
/// request for the same address never goes to the network. Anything wrong (a refused or failing address, a slow
/// server, an answer that is not a picture or is too large, a damaged cache file) leaves the image as it was and
/// logs one line.</summary>
public sealed class SyncImage
{
    /// <summary>Limits; the defaults are what the game uses, tests make them small.</summary>
    internal sealed record Settings
    {
        /// <summary>Largest answer read, checked while reading.</summary>
        public int MaxBytes { get; init; } = 2 * 1024 * 1024;
        /// <summary>Largest width or height accepted; icons are a few hundred pixels.</summary>
        public int MaxSide { get; init; } = 1024;
        /// <summary>Time a download may take from the request to its last byte.</summary>
        public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(10);
        public int MaxCacheFiles { get; init; } = 64;
        public long MaxCacheBytes { get; init; } = 16 * 1024 * 1024;
        /// <summary>Decoded pictures kept in memory, so a swapped-back icon needs no decoding.</summary>
        public int MaxInMemory { get; init; } = 64;
    }

    public const string CacheFolderName = "image-cache";
    private const string CacheExtension = ".img";
    private const int MaxAddressLength = 2048;

    // One client for the process: connections are pooled and reused, and no request can outlive its own time limit.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxResponseHeadersLength = 64,
        UseCookies = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private static readonly object cacheGate = new();
    private static SyncImage? instance;

    public static SyncImage Instance => instance ??= new SyncImage(new Settings());

    internal static void ResetStatics() => instance = null;

    /// <summary>Replaces the process's loader (tests use small limits).</summary>
    internal static SyncImage Use(Settings settings) => instance = new SyncImage(settings);

    private readonly Settings settings;
    private readonly ConcurrentQueue<Result> done = new();
    // Main thread only from here on.
    private readonly Dictionary<Image, int> wanted = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<(Image Image, int Serial)>> inflight = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedListNode<(string Url, Sprite Sprite)>> loaded = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Url, Sprite Sprite)> loadedOrder = new();
    private int serial;

    private SyncImage(Settings settings) { this.settings = settings; }

    /// <summary>Requests in flight (for tests and tools).</summary>
    internal int Pending => inflight.Count;

    /// <summary>The cache folder in the current data folder.</summary>
    public static string CacheFolder => Path.Combine(Application.PersistentDataPath, CacheFolderName);

    /// <summary>The cache file name of an address: its SHA-256 in hex, so the address never reaches the file system.</summary>
    public static string CacheFileName(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url))) + CacheExtension;

    /// <summary>Loads the picture at <paramref name="url"/> into <paramref name="image"/> when it arrives. A later
    /// request for the same image replaces this one.</summary>
    public void SetAsyncImage(string url, Image image)
    {
        if (image == null) { Log.Warn("SyncImage: no image given for " + Shown(url)); return; }
        int mine = ++serial;
        wanted[image] = mine;
        if (!TryAddress(url, out var uri, out string why))
        {
            wanted.Remove(image);
            Log.Warn($"SyncImage: {why}; the picture stays as it was");
            return;
        }
        if (loaded.TryGetValue(url, out var node))
        {
            loadedOrder.Remove(node);
            loadedOrder.AddLast(node);
            wanted.Remove(image);
            Put(image, node.Value.Sprite);
            return;
        }
        World.Current?.GetOrAddSystem(static () => new Pump());
        if (inflight.TryGetValue(url, out var waiters)) { waiters.Add((image, mine)); return; }
        if (ImageCodec.Current is not { } codec)
        {
            wanted.Remove(image);
            Log.WarnOnce("syncimage-codec", "SyncImage: no picture decoder is installed; pictures are not loaded");
            return;
        }
        inflight[url] = [(image, mine)];
        string folder = CacheFolder;
        var s = settings;
        _ = Task.Run(async () => done.Enqueue(await Load(url, uri, folder, codec, s)));
    }

    /// <summary>Hands finished pictures to their images (main thread; the pump calls it once a frame).</summary>
    internal void Deliver()
    {
        while (done.TryDequeue(out var r))
        {
            inflight.Remove(r.Url, out var waiters);
            if (r.Note != null) Log.Info("SyncImage: " + r.Note);
            Sprite? sprite = null;
            if (r.Picture == null) Log.Warn($"SyncImage: {Shown(r.Url)} {r.Problem}; the picture stays as it was");
            else sprite = Remember(r.Url, r.Picture);
            if (waiters == null) continue;
            foreach (var (img, ser) in waiters)
            {
                if (!wanted.TryGetValue(img, out int latest) || latest != ser) continue; // asked again since
                wanted.Remove(img);
                if (sprite != null) Put(img, sprite);
            }
        }
    }

    private static void Put(Image image, Sprite sprite)
    {
        // The image may have gone with its scene while the picture was on its way.
        if (image.IsDestroyed || !image.HasObject || image.SceneObject.IsDestroyed) return;
        image.Sprite = sprite;
    }

    private Sprite Remember(string url, DecodedImage picture)
    {
        // The texture is made here, on the main thread; the window uploads it at its first draw.
        var tex = picture.ToTexture("icon " + CacheFileName(url)[..12]);
        var sprite = new Sprite(tex) { Name = tex.Name };
        loaded[url] = loadedOrder.AddLast((url, sprite));
        while (loadedOrder.Count > settings.MaxInMemory)
        {
            loaded.Remove(loadedOrder.First!.Value.Url);
            loadedOrder.RemoveFirst();
        }
        return sprite;
    }

    private static bool TryAddress(string? url, out Uri uri, out string why)
    {
        uri = null!;
        why = "";
        if (string.IsNullOrEmpty(url)) { why = "empty address refused"; return false; }
        if (url.Length > MaxAddressLength) { why = $"address of {url.Length} characters refused"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || u.Host.Length == 0)
        {
            why = $"{Shown(url)} refused (only http and https addresses are loaded)";
            return false;
        }
        uri = u;
        return true;
    }

    /// <summary>An address as it may appear in the log: one line, not too long.</summary>
    internal static string Shown(string? url)
    {
        if (url == null) return "(no address)";
        var sb = new StringBuilder("\"");
        foreach (char c in url.Length > 160 ? url[..160] : url) sb.Append(char.IsControl(c) ? '?' : c);
        if (url.Length > 160) sb.Append('…');
        return sb.Append('"').ToString();
    }

    // ---------------------------------------------------------------- background work

    private sealed record Result(string Url, DecodedImage? Picture, string? Problem, string? Note);

    private sealed class FetchProblem(string message) : Exception(message);

    private static async Task<Result> Load(string url, Uri uri, string folder, IImageCodec codec, Settings s)
    {
        string? note = null;
        try
        {
            string path = Path.Combine(folder, CacheFileName(url));
            var cached = ReadCache(path, s, codec, ref note);
            if (cached != null) return new Result(url, cached, null, note);

            byte[] bytes = await Fetch(uri, s);
            DecodedImage picture;
            try { picture = codec.Decode(bytes, s.MaxSide); }
            catch (ImageFormatException e) { return new Result(url, null, $"is not a usable picture ({e.Message})", note); }
            string? stored = Store(folder, path, bytes, s);
            if (stored != null) note = note == null ? stored : note + "; " + stored;
            return new Result(url, picture, null, note);
        }
        catch (FetchProblem e) { return new Result(url, null, e.Message, note); }
        catch (Exception e)
        {
            // Nothing a server or the disk does may take the game down.
            return new Result(url, null, $"could not be loaded ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})", note);
        }
    }

    private static async Task<byte[]> Fetch(Uri uri, Settings s)
    {
        using var cts = new CancellationTokenSource(s.TimeLimit);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!response.IsSuccessStatusCode)
                throw new FetchProblem($"answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long announced && announced > s.MaxBytes)
                throw new FetchProblem($"announced {announced} bytes, more than the {s.MaxBytes} allowed");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token)) > 0)
            {
                if (buffer.Length + n > s.MaxBytes) throw new FetchProblem($"sent more than the {s.MaxBytes} bytes allowed");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw new FetchProblem($"took longer than {s.TimeLimit.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            throw new FetchProblem($"could not be fetched ({e.Message.ReplaceLineEndings(" ")})");
        }
        catch (IOException e)
        {
            throw new FetchProblem($"broke off while downloading ({e.Message.ReplaceLineEndings(" ")})");
        }
    }

    /// <summary>The cached picture at <paramref name="path"/>, or null (none, or a damaged one, which is removed so
    /// that the download below replaces it).</summary>
    private static DecodedImage? ReadCache(string path, Settings s, IImageCodec codec, ref string? note)
    {
        lock (cacheGate)
        {
            // A cache folder that is a link (or not a folder) is not used at all, for reading as for writing.
            if (SafeFile.KindOf(Path.GetDirectoryName(path)!) != FileKind.Directory) return null;
            var kind = SafeFile.KindOf(path);
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular)
            {
                note = $"{Path.GetFileName(path)} in the cache is not a plain file; left alone";
                return null;
            }
            string? damage;
            try
            {
                using var f = SafeFile.OpenRead(path);
                if (f.Length > s.MaxBytes) damage = $"{f.Length} bytes";
                else
                {
                    var bytes = new byte[f.Length];
                    f.ReadExactly(bytes);
                    DecodedImage? picture = null;
                    damage = null;
                    try { picture = codec.Decode(bytes, s.MaxSide); }
                    // Whatever the decoder throws on these bytes, the file is not a picture we can use.
                    catch (Exception e) { damage = e.Message.ReplaceLineEndings(" "); }
                    if (picture != null)
                    {
                        File.SetLastWriteTimeUtc(path, DateTime.UtcNow); // recently used: evicted last
                        return picture;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                note = $"cache file {Path.GetFileName(path)} could not be read ({e.Message.ReplaceLineEndings(" ")})";
                return null;
            }
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            note = $"cache file {Path.GetFileName(path)} was damaged ({damage}); removed, fetching the picture again";
            return null;
        }
    }

    /// <summary>Keeps the downloaded file in the cache and trims the cache; returns a note when that failed.</summary>
    private static string? Store(string folder, string path, byte[] bytes, Settings s)
    {
        lock (cacheGate)
        {
            string tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                var kind = SafeFile.KindOf(folder);
                if (kind == FileKind.Missing)
                {
                    if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                    else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
                else if (kind != FileKind.Directory) return $"the cache folder {folder} is not a folder; nothing cached";
                if (SafeFile.KindOf(path) is not (FileKind.Missing or FileKind.Regular)) return null;
                using (var f = SafeFile.CreateNew(tmp)) f.Write(bytes);
                File.Move(tmp, path, overwrite: true);
                Trim(folder, s);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
                return $"picture not cached ({e.Message.ReplaceLineEndings(" ")})";
            }
        }
    }

    /// <summary>Removes the least recently used files until both caps hold, and leftovers of interrupted writes.</summary>
    private static void Trim(string folder, Settings s)
    {
        var files = new List<FileInfo>();
        foreach (var f in new DirectoryInfo(folder).EnumerateFiles())
        {
            if (f.LinkTarget != null) continue;
            if (f.Name.EndsWith(".tmp", StringComparison.Ordinal))
            {
                if (DateTime.UtcNow - f.LastWriteTimeUtc > TimeSpan.FromMinutes(10)) TryDelete(f);
                continue;
            }
            if (f.Name.EndsWith(CacheExtension, StringComparison.Ordinal)) files.Add(f);
        }
        files.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        long total = 0;
        foreach (var f in files) total += f.Length;
        int i = 0;
        while (i < files.Count && (files.Count - i > s.MaxCacheFiles || total > s.MaxCacheBytes))
        {
            total -= files[i].Length;
            TryDelete(files[i]);
            i++;
        }
    }

    private static void TryDelete(FileInfo f)
    {
        try { f.Delete(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Hands the finished pictures over once a frame, after the late-frame hooks.</summary>
    private sealed class Pump : IFrameSystem
    {
        public void AfterLateFrame(float dt, float unscaledDt) => instance?.Deliver();
    }
}
