using System.Net;
using System.Net.Http.Json;
using System.Text;

namespace Marksman.Server.Tests;

public class AdminTests
{
    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Admin_paths_need_the_admin_key_and_never_take_a_player_ticket(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s => s.AdminKey = "operator-key-123");
        var p = await server.NewPlayerAsync();
        async Task<HttpStatusCode> Post(string? adminKey, string? ticket)
        {
            using var r = new HttpRequestMessage(HttpMethod.Post, "admin/title-data") { Content = JsonContent.Create(new { Key = "K", Value = "V" }) };
            if (adminKey != null) r.Headers.Add("X-Admin-Key", adminKey);
            if (ticket != null) r.Headers.Add("X-Authorization", ticket);
            return (await server.Http.SendAsync(r)).StatusCode;
        }
        Assert.Equal(HttpStatusCode.Unauthorized, await Post(null, p.Ticket));
        Assert.Equal(HttpStatusCode.Unauthorized, await Post(p.Ticket, null));
        Assert.Equal(HttpStatusCode.Unauthorized, await Post("operator-key-12", null));
        Assert.Empty(await server.Context.Title.GetTitleDataAsync(null));

        Assert.Equal(HttpStatusCode.OK, await Post("operator-key-123", null));
        Assert.Equal("V", (await server.Context.Title.GetTitleDataAsync(null))["K"]);

        using var bad = new HttpRequestMessage(HttpMethod.Post, "admin/statistics") { Content = JsonContent.Create(new { StatisticName = "Kills", Aggregation = "median" }) };
        bad.Headers.Add("X-Admin-Key", "operator-key-123");
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.SendAsync(bad)).StatusCode);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Without_an_admin_key_setting_the_admin_paths_do_not_exist(StoreKind store)
    {
        var server = await TestServer.SharedAsync(store);
        using var r = new HttpRequestMessage(HttpMethod.Delete, "admin/players/0000000000000000");
        r.Headers.Add("X-Admin-Key", "");
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.SendAsync(r)).StatusCode);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_admin_key_uploads_content_and_lists_and_removes_players(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, s => s.AdminKey = "k");
        server.Http.DefaultRequestHeaders.Add("X-Admin-Key", "k");
        var put = await server.Http.PutAsync("admin/content?key=icon.png", new ByteArrayContent([1, 2, 3]));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        Assert.Equal([("icon.png", 3L)], (await server.Context.Title.ListContentAsync()).Select(c => (c.Key, c.Size)));

        var a = await server.NewPlayerAsync();
        var b = await server.NewPlayerAsync();
        await server.PostAsync(a, "Kills", 5);
        await server.PostAsync(b, "Kills", 7);
        var board = await server.Http.GetStringAsync("admin/leaderboard?statistic=Kills");
        Assert.True(board.IndexOf(b.PlayFabId, StringComparison.Ordinal) < board.IndexOf(a.PlayFabId, StringComparison.Ordinal), board);

        Assert.Equal(HttpStatusCode.OK, (await server.Http.DeleteAsync("admin/players/" + b.PlayFabId)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.DeleteAsync("admin/players/" + b.PlayFabId)).StatusCode);
        (await server.CallAsync("GetUserData", new { }, b.Ticket)).Failed("InvalidSessionTicket", 1100, HttpStatusCode.Unauthorized);
        var left = (await server.CallAsync("GetLeaderboard", new { StatisticName = "Kills" }, a.Ticket)).Ok().Data.GetProperty("Leaderboard");
        Assert.Equal(1, left.GetArrayLength());
        Assert.Equal(0, left[0].GetProperty("Position").GetInt32());
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_admin_command_acts_on_the_database_directly(StoreKind store)
    {
        var (settings, remove) = await Stores.FreshAsync(store);
        try
        {
            string[] where = settings.Db.Length > 0 ? ["--db", settings.Db] : ["--data-dir", settings.DataDir];
            async Task<(int Code, string Out)> Admin(params string[] args)
            {
                var output = new StringWriter();
                var code = await AdminCommand.RunAsync([.. args, .. where], output);
                return (code, output.ToString());
            }
            var file = Path.Combine(settings.DataDir, "promo.json");
            await File.WriteAllTextAsync(file, """{"itemlist":[{"name":"Tank Hero","url":"u","iconurl":"i"}]}""");
            var json = Path.Combine(settings.DataDir, "title.json");
            await File.WriteAllTextAsync(json, """{"ShowInterval":2}""");

            Assert.Equal(0, (await Admin("title-data", "set", "HighlyPromotionMessages", "--file", json)).Code);
            Assert.Equal(0, (await Admin("content", "put", "tank.png", json)).Code);
            Assert.Contains("version 1", (await Admin("promotion", "set", file)).Out);
            Assert.Contains("version 2", (await Admin("promotion", "set", file)).Out);
            Assert.Equal(0, (await Admin("statistic", "aggregation", "Kills", "sum")).Code);

            await using (var host = await ServerHost.StartAsync(settings, quiet: true))
            {
                var ctx = host.Context;
                Assert.Equal("""{"ShowInterval":2}""", (await ctx.Title.GetTitleDataAsync(null))["HighlyPromotionMessages"]);
                Assert.Equal(2, (await ctx.Title.GetPromotionAsync("mcfkiqqr0"))!.Value.Version);
                Assert.Equal(StatisticAggregation.Sum, (await ctx.Statistics.FindAsync("Kills"))!.Aggregation);
                var p = (await ctx.Players.LoginAsync("dev", true, null, 0, long.MaxValue))!;
                await ctx.Statistics.UpdateAsync(p.PlayerNo, [("Kills", 3), ("Kills", 4)], 0);
                var listed = await Admin("leaderboard", "Kills");
                Assert.Contains($"0\t{p.PlayFabId}\t7", listed.Out);
                Assert.Equal(0, (await Admin("player", "remove", p.PlayFabId)).Code);
                Assert.Null(await ctx.Players.FindAsync(p.PlayFabId));
            }
            Assert.Equal(1, (await Admin("player", "remove", "FFFFFFFFFFFFFFFF")).Code);
            await Assert.ThrowsAsync<UsageException>(() => Admin("frobnicate"));
            await Assert.ThrowsAsync<UsageException>(() => Admin("leaderboard", "Kills", "--colour", "red"));
        }
        finally
        {
            await remove();
        }
    }

    [Theory]
    [InlineData("--port", "80")]
    [InlineData("--urls")]
    [InlineData("serve")]
    public async Task Unknown_options_of_the_command_exit_with_2(params string[] args)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, await Entry.RunAsync(args));
        }
        finally
        {
            Console.SetError(before);
        }
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("marksman-server: ", line);
    }
}
