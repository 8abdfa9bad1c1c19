using System.Text.Json;
using System.Text.Unicode;

namespace Marksman.Server;

/// <summary>
/// Reads a request's JSON body within a size limit, once, for every endpoint: a body that is too
/// large, cut short, badly chunked or slower than the server allows, invalid UTF-8 or a string
/// that cannot be text (a lone surrogate escape) becomes an <see cref="ApiException"/> with the
/// right status, never an unhandled fault.
/// </summary>
public static class RequestReader
{
    const int MaxDepth = 32;

    /// <summary>The body's JSON object ("{}" for an empty body).</summary>
    public static async Task<JsonElement> ReadObjectAsync(HttpContext http, int maxBytes)
    {
        var bytes = await ReadBytesAsync(http, maxBytes);
        if (bytes.Length == 0) return JsonDocument.Parse("{}").RootElement;
        JsonElement root;
        try
        {
            root = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth }).RootElement;
        }
        catch (JsonException e)
        {
            throw new ApiException(ApiError.InvalidParams, "The request body is not valid JSON: " + e.Message);
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new ApiException(ApiError.InvalidParams, "The request body must be a JSON object.");
        // The parser checks structure, not text: strings are decoded only when read.
        if (!Utf8.IsValid(bytes))
            throw new ApiException(ApiError.InvalidParams, "The request body is not valid UTF-8.");
        if (bytes.AsSpan().IndexOf("\\u"u8) >= 0 && !AllTextDecodes(root))
            throw new ApiException(ApiError.InvalidParams, "The request body holds a string that is not text (a lone surrogate escape such as \\ud800).");
        return root;
    }

    /// <summary>The raw body, at most <paramref name="maxBytes"/>.</summary>
    static async Task<byte[]> ReadBytesAsync(HttpContext http, int maxBytes)
    {
        if (http.Request.ContentLength > maxBytes) throw TooLarge(maxBytes);
        // The limit counts the bytes after decompression, so a small bomb stops at it.
        await using var body = Decoded(http.Request);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await ReadSomeAsync(body, chunk, http.RequestAborted)) > 0)
            {
                if (buffer.Length + read > maxBytes) throw TooLarge(maxBytes);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            throw e.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => TooLarge(maxBytes),
                StatusCodes.Status408RequestTimeout => new ApiException(ApiError.RequestTimeout, "The request body did not arrive in time."),
                _ => new ApiException(ApiError.InvalidParams, "The request body could not be read: " + e.Message),
            };
        }
        catch (IOException e) when (!http.RequestAborted.IsCancellationRequested)
        {
            // Kestrel's framing faults that are not BadHttpRequestExceptions (an overflowing chunk size).
            throw new ApiException(ApiError.InvalidParams, "The request body could not be read: " + e.Message);
        }
        return buffer.ToArray();
    }

    /// <summary>The request body as sent, or decompressed for Content-Encoding gzip or deflate (as the SDKs send it).</summary>
    static Stream Decoded(HttpRequest request)
    {
        var encoding = request.Headers.ContentEncoding.ToString().Trim();
        if (encoding.Length == 0 || encoding.Equals("identity", StringComparison.OrdinalIgnoreCase))
            return new NonClosing(request.Body);
        if (encoding.Equals("gzip", StringComparison.OrdinalIgnoreCase) || encoding.Equals("x-gzip", StringComparison.OrdinalIgnoreCase))
            return new System.IO.Compression.GZipStream(request.Body, System.IO.Compression.CompressionMode.Decompress, leaveOpen: true);
        // "deflate" is the zlib format by the standard; some clients send the bare deflate stream.
        if (encoding.Equals("deflate", StringComparison.OrdinalIgnoreCase))
            return new System.IO.Compression.ZLibStream(request.Body, System.IO.Compression.CompressionMode.Decompress, leaveOpen: true);
        throw new ApiException(ApiError.InvalidParams, $"The request body's Content-Encoding '{encoding}' is not supported (gzip, deflate).");
    }

    static async Task<int> ReadSomeAsync(Stream body, byte[] chunk, CancellationToken ct)
    {
        try { return await body.ReadAsync(chunk, ct); }
        catch (InvalidDataException)
        {
            throw new ApiException(ApiError.InvalidParams, "The request body is not valid compressed data.");
        }
    }

    /// <summary>The request's own stream stays the server's to close.</summary>
    sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) => inner.ReadAsync(buffer, ct);
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken ct) => inner.ReadAsync(buffer, offset, count, ct);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    static ApiException TooLarge(int maxBytes) =>
        new(ApiError.RequestTooLarge, $"The request body is larger than {maxBytes} bytes.");

    static bool AllTextDecodes(JsonElement e)
    {
        try
        {
            Walk(e);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        static void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: _ = e.GetString(); break;
                case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) Walk(item); break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) { _ = p.Name; Walk(p.Value); }
                    break;
            }
        }
    }
}
