using System.Text.Json;

namespace Marksman.Game;

/// <summary>The one line a demo run ends with: every mission played and the coins at the end.</summary>
public static class DemoSummary
{
    public const string Prefix = "demo: ";

    public static string Line(IEnumerable<PlayedMission> missions, int coins) => Prefix + Json(missions, coins);

    public static string Json(IEnumerable<PlayedMission> missions, int coins)
    {
        using var buffer = new MemoryStream();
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
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("coins", coins);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
