/*
 * Serialises a demo run's results as a single line of JSON, so a log reader can pick the line out
 * by its prefix and parse the rest. Both Line overloads delegate to Json and put the prefix in
 * front, while Json returns the bare object. Missions and coins are present in each result, and
 * the other sections appear only when their argument is not null. Nothing is kept between calls:
 * each one fills its own memory buffer through a JSON writer and decodes the bytes at the end.
 */
using System.Text.Json;

namespace Marksman.Game;

/// <summary>The one line a demo run ends with: every mission played and the coins at the end.</summary>
public static class DemoSummary
{
    /// <summary>
    /// The trailing space is part of the prefix, and what follows it is a complete JSON object: no
    /// missions and 120 coins give demo: {"missions":[],"coins":120}.
    /// </summary>
    public const string Prefix = "demo: ";

    public static string Line(IEnumerable<PlayedMission> missions, int coins, DemoOnline? online = null) => Prefix + Json(missions, coins, online: online);

    /// <summary>
    /// Neither this overload nor the shorter one passes promotion or ads, so those two sections
    /// appear only for a caller that uses Json directly.
    /// </summary>
    public static string Line(IEnumerable<PlayedMission> missions, IEnumerable<DemoPurchase> purchases, IEnumerable<DemoVideo> videos, IEnumerable<string> used, int continues, int coins, DemoOnline? online = null) =>
        Prefix + Json(missions, coins, purchases, videos, used, continues, online);

    /// <summary>Purchases and videos are written only when given, so a run without them reads as before.</summary>
    public static string Json(IEnumerable<PlayedMission> missions, int coins, IEnumerable<DemoPurchase>? purchases = null, IEnumerable<DemoVideo>? videos = null, IEnumerable<string>? used = null, int? continues = null, DemoOnline? online = null,
        DemoPromotion? promotion = null, DemoAds? ads = null)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, and disposing it does that. The buffer
        // must therefore be read only after this block closes, or the JSON could be cut short.
        // Default options mean no indentation, and line breaks inside strings are escaped, which
        // keeps the result on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("missions");
            foreach (var m in missions)
            {
                w.WriteStartObject();
                w.WriteNumber("map", m.Map);
                w.WriteNumber("level", m.Level);
                w.WriteString("outcome", m.Outcome.ToString());
                w.WriteNumber("kills", m.Kills);
                w.WriteNumber("headshots", m.Headshots);
                w.WriteNumber("timeLeft", m.TimeLeft);
                w.WriteNumber("coinsEarned", m.CoinsEarned);
                w.WriteNumber("shots", m.ShotsFired);
                w.WriteNumber("medikits", m.MedikitsUsed);
                w.WriteNumber("damageTaken", m.DamageTaken);
                w.WriteNumber("enemyShots", m.EnemyShots);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Null leaves the key out, whereas an empty sequence still writes "purchases":[], so a
            // reader can tell "not reported" from "nothing bought". The videos and used sections
            // follow the same rule.
            if (purchases != null)
            {
                w.WriteStartArray("purchases");
                foreach (var p in purchases)
                {
                    w.WriteStartObject();
                    w.WriteString("item", p.Item);
                    w.WriteString("paidWith", p.PaidWith);
                    w.WriteString("price", p.Price);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (videos != null)
            {
                w.WriteStartArray("videos");
                foreach (var v in videos)
                {
                    w.WriteStartObject();
                    w.WriteString("where", v.Where);
                    w.WriteBoolean("rewarded", v.Rewarded);
                    w.WriteBoolean("earned", v.Earned);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (used != null)
            {
                w.WriteStartArray("used");
                foreach (var u in used) w.WriteStringValue(u);
                w.WriteEndArray();
            }
            // The pattern tests for null, not zero: 0 continues is written as "continues":0.
            if (continues is { } c) w.WriteNumber("continues", c);
            // Values go out as the record holds them: ranks count from 0 with -1 for unranked, and
            // without a service the id is the text "null", not a JSON null.
            if (online != null)
            {
                w.WriteStartObject("online");
                w.WriteString("playFabId", online.PlayFabId);
                w.WriteString("displayName", online.DisplayName);
                w.WriteNumber("headshotRank", online.HeadshotRank);
                w.WriteNumber("killRank", online.KillRank);
                w.WriteNumber("cloudVersion", online.CloudVersion);
                w.WriteEndObject();
            }
            if (ads != null)
            {
                w.WriteStartObject("ads");
                w.WriteNumber("interstitials", ads.Interstitials);
                w.WriteNumber("rewardedVideos", ads.RewardedVideos);
                w.WriteNumber("banners", ads.Banners);
                w.WriteNumber("appOpen", ads.AppOpen);
                w.WriteEndObject();
            }
            if (promotion != null)
            {
                w.WriteStartObject("promotion");
                w.WriteNumber("catalogue", promotion.Catalogue);
                w.WriteNumber("offerWall", promotion.OfferWall);
                w.WriteStartArray("opened");
                foreach (var o in promotion.Opened) w.WriteStringValue(o);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteNumber("coins", coins);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
