/*
 * Exercises the promotion endpoint over HTTP: which Authorization headers it accepts, and which
 * item list it returns for the version the caller sends. PostAsync makes the round trip for each
 * test, and Basic builds the header from a user and password pair. The refused-credential cases
 * change nothing and run on the shared server. Tests that store a promotion or change settings
 * start a server of their own, so their state cannot reach other tests.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Marksman.Server.Tests;

public class PromotionTests
{
    const string Items = """[{"platform":"android","name":"Tank Hero","promotiontext":"Roll out","url":"https://play.example/store/apps/details?id=com.x.tank","iconurl":"https://cdn.example/tank.png","icontext":"Tank","lang":"en","promotionimageurl":"https://cdn.example/tank_big.jpg"}]""";

    /// <summary>
    /// Body is null when the answer has no content, and a null authorization sends no such header
    /// at all. Raw is handed back undisposed so that a test can still read its headers.
    /// </summary>
    static async Task<(HttpStatusCode Status, JsonElement? Body, HttpResponseMessage Raw)> PostAsync(TestServer server, string? authorization, int version)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1.0/promotionconfig")
        {
            Content = new StringContent($"{{\"platform\":\"android\",\"version\":{version},\"bundleid\":\"com.studio.marksman\",\"configname\":\"mcfkiqqr0\"}}",
                Encoding.UTF8, "application/json"),
        };
        if (authorization != null) request.Headers.Authorization = AuthenticationHeaderValue.Parse(authorization);
        request.Headers.TryAddWithoutValidation("HttpMethod", "POST");
        var answer = await server.Http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument, so it stays valid after the document
        // is gone.
        return (answer.StatusCode, text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : null, answer);
    }

    static string Basic(string userAndPassword) => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(userAndPassword));

    /// <summary>
    /// Seven bad headers for each of two stores make fourteen rows: none at all, a wrong password,
    /// a wrong user, no colon, an extra colon part, a parameter that is not Base64, and another
    /// scheme.
    /// </summary>
    public static TheoryData<StoreKind, string?> WrongCredentials()
    {
        var data = new TheoryData<StoreKind, string?>();
        foreach (var store in new[] { StoreKind.Sqlite, StoreKind.Postgres })
        {
            data.Add(store, null);
            data.Add(store, Basic("pixie:wrong"));
            data.Add(store, Basic("elf:mossgardens"));
            data.Add(store, Basic("pixie"));
            data.Add(store, Basic("pixie:mossgardens:extra"));
            data.Add(store, "Basic !!!notbase64");
            data.Add(store, "Bearer cGl4aWU6bW9zc2dhcmRlbnM=");
        }
        return data;
    }

    [SkippableTheory, MemberData(nameof(WrongCredentials))]
    public async Task Missing_or_wrong_credentials_are_refused(StoreKind store, string? authorization)
    {
        var server = await TestServer.SharedAsync(store);
        var (status, _, raw) = await PostAsync(server, authorization, 0);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Contains("Basic", raw.Headers.WwwAuthenticate.ToString());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_default_credentials_get_the_list_and_an_empty_one_when_current(StoreKind store)
    {
        // Needs its own store: the first answer must be empty, which holds only while no promotion
        // has been set.
        await using var server = await TestServer.StartAsync(store);
        var (status, empty, _) = await PostAsync(server, Basic("pixie:mossgardens"), 0);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(0, empty!.Value.GetProperty("itemlist").GetArrayLength());

        var version = await server.Context.Title.SetPromotionAsync("mcfkiqqr0", Items, null);
        var (_, fresh, _) = await PostAsync(server, Basic("pixie:mossgardens"), 0);
        Assert.Equal(version, fresh!.Value.GetProperty("version").GetInt64());
        var item = fresh.Value.GetProperty("itemlist")[0];
        Assert.Equal("Tank Hero", item.GetProperty("name").GetString());
        Assert.Equal("https://cdn.example/tank_big.jpg", item.GetProperty("promotionimageurl").GetString());

        // Sending back the version just received means the caller is up to date, so the version is
        // repeated and the list is empty.
        var (_, current, _) = await PostAsync(server, Basic("pixie:mossgardens"), (int)version);
        Assert.Equal(version, current!.Value.GetProperty("version").GetInt64());
        Assert.Equal(0, current.Value.GetProperty("itemlist").GetArrayLength());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_credentials_are_settings(StoreKind store)
    {
        // The password holds a colon itself, so the server has to split the pair at the first
        // colon and keep the rest as the password.
        await using var server = await TestServer.StartAsync(store, s => { s.PromotionUser = "ops"; s.PromotionPassword = "s3cret:with colon"; });
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(server, Basic("pixie:mossgardens"), 0)).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(server, Basic("ops:s3cret:with colon"), 0)).Status);
    }
}
