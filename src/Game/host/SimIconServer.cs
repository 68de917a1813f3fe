using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Game;

/// <summary>The simulated host's cross-promotion icons: a small HTTP server on 127.0.0.1 (a free port the system
/// picks) serving <see cref="Count"/> pictures it paints itself, and the host side of the icon calls: how many icons,
/// the address of each, and a short notice on screen when one was tapped. It answers only GET for its own pictures,
/// reads at most a few kilobytes of any request and gives a slow client a few seconds.</summary>
public sealed class SimIconServer : IIconSource, IDisposable
{
    public const int MaxIcons = 32;
    public const int DefaultIcons = 6;
    /// <summary>Side of the painted pictures, in pixels.</summary>
    public const int Side = 128;
    /// <summary>What the host answers for an index it has no icon for.</summary>
    public const string NoUrl = "the iconURL is null...";

    private const int MaxRequestHead = 8 * 1024;
    private static readonly TimeSpan ClientTime = TimeSpan.FromSeconds(5);

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly byte[][] png;
    private readonly DecodedImage[] pictures;
    // Made once per icon on first use (main thread), so repeated taps add no textures.
    private readonly Sprite?[] sprites;
    private readonly Task accepting;
    private int served;
    private IconNotice? notice;

    public int Count { get; }
    public int Port { get; }
    /// <summary>Pictures sent so far.</summary>
    public int Served => Volatile.Read(ref served);
    /// <summary>Host indices tapped, in order.</summary>
    public List<int> Taps { get; } = new();

    /// <param name="count">0 to <see cref="MaxIcons"/> icons.</param>
    /// <exception cref="InvalidOperationException">no picture codec is installed, or the port cannot be opened</exception>
    public SimIconServer(int count = DefaultIcons)
    {
        if (count < 0 || count > MaxIcons) throw new ArgumentOutOfRangeException(nameof(count), $"icon count must be 0 to {MaxIcons}, not {count}");
        var codec = ImageCodec.Current ?? throw new InvalidOperationException("the simulated icons need a picture codec (none is installed)");
        Count = count;
        pictures = new DecodedImage[count];
        sprites = new Sprite?[count];
        png = new byte[count][];
        for (int i = 0; i < count; i++)
        {
            pictures[i] = IconPainter.Paint(i, count);
            png[i] = codec.EncodePng(pictures[i]);
        }
        listener = new TcpListener(IPAddress.Loopback, 0);
        try { listener.Start(); }
        catch (SocketException e) { throw new InvalidOperationException($"the simulated icon server cannot listen on 127.0.0.1: {e.Message}", e); }
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptLoop);
        Log.Info($"simulated icon server: {count} icons at http://127.0.0.1:{Port}/icons/");
    }

    public string Url(int i) =>
        i >= 0 && i < Count ? $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/icons/{i.ToString(CultureInfo.InvariantCulture)}.png" : NoUrl;

    /// <summary>The host was told icon <paramref name="i"/> was tapped: a real host would open its store page; this one
    /// says which icon it was (main thread).</summary>
    public void Clicked(int i)
    {
        Taps.Add(i);
        string what = i >= 0 && i < Count ? $"ICON {i + 1}\nTAPPED" : $"NO ICON {i + 1}";
        Log.Info($"simulated host: icon {i} tapped");
        if (World.Current is not { } world) return;
        if (notice == null || notice.IsDestroyed || !notice.HasObject || notice.SceneObject.World != world) notice = IconNotice.Create();
        notice.Show(what, i >= 0 && i < Count ? sprites[i] ??= new Sprite(pictures[i].ToTexture($"sim icon {i}")) : null);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Answer(c));
        }
    }

    private async Task Answer(TcpClient c)
    {
        using var _ = c;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        cts.CancelAfter(ClientTime);
        try
        {
            var stream = c.GetStream();
            string? path = await ReadRequestPath(stream, cts.Token);
            if (path == null) { await Send(stream, "400 Bad Request", "text/plain", "bad request\n"u8.ToArray(), cts.Token); return; }
            int index = IndexOf(path);
            if (index < 0) { await Send(stream, "404 Not Found", "text/plain", "no such icon\n"u8.ToArray(), cts.Token); return; }
            await Send(stream, "200 OK", "image/png", png[index], cts.Token);
            Interlocked.Increment(ref served);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>The path of a GET request, or null for anything else (or a head that never ends).</summary>
    private static async Task<string?> ReadRequestPath(NetworkStream s, CancellationToken ct)
    {
        var head = new byte[MaxRequestHead];
        int len = 0;
        while (len < head.Length)
        {
            int n = await s.ReadAsync(head.AsMemory(len), ct);
            if (n == 0) return null;
            len += n;
            if (head.AsSpan(0, len).IndexOf("\r\n\r\n"u8) >= 0) break;
        }
        string text = Encoding.ASCII.GetString(head, 0, len);
        int eol = text.IndexOf("\r\n", StringComparison.Ordinal);
        if (eol < 0 || text.IndexOf("\r\n\r\n", StringComparison.Ordinal) < 0) return null;
        var parts = text[..eol].Split(' ');
        return parts.Length == 3 && parts[0] == "GET" && parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal) ? parts[1] : null;
    }

    private int IndexOf(string path)
    {
        const string prefix = "/icons/", suffix = ".png";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(suffix, StringComparison.Ordinal)) return -1;
        string digits = path[prefix.Length..^suffix.Length];
        if (digits.Length is 0 or > 3 || !digits.All(char.IsAsciiDigit)) return -1;
        int i = int.Parse(digits, CultureInfo.InvariantCulture);
        return i < Count ? i : -1;
    }

    private static async Task Send(NetworkStream s, string status, string type, byte[] body, CancellationToken ct)
    {
        string head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
        await s.WriteAsync(body, ct);
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener.Stop();
        try { accepting.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
