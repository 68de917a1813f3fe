/*
 * Accepts loopback connections in a background loop and gives each a task of its own, which reads
 * the request head, queues its path and lets the test's responder write the answer straight to the
 * stream. A responder can send a whole response with Answer, using a picture from Png or
 * InflatingPng as the body. The accept loop, the reads and the responders share one cancellation
 * token, which Dispose cancels.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>An HTTP server on 127.0.0.1 (a free port) whose answers a test writes byte by byte, so it can also
/// answer badly: stall, lie about the length, never end.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    public delegate Task Responder(string path, NetworkStream stream, CancellationToken ct);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Responder respond;
    private readonly Task loop;

    public int Port { get; }
    /// <summary>Paths of the requests received, in order.</summary>
    public readonly ConcurrentQueue<string> Paths = new();
    public int Requests => Paths.Count;

    /// <summary>
    /// The listener starts before Port is read, because port 0 becomes a real number only once the
    /// socket is bound. The loop starts last, since it accepts on that listener.
    /// </summary>
    public LocalHttpServer(Responder respond)
    {
        this.respond = respond;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(Accept);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the pending accept throw, and
            // that is how the loop normally ends.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a responder that stalls does not keep the next connection waiting.
            _ = Task.Run(async () =>
            {
                using var _ = c;
                try
                {
                    var s = c.GetStream();
                    var head = new StringBuilder();
                    var buf = new byte[1];
                    // Reads byte by byte up to the blank line that ends the head; a peer that
                    // closes early returns 0 and ends the loop too.
                    while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(buf, stop.Token) == 1)
                        head.Append((char)buf[0]);
                    // "GET /a.png HTTP/1.1" gives "/a.png"; a head without a space gives an empty
                    // path, which is still queued and answered.
                    string path = head.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "";
                    Paths.Enqueue(path);
                    await respond(path, s, stop.Token);
                }
                catch (Exception) { }
            });
        }
    }

    /// <summary>
    /// A test can announce a false length: 10 bytes announced as 20 leave the client expecting 10
    /// more when the connection closes.
    /// </summary>
    public static async Task Answer(NetworkStream s, int status, string type, byte[] body, CancellationToken ct, long? announced = null)
    {
        string head = $"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\nContent-Length: {(announced ?? body.Length).ToString(CultureInfo.InvariantCulture)}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
        await s.WriteAsync(body, ct);
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(Color c, int w = 8, int h = 8)
    {
        var px = new byte[w * h * 4];
        var rl = new[] { (byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255 };
        for (int i = 0; i < px.Length; i += 4) rl.CopyTo(px, i);
        return new RaylibImageCodec().EncodePng(new DecodedImage(w, h, px));
    }

    /// <summary>A well-formed PNG of w x h RGBA whose image data inflates to <paramref name="times"/> the size its
    /// header allows (zero rows: each row filter "none", black and clear).</summary>
    public static byte[] InflatingPng(int w, int h, int times)
    {
        // A row is one filter byte plus four bytes per pixel: 2 x 3 pixels take 27 bytes, so times
        // = 10 gives 270.
        var raw = new byte[(long)h * (1 + w * 4) * times];
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, as that writes out the end of the
        // stream.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, RGBA; the three bytes left at zero select the standard
        // compression and filtering, without interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(MemoryStream png, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        png.Write(n);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in typed)
        {
            crc ^= b;
            // 0 - (crc & 1) is all ones when the low bit is set and zero otherwise, so the
            // polynomial is applied only for a set bit.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (0 - (crc & 1)));
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(n, ~crc);
        png.Write(n);
    }

    /// <summary>The colour test pictures use for host icon i.</summary>
    public static Color IconColor(int i) => Color.FromBytes((byte)(20 + 20 * i), (byte)(200 - 15 * i), (byte)(60 + 7 * i));

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // Waits at most two seconds, and for the accept loop only, not for connection tasks still
        // running.
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
