/*
 * Checks that a server told to seed the demo catalogue fills a new database and leaves one that
 * already holds title data alone. The first test follows the data as a client would: title data
 * gives the games, each game's texture name gives a download URL, and the promotion list gives
 * direct links, with each picture fetched and its first bytes compared with the PNG signature. The
 * second test prepares a database by hand before the host starts on it. Both use a store of their
 * own, since the outcome depends on what the database holds at startup.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Marksman.Server.Tests;

public class DemoCatalogueTests
{
    static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Asks for the promotion list as a client that already holds the given version. Version 0 gets
    /// the list marked as version 1, and sending 1 back gets an empty list. A status other than 200
    /// fails the test here, before the body is parsed.
    /// </summary>
    static async Task<JsonElement> AskPromotionAsync(TestServer server, int version)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1.0/promotionconfig")
        {
            Content = new StringContent($"{{\"platform\":\"android\",\"version\":{version},\"bundleid\":\"com.marksman.sniper\",\"configname\":\"mcfkiqqr0\"}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("pixie:mossgardens")));
        using var answer = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_new_database_serves_the_catalogue_its_pictures_and_a_promotion_list_with_live_links(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s => s.SeedDemoCatalogue = true);
        var p = await server.NewPlayerAsync();

        var data = (await server.CallAsync("GetTitleData", new { Keys = new[] { "HighlyPromotionMessages" } }, p.Ticket)).Ok().Data.GetProperty("Data");
        // The title data value is a string that itself holds JSON, so it needs a second parse
        // after the answer's own.
        using var catalogue = JsonDocument.Parse(data.GetProperty("HighlyPromotionMessages").GetString()!);
        var games = catalogue.RootElement.GetProperty("AdContent").EnumerateArray().ToList();
        Assert.InRange(games.Count, 3, 4);
        foreach (var game in games)
        {
            var key = game.GetProperty("GameTextureName").GetString()!;
            var url = (await server.CallAsync("GetContentDownloadUrl", new { Key = key, HttpMethod = "GET", ThruCDN = true }, p.Ticket)).Ok().Data.GetProperty("URL").GetString()!;
            var png = await server.Http.GetByteArrayAsync(url);
            // GetByteArrayAsync throws on an error status, so reaching this line already shows
            // that the link works. The eight bytes then show that it leads to a PNG and not to
            // some other content.
            Assert.Equal(PngSignature, png[..8]);
        }

        var answer = await AskPromotionAsync(server, 0);
        Assert.Equal(1, answer.GetProperty("version").GetInt32());
        var items = answer.GetProperty("itemlist").EnumerateArray().ToList();
        // The promotion list must have one item per catalogue game, whichever count in the
        // accepted range the catalogue has.
        Assert.Equal(games.Count, items.Count);
        foreach (var item in items)
            foreach (var field in new[] { "iconurl", "promotionimageurl" })
            {
                var link = item.GetProperty(field).GetString()!;
                // Links must start with this server's own base URL, which differs from one started
                // server to another, so they cannot be fixed text in the seed.
                Assert.StartsWith(server.BaseUrl + "/content/", link);
                Assert.Equal(PngSignature, (await server.Http.GetByteArrayAsync(link))[..8]);
            }
        Assert.Equal(0, (await AskPromotionAsync(server, 1)).GetProperty("itemlist").GetArrayLength());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_database_in_use_is_left_as_it_is(StoreKind store)
    {
        // The database outlives both the handle that prepares it and the host that runs on it, so
        // it is removed in the finally, after both have been disposed.
        var (settings, remove) = await Stores.FreshAsync(store);
        try
        {
            settings.SeedDemoCatalogue = true;
            // One title data key is enough to make the database count as in use. The handle is
            // closed at the end of this block, before the host opens the same database with
            // seeding switched on.
            await using (var db = Database.FromSettings(settings))
            {
                await Schema.CreateAsync(db);
                await new TitleStore(db).SetTitleDataAsync("Motd", "hello", 1);
            }
            await using var host = await ServerHost.StartAsync(settings, quiet: true);
            // Seeding would touch three places: title data, stored content and the promotion list.
            // Each is checked, so a partly applied seed fails too.
            Assert.Equal(["Motd"], (await host.Context.Title.GetTitleDataAsync(null)).Keys);
            Assert.Empty(await host.Context.Title.ListContentAsync());
            Assert.Null(await host.Context.Title.GetPromotionAsync(PromotionEndpoint.DefaultConfig));
        }
        finally { await remove(); }
    }
}
