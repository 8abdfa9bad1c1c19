/*
 * Turns the JSON text of a map file into a MapData, or refuses it with a MapDataException that
 * carries the file name, the field and the problem. LoadMap builds the path, Load reads the text,
 * and Parse deserializes it and then runs a Checker over the result, so a map is returned only
 * after the whole check has passed. The Checker stops at the first problem, so one exception
 * reports one fault. Its order matters: lists and objects are tested for null before later steps
 * count or index them.
 */
using System.Globalization;
using System.Text.Json;

namespace Marksman.Game;

/// <summary>
/// Reads map files (JSON) and checks them, so that a bad file is refused with the file, the field
/// and the problem named rather than building a broken scene.
/// </summary>
public static class MapLoader
{
    /// <summary>
    /// Upper bound for the levels in the clock, in spawn points and in their groups; the error
    /// messages print it too.
    /// </summary>
    public const int LevelCount = 40;

    /// <summary>
    /// Field names must match in camel case exactly: "timeCount" is read, while "TimeCount" matches
    /// nothing and is refused as an unmapped member. Comments and trailing commas are accepted.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field would otherwise be dropped without a word.
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The folder of the map files that ship with the game.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "maps");

    /// <summary>File of map 1 to 4.</summary>
    public static string FileOf(int mapId, string? folder = null) =>
        Path.Combine(folder ?? DefaultFolder, $"map{mapId.ToString(CultureInfo.InvariantCulture)}.json");

    /// <summary>
    /// The id is not range-checked here; an id without a file ends in Load's "cannot be read"
    /// error.
    /// </summary>
    public static MapData LoadMap(int mapId, string? folder = null) => Load(FileOf(mapId, folder));

    public static MapData Load(string path)
    {
        // Messages name the file without its folder.
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder also lands here, since both exceptions derive from
            // IOException. The first one is kept as the inner exception.
            throw new MapDataException(name, "", $"cannot be read ({e.Message})", e);
        }
        var map = Parse(text, name);
        map.SourceFile = name;
        return map;
    }

    /// <summary>Reads and checks the text of a map file; <paramref name="name"/> names it in messages.</summary>
    public static MapData Parse(string json, string name)
    {
        MapData? map;
        try
        {
            map = JsonSerializer.Deserialize<MapData>(json, options);
        }
        catch (JsonException e)
        {
            // The serializer gives a path such as "$.clock[1].level"; trimming the front leaves
            // "clock[1].level", the same form the Checker uses. A bare "$" means the document
            // itself and gives an empty field.
            string field = e.Path is { Length: > 1 } p ? p.TrimStart('$', '.') : "";
            // JsonException counts lines from zero, so 1 is added to match what an editor shows.
            string where = e.LineNumber is { } line ? $"line {line + 1}: " : "";
            throw new MapDataException(name, field, where + FirstSentence(e.Message), e);
        }
        // The JSON text null is valid and deserializes to a null reference without an exception,
        // so it needs its own test before the map is used.
        if (map == null) throw new MapDataException(name, "", "is empty (null)");
        map.SourceFile = name;
        new Checker(name).Check(map);
        return map;
    }

    static string FirstSentence(string message)
    {
        // The serializer appends " Path: … | LineNumber: …" to its messages. Parse already reports
        // both, so the text is cut there; a message without that tail is returned whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Checks one map and throws at the first broken rule. Many float ranges are written as !(v
    /// &gt;= low &amp;&amp; v &lt;= high) instead of v &lt; low || v &gt; high: a NaN makes every
    /// such comparison false, so the negated form refuses it where the other would let it through.
    /// </summary>
    sealed class Checker(string file)
    {
        /// <summary>
        /// Only builds the exception; the caller throws it, which lets the compiler see that the
        /// path ends there.
        /// </summary>
        MapDataException Bad(string field, string problem) => new(file, field, problem);

        public void Check(MapData m)
        {
            if (m.Scene is not ("changjing0" or "changjing1" or "changjing2" or "changjing3"))
                throw Bad("scene", $"'{m.Scene}' is not a mission scene (changjing0 to changjing3)");
            OneOf("region", m.Region, MapKinds.Regions);
            if (m.TimeCount < 10 || m.TimeCount > 600) throw Bad("timeCount", $"{m.TimeCount} seconds is outside 10 to 600");
            Entries("clock", m.Clock);
            for (int i = 0; i < m.Clock.Count; i++)
            {
                var c = m.Clock[i];
                if (c.Level is < 1 or > LevelCount) throw Bad($"clock[{i}].level", $"{c.Level} is not a level (1 to {LevelCount})");
                // Levels must rise strictly, so a repeat is refused too: levels 1, 5, 5 fail at
                // clock[2].level.
                if (i > 0 && c.Level <= m.Clock[i - 1].Level) throw Bad($"clock[{i}].level", "clock entries go in rising level order");
                if (c.Seconds < 10 || c.Seconds > 600) throw Bad($"clock[{i}].seconds", $"{c.Seconds} seconds is outside 10 to 600");
            }
            CheckTerrain(m.Terrain);

            if (m.Player == null) throw Bad("player", "is missing");
            // An omitted position keeps its default empty array and is reported as "got 0"; only
            // an explicit null is reported as missing.
            Point("player.position", m.Player.Position);
            OneOf("player.stand", m.Player.Stand, MapKinds.Stands);
            // Height matters only for a tower; for "rise" it is not checked.
            if (m.Player.Stand == "tower" && !(m.Player.Height >= 2 && m.Player.Height <= 60))
                throw Bad("player.height", $"a tower of {Num(m.Player.Height)} units: give 2 to 60");

            if (m.Healthint is < 0 or > 2) throw Bad("healthint", $"{m.Healthint} is not 0, 1 or 2");
            // These five lists are tested together before the first Count or index below, which
            // would otherwise fail on a null list or entry.
            Entries("healthPickups", m.HealthPickups);
            Entries("oilTanks", m.OilTanks);
            Entries("spawnPoints", m.SpawnPoints);
            Entries("structures", m.Structures);
            Entries("props", m.Props);
            // Healthint 0, 1 and 2 need 0, 1 and 3 pickups, so a file with healthint 2 and two
            // pickups is refused. More than needed is fine.
            int needed = m.Healthint switch { 1 => 1, 2 => 3, _ => 0 };
            if (m.HealthPickups.Count < needed)
                throw Bad("healthPickups", $"healthint {m.Healthint} needs at least {needed} pickups, the file has {m.HealthPickups.Count}");
            for (int i = 0; i < m.HealthPickups.Count; i++) Spot($"healthPickups[{i}]", m.HealthPickups[i]);
            for (int i = 0; i < m.OilTanks.Count; i++) Spot($"oilTanks[{i}]", m.OilTanks[i]);

            if (m.SpawnPoints.Count == 0) throw Bad("spawnPoints", "a map needs at least one spawn point");
            for (int i = 0; i < m.SpawnPoints.Count; i++) CheckSpawn($"spawnPoints[{i}]", m.SpawnPoints[i]);
            for (int i = 0; i < m.Structures.Count; i++) CheckStructure($"structures[{i}]", m.Structures[i]);
            for (int i = 0; i < m.Props.Count; i++) CheckProp($"props[{i}]", m.Props[i]);
        }

        /// <summary>
        /// Checks the ground and then each feature, whose kind decides which further fields it must
        /// have: a ridge needs its end point, a shelf its half sizes, and all but the shelf a
        /// radius.
        /// </summary>
        void CheckTerrain(TerrainData t)
        {
            if (t == null) throw Bad("terrain", "is missing");
            if (!(t.Size >= 100 && t.Size <= 4000)) throw Bad("terrain.size", $"{Num(t.Size)} is outside 100 to 4000");
            if (t.Cells is < 8 or > 1000) throw Bad("terrain.cells", $"{t.Cells} is outside 8 to 1000");
            Finite("terrain.baseHeight", t.BaseHeight);
            Finite("terrain.noise", t.Noise);
            if (!(t.NoiseScale > 0)) throw Bad("terrain.noiseScale", "must be above 0");
            if (t.WaterLevel is { } w) Finite("terrain.waterLevel", w);
            Entries("terrain.features", t.Features);
            for (int i = 0; i < t.Features.Count; i++)
            {
                var f = t.Features[i];
                string at = $"terrain.features[{i}]";
                OneOf(at + ".kind", f.Kind, MapKinds.TerrainFeatures);
                Point(at + ".position", f.Position);
                Finite(at + ".height", f.Height);
                if (f.Kind == "ridge") Point(at + ".to", f.To);
                if (f.Kind == "shelf")
                {
                    Point(at + ".extent", f.Extent);
                    // Point has already thrown on a null or wrongly sized array, so both indexes
                    // exist here.
                    if (!(f.Extent![0] > 0 && f.Extent[1] > 0)) throw Bad(at + ".extent", "half sizes must be above 0");
                }
                else if (!(f.Radius > 0)) throw Bad(at + ".radius", "must be above 0");
                if (!(f.Blend >= 0)) throw Bad(at + ".blend", "must be 0 or more");
            }
        }

        // A list written as null, or with a null in it, is refused by name rather than failing later.
        void Entries<T>(string at, List<T>? list) where T : class
        {
            if (list == null) throw Bad(at, "is null; give a list (it may be empty)");
            // Finds the first null entry, so a props list of one object followed by null is
            // reported as "props[1]".
            int i = list.IndexOf(null!);
            if (i >= 0) throw Bad($"{at}[{i}]", "is null");
        }

        /// <summary>
        /// Checks the fields both modes share, then splits: a single-mode point returns early and
        /// may have no groups, while a multi-mode point must have a box and at least one group.
        /// </summary>
        void CheckSpawn(string at, SpawnPointData s)
        {
            Point(at + ".position", s.Position);
            Entries(at + ".itemConfigs", s.ItemConfigs);
            Finite(at + ".rotation", s.Rotation);
            if (s.BeginLevel is < 1 or > LevelCount) throw Bad(at + ".beginLevel", $"{s.BeginLevel} is not a level (1 to {LevelCount})");
            // An endLevel of 0 means no end and skips the test. A single-mode point may not end
            // before it begins, so beginLevel 5 with endLevel 3 is refused; a multi-mode point
            // takes its start from its groups, so its lower bound is 1.
            if (s.EndLevel != 0 && (s.EndLevel < (s.IsMuti ? 1 : s.BeginLevel) || s.EndLevel > LevelCount))
                throw Bad(at + ".endLevel", $"{s.EndLevel} is not a level from the point's first one to {LevelCount}");
            if (!s.IsMuti)
            {
                if (s.ItemConfigs.Count > 0) throw Bad(at + ".itemConfigs", "groups need isMuti true; a single-mode point spawns one enemy from beginLevel");
                return;
            }
            // Tested ahead of Point so that the message can say why the box is needed.
            if (s.Scale == null) throw Bad(at + ".scale", "a multi-mode point needs its box [x, z]");
            Point(at + ".scale", s.Scale);
            if (!(s.Scale[0] >= 1 && s.Scale[1] >= 1 && s.Scale[0] <= 60 && s.Scale[1] <= 60))
                throw Bad(at + ".scale", $"box [{Num(s.Scale[0])}, {Num(s.Scale[1])}] must be 1 to 60 units each way");
            if (s.ItemConfigs.Count == 0) throw Bad(at + ".itemConfigs", "a multi-mode point needs at least one group");
            for (int g = 0; g < s.ItemConfigs.Count; g++)
            {
                var c = s.ItemConfigs[g];
                // Unlike clock entries, groups may come in any level order and may repeat a level.
                if (c.Level is < 1 or > LevelCount) throw Bad($"{at}.itemConfigs[{g}].level", $"{c.Level} is not a level (1 to {LevelCount})");
                if (c.Count is < 1 or > 20) throw Bad($"{at}.itemConfigs[{g}].count", $"{c.Count} is outside 1 to 20");
            }
        }

        /// <summary>
        /// The kind picks the shape rules: linear kinds need an end point and a width or height,
        /// the others a three-number size. A null kind is in neither list and is refused first.
        /// </summary>
        void CheckStructure(string at, StructureData s)
        {
            if (Array.IndexOf(MapKinds.SizedStructures, s.Kind) < 0 && !MapKinds.IsLinear(s.Kind))
                throw Bad(at + ".kind", $"'{s.Kind}' is not a structure ({string.Join(", ", MapKinds.SizedStructures.Concat(MapKinds.LinearStructures))})");
            Point(at + ".position", s.Position);
            Finite(at + ".rotation", s.Rotation);
            // The upper bound is exclusive: 99.5 passes and 100 does not.
            if (!(s.Lift >= 0 && s.Lift < 100)) throw Bad(at + ".lift", $"{Num(s.Lift)} is outside 0 to 100");
            if (s.Base is { } b && !(b > -200 && b < 500)) throw Bad(at + ".base", $"{Num(b)} is outside -200 to 500");
            if (MapKinds.IsLinear(s.Kind))
            {
                Point(at + ".to", s.To);
                // Adds the distances along x and z rather than taking the true length: from [0,
                // 0], an end at [0.04, 0.05] gives 0.09 and is refused, while [0.06, 0.05] gives
                // 0.11 and passes.
                if (MathF.Abs(s.To![0] - s.Position[0]) + MathF.Abs(s.To[1] - s.Position[1]) < 0.1f) throw Bad(at + ".to", "ends where it starts");
                // Roads are measured by width, walls and fences by height. Both default to 0, so
                // leaving out the one that applies is refused.
                if (s.Kind == "road" ? !(s.Width > 0) : !(s.Height > 0))
                    throw Bad(at + (s.Kind == "road" ? ".width" : ".height"), "must be above 0");
            }
            else
            {
                if (s.Size == null) throw Bad(at + ".size", $"a {s.Kind} needs its size [width, height, depth]");
                if (s.Size.Length != 3) throw Bad(at + ".size", $"needs 3 numbers [width, height, depth], got {s.Size.Length}");
                for (int k = 0; k < 3; k++)
                    if (!(s.Size[k] > 0 && s.Size[k] < 500)) throw Bad(at + ".size", $"{Num(s.Size[k])} is not a size above 0 and below 500");
            }
            if (s.Roof != null && s.Roof is not ("gable" or "flat")) throw Bad(at + ".roof", $"'{s.Roof}' is not gable or flat");
            Colour(at + ".color", s.Color);
        }

        void CheckProp(string at, PropData p)
        {
            OneOf(at + ".kind", p.Kind, MapKinds.Props);
            Point(at + ".position", p.Position);
            Finite(at + ".rotation", p.Rotation);
            if (!(p.Scale > 0.05f && p.Scale < 20)) throw Bad(at + ".scale", $"{Num(p.Scale)} is outside 0.05 to 20");
            if (p.Variant is < 0 or > 9) throw Bad(at + ".variant", $"{p.Variant} is outside 0 to 9");
            Colour(at + ".color", p.Color);
        }

        void Spot(string at, SpotData s)
        {
            Point(at + ".position", s.Position);
            if (!(s.Lift >= 0 && s.Lift < 50)) throw Bad(at + ".lift", $"{Num(s.Lift)} is outside 0 to 50");
        }

        /// <summary>
        /// Checks any pair of numbers: positions, end points, a shelf's half sizes and a spawn box.
        /// Null and length are tested first so that the indexing below cannot fail.
        /// </summary>
        void Point(string at, float[]? p)
        {
            if (p == null) throw Bad(at, "is missing; give [x, z]");
            if (p.Length != 2) throw Bad(at, $"needs 2 numbers [x, z], got {p.Length}");
            // A NaN would slip past the 5000 limit, because NaN > 5000 is false; the finite test
            // catches it.
            if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]) || MathF.Abs(p[0]) > 5000 || MathF.Abs(p[1]) > 5000)
                throw Bad(at, "numbers must be finite and within 5000 of the centre");
        }

        void Finite(string at, float v)
        {
            if (!float.IsFinite(v)) throw Bad(at, "must be a finite number");
        }

        /// <summary>
        /// The comparison is exact, including case, so "Town" is not "town".
        /// </summary>
        void OneOf(string at, string? value, string[] allowed)
        {
            if (value == null || Array.IndexOf(allowed, value) < 0)
                throw Bad(at, $"'{value}' is not one of {string.Join(", ", allowed)}");
        }

        /// <summary>
        /// Parses the colour only to see whether it parses; the result is dropped, and the parser's
        /// message is passed on under the field's name. Null means no colour was given and is
        /// accepted.
        /// </summary>
        void Colour(string at, string? hex)
        {
            if (hex == null) return;
            try { Engine.Color.FromHex(hex); }
            catch (FormatException e) { throw Bad(at, e.Message); }
        }

        /// <summary>
        /// Prints 0.5 as "0.5" under any system culture, the way the number is written in the JSON.
        /// </summary>
        static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
