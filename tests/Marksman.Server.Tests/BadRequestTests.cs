using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Marksman.Server.Tests;

/// <summary>
/// Requests a client can send over a raw connection: broken text, bodies cut short or badly
/// chunked, bodies far past the limit. Each gets a plain 4xx answer and the log no fault.
/// </summary>
public class BadRequestTests
{
    static readonly string[] Operations =
    [
        "LoginWithCustomID", "GetLeaderboard", "GetLeaderboardAroundPlayer", "UpdatePlayerStatistics", "GetPlayerProfile",
        "UpdateUserTitleDisplayName", "GetUserData", "UpdateUserData", "GetTitleData", "GetContentDownloadUrl",
        "WriteTitleEvent", "ValidateGooglePlayPurchase",
    ];

    // Broken text in a value and in a field name: raw bytes that are not UTF-8, and escapes of half a character.
    static readonly byte[][] BrokenBodies =
    [
        [.. "{\"CustomId\":\""u8, 0xFF, 0xFE, .. "\",\"StatisticName\":\"x\",\"Key\":\"k\",\"DisplayName\":\"n\"}"u8],
        "{\"CustomId\":\"\\ud800\",\"StatisticName\":\"\\ud800\",\"Key\":\"\\ud800\",\"DisplayName\":\"\\udfff\",\"EventName\":\"\\ud800\"}"u8.ToArray(),
        "{\"Data\":{\"\\ud800\":\"v\"},\"Keys\":[\"\\ud800\"],\"Statistics\":[{\"StatisticName\":\"\\ud800\",\"Value\":1}]}"u8.ToArray(),
    ];

    static async Task<(ServerHost Host, LogSink Log, Func<Task> Remove)> StartAsync(Action<ServerSettings>? configure = null)
    {
        var (settings, remove) = await Stores.FreshAsync(StoreKind.Sqlite);
        settings.RateLimitPerAddress = 0;
        settings.RateLimitPerTicket = 0;
        configure?.Invoke(settings);
        var log = new LogSink();
        var host = await ServerHost.StartAsync(settings, quiet: true, logSink: log);
        return (host, log, remove);
    }

    /// <summary>Sends raw bytes on a fresh connection, optionally closes the sending side, and reads the status line and body.</summary>
    static async Task<(int Status, string Body)> RawAsync(ServerHost host, byte[] request)
    {
        var uri = new Uri(host.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        try
        {
            await stream.WriteAsync(request);
        }
        catch (IOException) { } // the server may answer and close before it has read everything
        using var answer = new MemoryStream();
        var buffer = new byte[8192];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, timeout.Token)) > 0)
            {
                answer.Write(buffer, 0, read);
                if (Complete(answer.ToArray())) break;
            }
        }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(answer.ToArray());
        Assert.StartsWith("HTTP/1.1 ", text);
        int status = int.Parse(text.AsSpan(9, 3));
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (split < 0) return (status, "");
        var body = text[(split + 4)..];
        return (status, text[..split].Contains("chunked", StringComparison.OrdinalIgnoreCase) ? Dechunk(body) : body);
    }

    static string Dechunk(string body)
    {
        var whole = new StringBuilder();
        int at = 0;
        while (true)
        {
            int end = body.IndexOf("\r\n", at, StringComparison.Ordinal);
            int size = Convert.ToInt32(body[at..end], 16);
            if (size == 0) return whole.ToString();
            whole.Append(body, end + 2, size);
            at = end + 2 + size + 2;
        }
    }

    static bool Complete(byte[] answer)
    {
        var text = Encoding.UTF8.GetString(answer);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (split < 0) return false;
        var head = text[..split];
        var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (length == null) return head.Contains("chunked", StringComparison.OrdinalIgnoreCase) ? text.EndsWith("0\r\n\r\n", StringComparison.Ordinal) : true;
        return Encoding.UTF8.GetByteCount(text[(split + 4)..]) >= int.Parse(length.Split(':')[1].Trim());
    }

    static byte[] Post(string path, byte[] body, string? ticket = null, long? contentLength = null, string extraHeaders = "")
    {
        var head = $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {contentLength ?? body.Length}\r\n"
            + (ticket != null ? $"X-Authorization: {ticket}\r\n" : "") + extraHeaders + "\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    static byte[] Chunked(string path, string chunks, string extraHeaders = "") =>
        Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n{extraHeaders}\r\n{chunks}");

    static void NoFaultLogged(LogSink log) =>
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal) || l.Contains("   at "));

    static async Task<string> TicketAsync(ServerHost host)
    {
        using var http = new HttpClient();
        var answer = await http.PostAsync(host.BaseUrl + "/Client/LoginWithCustomID",
            new StringContent("{\"CustomId\":\"bad-request-device\",\"CreateAccount\":true}", Encoding.UTF8, "application/json"));
        var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        return json.GetProperty("data").GetProperty("SessionTicket").GetString()!;
    }

    [Fact]
    public async Task Broken_text_in_any_field_of_any_operation_is_InvalidParams()
    {
        var (host, log, remove) = await StartAsync();
        try
        {
            var ticket = await TicketAsync(host);
            foreach (var operation in Operations)
                foreach (var body in BrokenBodies)
                {
                    var (status, answer) = await RawAsync(host, Post("/Client/" + operation, body, ticket));
                    Assert.True(status == 400, $"{operation}: {status} {answer}");
                    Assert.Equal("InvalidParams", JsonDocument.Parse(answer).RootElement.GetProperty("error").GetString());
                }
            var (promotion, _) = await RawAsync(host, Post(PromotionEndpoint.Path, BrokenBodies[1], extraHeaders: "Authorization: Basic cGl4aWU6bW9zc2dhcmRlbnM=\r\n"));
            Assert.Equal(400, promotion);
            NoFaultLogged(log);
        }
        finally
        {
            await host.DisposeAsync();
            await remove();
        }
    }

    [Fact]
    public async Task A_body_shorter_than_its_length_or_badly_chunked_is_a_4xx_not_a_fault()
    {
        var (host, log, remove) = await StartAsync();
        try
        {
            // The body stops before its Content-Length and the client waits: the server's body timeout.
            var (stalled, _) = await RawAsync(host, Post("/Client/LoginWithCustomID", "{\"CustomId\":"u8.ToArray(), contentLength: 100));
            Assert.True(stalled is 400 or 408, $"a stalled body answered {stalled}");
            foreach (var size in new[] { "zz", "ffffffffffffffff" })
            {
                var (status, answer) = await RawAsync(host, Chunked("/Client/LoginWithCustomID", $"{size}\r\n{{}}\r\n0\r\n\r\n"));
                Assert.True(status == 400, $"chunk size {size}: {status} {answer} {string.Join(" / ", log.Lines)}");
            }
            NoFaultLogged(log);
        }
        finally
        {
            await host.DisposeAsync();
            await remove();
        }
    }

    [Fact]
    public async Task A_chunked_body_past_every_limit_is_413_with_no_fault_logged()
    {
        var (host, log, remove) = await StartAsync();
        try
        {
            var chunk = new string(' ', 1 << 20);
            var chunks = new StringBuilder();
            for (int i = 0; i < 17; i++) chunks.Append($"{chunk.Length:x}\r\n{chunk}\r\n");
            chunks.Append("0\r\n\r\n");
            foreach (var path in new[] { PromotionEndpoint.Path, "/Client/LoginWithCustomID" })
            {
                var (status, _) = await RawAsync(host, Chunked(path, chunks.ToString(), "Authorization: Basic cGl4aWU6bW9zc2dhcmRlbnM=\r\n"));
                Assert.Equal(413, status);
            }
            NoFaultLogged(log);
        }
        finally
        {
            await host.DisposeAsync();
            await remove();
        }
    }
}
