/*
 * Reads leaderboards, either from a start position or around a player, and accepts new statistic
 * values from the caller. Both reads fetch rows and a version from the Statistics store and share
 * Board to write them. Posting collects and checks the whole list first, then optionally compares
 * it with an allowance for how fast a total may rise, and updates the store last, so a refused
 * post changes no statistic.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>Posting statistics and reading the leaderboards ranked from them.</summary>
public static class LeaderboardOperations
{
    public const int MaxResults = 100;

    public static async Task<Action<Utf8JsonWriter>> GetLeaderboard(CallContext call)
    {
        var name = call.Body.Required("StatisticName", call.Server.Settings.MaxKeyLength);
        // Positions start at 0, which is also the default; a negative start is refused, not
        // clamped. The same holds for a count outside 0 to 100.
        var start = call.Body.Int("StartPosition", 0, 0);
        var count = call.Body.Int("MaxResultsCount", 10, 0, MaxResults);
        var view = ProfileView.From(call.Body);
        var (rows, version) = await call.Server.Statistics.TopAsync(name, start, count);
        return Board(rows, version, view);
    }

    public static async Task<Action<Utf8JsonWriter>> GetLeaderboardAroundPlayer(CallContext call)
    {
        var name = call.Body.Required("StatisticName", call.Server.Settings.MaxKeyLength);
        var count = call.Body.Int("MaxResultsCount", 10, 0, MaxResults);
        var view = ProfileView.From(call.Body);
        var playerNo = call.Player.PlayerNo;
        // The caller is the default centre of the board. Another player's id costs one more
        // lookup, to turn the public id into the internal number that the store ranks by.
        if (call.Body.String("PlayFabId", 64) is { } id && id != call.Player.PlayFabId)
            playerNo = (await call.Server.Players.FindAsync(id)
                ?? throw new ApiException(ApiError.AccountNotFound, "No player has this PlayFabId.")).PlayerNo;
        var (rows, version) = await call.Server.Statistics.AroundAsync(name, playerNo, count);
        return Board(rows, version, view);
    }

    static Action<Utf8JsonWriter> Board(List<LeaderboardRow> rows, long version, ProfileView view) => w =>
    {
        w.WriteStartArray("Leaderboard");
        foreach (var r in rows)
        {
            w.WriteStartObject();
            w.WriteString("PlayFabId", r.PlayFabId);
            // DisplayName here is written whatever the ProfileConstraints say; they shape only the
            // Profile object below.
            if (r.DisplayName != null) w.WriteString("DisplayName", r.DisplayName);
            w.WriteNumber("StatValue", r.Value);
            w.WriteNumber("Position", r.Position);
            w.WritePropertyName("Profile");
            // Rows pass no creation or login times, so ShowCreated and ShowLastLogin have no
            // effect on a leaderboard.
            view.Write(w, r.PlayFabId, r.DisplayName, r.CountryCode, r.AvatarUrl);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("Version", version);
    };

    /// <summary>The admin event that records a refused statistic post.</summary>
    public const string RefusedStatisticEvent = "StatisticPostRefused";

    public static async Task<Action<Utf8JsonWriter>> UpdatePlayerStatistics(CallContext call)
    {
        var s = call.Server;
        if (!call.Body.TryGet("Statistics", out var list) || list.ValueKind != JsonValueKind.Array)
            throw ApiException.Param("Statistics", "must be a list of {StatisticName, Value}");
        var updates = new List<(string, int)>();
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw ApiException.Param("Statistics", "must be a list of {StatisticName, Value}");
            // Wrapping the element gives each entry the same type, length and U+0000 checks as
            // top-level fields. One bad entry refuses the whole post.
            var item = new RequestBody(e);
            var name = item.Required("StatisticName", s.Settings.MaxKeyLength);
            // Without this check a missing or null Value would take the fallback of Int and be
            // posted as 0.
            if (!item.TryGet("Value", out _)) throw ApiException.Param("Value", "is required");
            updates.Add((name, item.Int("Value", 0)));
        }
        if (updates.Count == 0) throw ApiException.Param("Statistics", "must not be empty");
        if (updates.Count > s.Settings.MaxStatisticsPerCall)
            throw ApiException.Param("Statistics", $"must have at most {s.Settings.MaxStatisticsPerCall} entries");
        // A total cannot grow faster than missions can be played: such a post is refused and noted for the operator.
        if (s.Settings.MaxStatisticIncrease > 0)
        {
            // The store gets the whole batch and returns one statistic with its rise and
            // allowance. This must run before UpdateAsync, because the rise is measured against
            // what is stored so far.
            var (name, rise, allowed) = await s.Statistics.LargestOverAllowanceAsync(call.Player.PlayerNo, updates, s.Now,
                s.Settings.MaxStatisticIncrease, s.Settings.StatisticSecondsPerMission);
            // A rise equal to the allowance passes: with 50 allowed, 50 is accepted and 51 is
            // refused. A refusal drops the other entries of the post too.
            if (rise > allowed)
            {
                var note = JsonSerializer.Serialize(new { StatisticName = name, Rise = rise, Allowed = allowed });
                // The event is awaited before the throw, so the record is written before the
                // client learns of the refusal.
                await s.Title.WriteEventAsync(call.Player.PlayerNo, RefusedStatisticEvent, note, s.Now);
                throw ApiException.Param("Value", $"raises {name} by {rise}, more than the {allowed} the missions since its last change can add");
            }
        }
        // Only the caller's own statistics: the request names no player.
        await s.Statistics.UpdateAsync(call.Player.PlayerNo, updates, s.Now);
        // Success has no fields of its own, so the client receives an empty data object.
        return _ => { };
    }
}
