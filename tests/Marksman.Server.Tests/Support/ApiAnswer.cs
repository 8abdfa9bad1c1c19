using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Marksman.Server.Tests;

/// <summary>An answer of the server as a test reads it: status, headers and the JSON envelope.</summary>
public sealed record ApiAnswer(HttpStatusCode Status, JsonElement Root, HttpResponseHeaders Headers)
{
    public JsonElement Data => Root.GetProperty("data");
    public string? Error => Root.TryGetProperty("error", out var e) ? e.GetString() : null;
    public int ErrorCode => Root.TryGetProperty("errorCode", out var e) ? e.GetInt32() : 0;

    public ApiAnswer Ok()
    {
        Assert.True(Status == HttpStatusCode.OK, $"expected success, got {(int)Status}: {Root}");
        Assert.Equal(200, Root.GetProperty("code").GetInt32());
        Assert.Equal("OK", Root.GetProperty("status").GetString());
        return this;
    }

    public ApiAnswer Failed(string error, int code, HttpStatusCode status)
    {
        Assert.True(Status == status && Error == error, $"expected {(int)status} {error}, got {(int)Status}: {Root}");
        Assert.Equal(code, ErrorCode);
        Assert.Equal((int)status, Root.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(Root.GetProperty("errorMessage").GetString()));
        // Details come only with something in them, as the hosted service sends them.
        if (Root.TryGetProperty("errorDetails", out var details))
        {
            Assert.Equal(JsonValueKind.Object, details.ValueKind);
            Assert.NotEmpty(details.EnumerateObject());
        }
        return this;
    }
}
