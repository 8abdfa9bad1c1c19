/*
 * Maps the operator's HTTP routes onto the title, statistics and player stores of the server
 * context. A filter on the route group runs before each handler: it checks the key, then turns the
 * exceptions that signal bad input into a 400 with a JSON error. Handlers therefore just throw on
 * bad input, and only the promotion route catches further exception types itself.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>
/// /admin/... for remote operators: needs the X-Admin-Key header with the configured admin key,
/// and does not exist at all while no key is set. Player tickets count for nothing here.
/// </summary>
public static class AdminApi
{
    public static void Map(WebApplication app, ServerContext server)
    {
        var admin = app.MapGroup("/admin").AddEndpointFilter(async (ctx, next) =>
        {
            // The key is read on each request, not once at mapping time, so the routes are always
            // registered and an unset key is answered here with 404.
            var key = server.Settings.AdminKey;
            if (key.Length == 0) return Results.NotFound();
            // A missing header becomes empty text, which gets the same 401 as a wrong key.
            var given = ctx.HttpContext.Request.Headers["X-Admin-Key"].ToString();
            if (given.Length == 0 || !Secrets.SameText(given, key))
                return Results.Json(new { error = "admin key required" }, statusCode: 401);
            try
            {
                // The await matters: returning the task directly would let a handler's
                // asynchronous exception escape the catch below.
                return await next(ctx);
            }
            catch (Exception e) when (e is ApiException or ArgumentException or BadHttpRequestException)
            {
                return Results.Json(new { error = e.Message }, statusCode: 400);
            }
        });

        admin.MapPost("/title-data", async (HttpContext http) =>
        {
            var body = await ReadObjectAsync(http);
            var key = body.Required("Key");
            await server.Title.SetTitleDataAsync(key, body.String("Value"), server.Now);
            return Results.Json(new { ok = true });
        });
        // The key is not in the route pattern, so it binds from the query string and leaves the
        // body free to be the raw content.
        admin.MapPut("/content", async (HttpContext http, string key) =>
        {
            using var buffer = new MemoryStream();
            await http.Request.Body.CopyToAsync(buffer, http.RequestAborted);
            await server.Title.PutContentAsync(key, buffer.ToArray(), server.Now);
            return Results.Json(new { ok = true, bytes = buffer.Length });
        });
        admin.MapPost("/promotion", async (HttpContext http) =>
        {
            using var reader = new StreamReader(http.Request.Body);
            // Kept as text because it is parsed twice, once for the optional configname and once
            // by ParseList.
            var text = await reader.ReadToEndAsync(http.RequestAborted);
            string config = PromotionEndpoint.DefaultConfig;
            try
            {
                // A root that is not an object, or a configname that is not a string (such as 5),
                // keeps the default list name.
                using (var doc = JsonDocument.Parse(text))
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("configname", out var c) && c.ValueKind == JsonValueKind.String)
                        config = c.GetString()!;
                var (items, version) = PromotionEndpoint.ParseList(text);
                return Results.Json(new { version = await server.Title.SetPromotionAsync(config, items, version) });
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                // The group filter does not name these types, so without this catch a malformed
                // list would not get its 400.
                return Results.Json(new { error = e.Message }, statusCode: 400);
            }
        });
        admin.MapPost("/statistics", async (HttpContext http) =>
        {
            var body = await ReadObjectAsync(http);
            await server.Statistics.SetAggregationAsync(body.Required("StatisticName"),
                StatisticDefinition.ParseAggregation(body.Required("Aggregation")));
            return Results.Json(new { ok = true });
        });
        admin.MapGet("/leaderboard", async (string statistic, int? start, int? count) =>
        {
            // Out-of-range paging is pulled into range, not refused: start -5 becomes 0, count
            // 5000 becomes 1000, and a missing count means 100.
            var (rows, version) = await server.Statistics.TopAsync(statistic, Math.Max(0, start ?? 0), Math.Clamp(count ?? 100, 0, 1000));
            return Results.Json(new
            {
                version,
                entries = rows.Select(r => new { position = r.Position, playFabId = r.PlayFabId, displayName = r.DisplayName, value = r.Value }),
            });
        });
        admin.MapDelete("/players/{id}", async (string id) =>
            await server.Players.RemoveAsync(id) ? Results.Json(new { ok = true }) : Results.NotFound());
    }

    static async Task<RequestBody> ReadObjectAsync(HttpContext http)
    {
        try
        {
            // The document is not disposed here because the returned RequestBody is built on its
            // root element, which is unusable after disposal.
            var doc = await JsonDocument.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return new RequestBody(doc.RootElement);
        }
        catch (JsonException) { }
        // Broken JSON and valid JSON of another kind, such as an array, both end here, and the
        // group filter answers 400.
        throw new BadHttpRequestException("the body must be a JSON object");
    }
}
