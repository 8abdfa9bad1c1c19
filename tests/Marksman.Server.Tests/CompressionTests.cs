/*
 * Posts JSON to the client API with the body packed and labelled separately, to check both
 * directions of HTTP compression. Compress makes the packed bytes and PostAsync sends them under
 * whatever Content-Encoding the test names, so a test can also send bytes that do not match their
 * label. The tests run on the shared server of the given store and make their own players there.
 * Requests cover a login, a write that is read back uncompressed, and refusals by size, damage and
 * unknown encoding. The last test looks at the answers instead and unpacks them by hand.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Marksman.Server.Tests;

/// <summary>Bodies as the official SDKs send them: compressed requests, and compressed answers when asked.</summary>
public class CompressionTests
{
    /// <summary>
    /// Any encoding other than "gzip" is packed as zlib, which is the format HTTP means by
    /// "deflate": a raw deflate stream without the zlib header would not match that label.
    /// </summary>
    static byte[] Compress(string encoding, byte[] plain)
    {
        using var buffer = new MemoryStream();
        // The compressor writes its last block and checksum only when disposed, so the inner using
        // must end before the buffer is read. The true leaves the buffer open past that point.
        using (Stream z = encoding == "gzip" ? new GZipStream(buffer, CompressionLevel.Fastest, true) : new ZLibStream(buffer, CompressionLevel.Fastest, true))
            z.Write(plain);
        return buffer.ToArray();
    }

    /// <summary>
    /// Sends the body bytes untouched: encoding only sets the header, and null leaves it out. The
    /// status is returned unchecked, because refusals are expected results here. The answer must be
    /// JSON even on an error, or parsing throws.
    /// </summary>
    static async Task<(HttpStatusCode Status, JsonElement Root)> PostAsync(TestServer server, string operation, byte[] body, string? encoding, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + operation) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        if (encoding != null) request.Content.Headers.ContentEncoding.Add(encoding);
        if (ticket != null) request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        using var answer = await server.Http.SendAsync(request);
        return (answer.StatusCode, JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite, "gzip")]
    [InlineData(StoreKind.Sqlite, "deflate")]
    [InlineData(StoreKind.Postgres, "gzip")]
    public async Task A_compressed_request_body_is_read_as_the_plain_one(StoreKind store, string encoding)
    {
        var server = await TestServer.SharedAsync(store);
        var device = TestServer.Unique("zipped");
        var login = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { TitleId = "T", CustomId = device, CreateAccount = true }));
        var (status, root) = await PostAsync(server, "LoginWithCustomID", Compress(encoding, login), encoding);
        // Passing the answer's text as the message makes a refused login show its error rather
        // than just a wrong status.
        Assert.True(status == HttpStatusCode.OK, root.ToString());
        var ticket = root.GetProperty("data").GetProperty("SessionTicket").GetString()!;

        var data = Encoding.UTF8.GetBytes("""{"Data":{"Save":"zipped"},"Permission":"Public"}""");
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(server, "UpdateUserData", Compress(encoding, data), encoding, ticket)).Status);
        // The read goes uncompressed through the ordinary call, so a match proves that the packed
        // body was stored as its plain content.
        var read = (await server.CallAsync("GetUserData", new { }, ticket)).Ok().Data;
        Assert.Equal("zipped", read.GetProperty("Data").GetProperty("Save").GetProperty("Value").GetString());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Compressed_bodies_that_are_too_large_damaged_or_of_an_unknown_kind_are_refused(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        int limit = server.Context.Settings.MaxRequestBytes;

        // A few kilobytes that grow past the limit: stopped at the limit, not read to the end.
        var bomb = Compress("gzip", Encoding.UTF8.GetBytes("{\"Keys\":[\"" + new string('a', limit * 4) + "\"]}"));
        // The packed body must be far below the limit. Otherwise the 413 could come from the size
        // on the wire, and the test would say nothing about the size after unpacking.
        Assert.True(bomb.Length < limit / 10);
        var (status, root) = await PostAsync(server, "GetTitleData", bomb, "gzip", p.Ticket);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("DataLengthExceeded", root.GetProperty("error").GetString());

        (status, root) = await PostAsync(server, "GetTitleData", Encoding.UTF8.GetBytes("{}"), "gzip", p.Ticket);
        // The two bytes "{}" are valid JSON but not a gzip stream, so the label alone makes this
        // body unreadable. It counts as a bad request, unlike the oversized one.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("InvalidParams", root.GetProperty("error").GetString());

        (status, root) = await PostAsync(server, "GetTitleData", Encoding.UTF8.GetBytes("{}"), "br", p.Ticket);
        // Here the body is plain JSON under an encoding the server does not take: it is refused,
        // not read as if the header were missing.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("InvalidParams", root.GetProperty("error").GetString());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Answers_are_compressed_only_for_a_client_that_asks(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        // Two rows: one asks for gzip and must get it, the other sends no Accept-Encoding and must
        // get a plain body. The casts give the null row its tuple type.
        foreach (var (accept, expected) in new[] { ("gzip", "gzip"), ((string?)null, (string?)null) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "Client/GetUserData") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            request.Headers.TryAddWithoutValidation("X-Authorization", p.Ticket);
            if (accept != null) request.Headers.AcceptEncoding.ParseAdd(accept);
            using var answer = await server.Http.SendAsync(request);
            // SingleOrDefault gives null when there is no Content-Encoding, which matches the
            // second row, and throws if the answer names more than one.
            Assert.Equal(expected, answer.Content.Headers.ContentEncoding.SingleOrDefault());
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            var text = expected == "gzip" ? new StreamReader(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress)).ReadToEnd() : Encoding.UTF8.GetString(bytes);
            Assert.Equal(200, JsonDocument.Parse(text).RootElement.GetProperty("code").GetInt32());
        }
    }
}
