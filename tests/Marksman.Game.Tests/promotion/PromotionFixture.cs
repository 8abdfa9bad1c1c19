/*
 * Gives the promotion tests a game whose web answers and data folder they control. PromotionGame
 * wires a TestGame to a folder and to FakeWeb, which sits beneath a real HttpClient, so a request
 * takes the ordinary client path and ends in the Answer callback the test has set. Downloads may
 * finish off the main thread, so tests step frames with Pump until a condition holds. TestPng
 * builds picture bodies for those answers.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Promotion;

/// <summary>A stand-in for the web: answers by address, and counts what was asked.</summary>
internal sealed class FakeWeb : HttpMessageHandler
{
    /// <summary>
    /// Guards Requests while it is added to and counted, since sends can run on several threads.
    /// </summary>
    readonly object gate = new();
    public Func<HttpRequestMessage, string, HttpResponseMessage> Answer { get; set; } = (_, _) => new HttpResponseMessage(HttpStatusCode.NotFound);
    public List<(string Method, string Url, string Body)> Requests { get; } = [];

    public int Gets(string prefix = "") { lock (gate) return Requests.Count(r => r.Method == "GET" && r.Url.StartsWith(prefix, StringComparison.Ordinal)); }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        // Kept as text, so a test can still read the body once the request has been disposed.
        var body = request.Content != null ? await request.Content.ReadAsStringAsync(ct) : "";
        lock (gate) Requests.Add((request.Method.Method, request.RequestUri!.ToString(), body));
        return Answer(request, body);
    }

    public static HttpResponseMessage Json(string text) => new(HttpStatusCode.OK) { Content = new StringContent(text, System.Text.Encoding.UTF8, "application/json") };
    public static HttpResponseMessage Bytes(byte[] bytes) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) };
}

/// <summary>A game with a data folder of its own, the promotion assets and the web stand-in.</summary>
internal sealed class PromotionGame : IDisposable
{
    public TestGame Game { get; }
    public FakeWeb Web { get; } = new();
    public string DataFolder { get; }
    public World World => Game.World;
    public NetworkReachability Network { get; } = new();

    /// <summary>
    /// Passing the folder and store of an earlier instance acts as a restart of the same
    /// installation; leaving them out gives a new, uniquely named folder.
    /// </summary>
    public PromotionGame(string? dataFolder = null, KeyValueStore? store = null)
    {
        Game = new TestGame(store);
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "marksman-promotion-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Game.Platform.DataFolder = DataFolder;
        Game.Platform.Http = new HttpClient(Web);
        Game.Platform.Network = Network;
        PromotionAssets.Register(World);
        MenuScenes.AddTextAssets(World, Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    /// <summary>Steps frames until the condition holds, giving downloads off the main thread real time to answer.</summary>
    public void Pump(string what, Func<bool> condition, float seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Waited {seconds} s for {what}.");
            Game.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Leaves the data folder in place, so that a later instance can open it again.
    /// </summary>
    public void Dispose() => Game.Dispose();

    public static void RemoveFolder(string folder)
    {
        // Clean-up must not hide a test's own failure, so a folder that is locked or already gone
        // is passed over.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Small truecolour PNG pictures for the tests (stored, not compressed).</summary>
internal static class TestPng
{
    public static byte[] Make(int width, int height, byte r, byte g, byte b)
    {
        // Each row is a filter byte, left at 0 for no filter, and then 3 bytes per pixel: a 4 by 4
        // picture takes 13 * 4 = 52 bytes.
        var raw = new byte[(width * 3 + 1) * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = y * (width * 3 + 1) + 1 + x * 3;
                raw[o] = r; raw[o + 1] = g; raw[o + 2] = b;
            }
        using var packed = new MemoryStream();
        // Closing the zlib stream writes its last block and checksum, so this must end before
        // packed is read; the true keeps packed itself open.
        using (var z = new ZLibStream(packed, CompressionLevel.NoCompression, true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 2, which is RGB without alpha. The last three
        // bytes stay 0: standard compression and filtering, no interlacing.
        header[8] = 8; header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The decoder does not check chunk sums, so these carry zeros.
    static void Chunk(Stream s, string tag, byte[] data)
    {
        var word = new byte[4];
        // The length counts the data alone, not the tag or the sum, so IEND writes 0 here.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(System.Text.Encoding.ASCII.GetBytes(tag));
        s.Write(data);
        s.Write(new byte[4]);
    }
}
