/*
 * Checks title data, content links and title events against each store kind that Stores.Both
 * supplies. Each test starts its own server, because it counts whole results, moves the clock or
 * writes into the data directory. Data is seeded or read back directly through
 * server.Context.Title, while the behaviour under test goes through API calls made with a player's
 * ticket. Content takes two steps: GetContentDownloadUrl answers with a URL, then an ordinary
 * HttpClient fetches it.
 */
using System.Net;
using System.Text;

namespace Marksman.Server.Tests;

public class TitleContentTests
{
    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Title_data_gives_the_keys_asked_for(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var json = "{\"ShowInterval\":3,\"IsStartRecommented\":1,\"AdContent\":[]}";
        await server.Context.Title.SetTitleDataAsync("HighlyPromotionMessages", json, 0);
        await server.Context.Title.SetTitleDataAsync("Other", "x", 0);
        var p = await server.NewPlayerAsync();

        // An unknown key is left out of the answer instead of failing the call, so two requested
        // keys give one property.
        var one = (await server.CallAsync("GetTitleData", new { Keys = new[] { "HighlyPromotionMessages", "Missing" } }, p.Ticket)).Ok().Data.GetProperty("Data");
        Assert.Equal(json, one.GetProperty("HighlyPromotionMessages").GetString());
        Assert.Single(one.EnumerateObject());
        var all = (await server.CallAsync("GetTitleData", new { }, p.Ticket)).Ok().Data.GetProperty("Data");
        // Without Keys the call returns all title data, so the count of 2 holds only if the store
        // starts with none.
        Assert.Equal(2, all.EnumerateObject().Count());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_content_link_serves_the_file_until_it_expires(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s => s.ContentLinkMinutes = 10);
        // 0x89 followed by 'P' is not valid UTF-8, so these bytes would come back changed if
        // content passed through text anywhere.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 0, 255 };
        await server.Context.Title.PutContentAsync("Sniper3D.png", png, 0);
        var p = await server.NewPlayerAsync();

        var url = (await server.CallAsync("GetContentDownloadUrl", new { Key = "Sniper3D.png", HttpMethod = "GET", ThruCDN = true }, p.Ticket))
            .Ok().Data.GetProperty("URL").GetString()!;
        Assert.StartsWith(server.BaseUrl + "/content/", url);
        // This client sends no ticket, so the URL by itself must be enough to get the file.
        using (var plain = new HttpClient())
        {
            var got = await plain.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, got.StatusCode);
            Assert.Equal("image/png", got.Content.Headers.ContentType!.MediaType);
            Assert.Equal(png, await got.Content.ReadAsByteArrayAsync());

            // The replacement differs from the real ending whatever that is: "a7" becomes "bb" and
            // "3f" becomes "aa". It must run before the clock moves, or expiry could explain the
            // 404.
            Assert.Equal(HttpStatusCode.NotFound, (await plain.GetAsync(url[..^2] + (url[^2] == 'a' ? "bb" : "aa"))).StatusCode);
            // Exactly the configured ten minutes, so a link is already refused at the instant its
            // lifetime is reached.
            server.Clock.Advance(TimeSpan.FromMinutes(10));
            Assert.Equal(HttpStatusCode.NotFound, (await plain.GetAsync(url)).StatusCode);
        }
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_link_to_a_missing_file_or_a_path_shaped_key_finds_nothing_outside_the_store(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        // A real file in the data directory makes the 404s below meaningful: a key resolved as a
        // disk path could find it.
        File.WriteAllText(Path.Combine(server.Context.Settings.DataDir, "secret.txt"), "do not serve");
        var p = await server.NewPlayerAsync();
        using var plain = new HttpClient();
        foreach (var key in new[] { "missing.png", "../secret.txt", "secret.txt", "/etc/passwd" })
        {
            // Asking for a link succeeds even when nothing is stored under the key; only the fetch
            // answers 404.
            var url = (await server.CallAsync("GetContentDownloadUrl", new { Key = key }, p.Ticket)).Ok().Data.GetProperty("URL").GetString()!;
            Assert.Equal(HttpStatusCode.NotFound, (await plain.GetAsync(url)).StatusCode);
        }
        // The key that just gave 404 now works, since it is matched as plain text against stored
        // content.
        await server.Context.Title.PutContentAsync("../secret.txt", Encoding.UTF8.GetBytes("stored under that very key"), 0);
        var stored = (await server.CallAsync("GetContentDownloadUrl", new { Key = "../secret.txt" }, p.Ticket)).Ok().Data.GetProperty("URL").GetString()!;
        Assert.Equal("stored under that very key", await plain.GetStringAsync(stored));
        (await server.CallAsync("GetContentDownloadUrl", new { Key = "x.png", HttpMethod = "PUT" }, p.Ticket))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Title_events_are_stored_with_their_body(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var p = await server.NewPlayerAsync();
        var id = (await server.CallAsync("WriteTitleEvent", new { EventName = "Event_PlayMapLevel", Body = new { map = 2, level = 7 } }, p.Ticket))
            .Ok().Data.GetProperty("EventId").GetString();
        (await server.CallAsync("WriteTitleEvent", new { EventName = "Event_Start_Play_Map_3" }, p.Ticket)).Ok();
        (await server.CallAsync("WriteTitleEvent", new { }, p.Ticket)).Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);

        var events = await server.Context.Title.EventsAsync(10);
        // Single also fails if the returned id matches no event or more than one.
        var played = events.Single(e => e.Id == id);
        Assert.Equal("Event_PlayMapLevel", played.Name);
        // The body is kept as compact JSON with its properties in the order sent; an event sent
        // without one is stored with null.
        Assert.Equal("{\"map\":2,\"level\":7}", played.Body);
        Assert.Contains(events, e => e.Name == "Event_Start_Play_Map_3" && e.Body == null);
    }
}
