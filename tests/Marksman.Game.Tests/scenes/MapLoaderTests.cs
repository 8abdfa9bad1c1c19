/*
 * Checks that the map loader turns good JSON into a map and refuses bad JSON with a
 * MapDataException that names the file. One valid text, Good, is the base: tests swap a fragment
 * of it for a broken one, pass the result to MapLoader.Parse with a file name, and read the
 * exception's File and Message. MapLoader.Load, which takes a path, and MapLoader.LoadMap, which
 * takes a map number, are tried on a missing file and on the shipped maps. An edit to Good must
 * keep the fragments that the replacements search for, spacing included.
 */
namespace Marksman.Game.Tests.Scenes;

public class MapLoaderTests
{
    // A small map that loads; each bad case below breaks one thing in it.
    const string Good = """
    {
      "scene": "changjing0", "region": "town",
      "terrain": { "size": 400, "cells": 40 },
      "player": { "position": [0, 100], "stand": "tower", "height": 10 },
      "healthint": 1,
      "healthPickups": [ { "position": [0, 50], "lift": 1 } ],
      "spawnPoints": [
        { "name": "a", "position": [0, 40], "beginLevel": 1 },
        { "name": "b", "position": [10, 20], "isMuti": true, "scale": [4, 2], "itemConfigs": [ { "level": 5, "count": 2 } ] }
      ],
      "structures": [ { "kind": "house", "position": [20, 0], "size": [8, 6, 8] } ],
      "props": [ { "kind": "tree", "position": [-20, 0] } ]
    }
    """;

    [Fact]
    public void A_good_map_loads_with_its_fields()
    {
        var map = MapLoader.Parse(Good, "good.json");

        Assert.Equal("changjing0", map.Scene);
        // Good sets no timeCount, so 70 is what the loader fills in when the field is absent.
        Assert.Equal(70, map.TimeCount);
        Assert.Equal(2, map.SpawnPoints.Count);
        Assert.True(map.SpawnPoints[1].IsMuti);
        Assert.Equal(2, map.SpawnPoints[1].ItemConfigs[0].Count);
        Assert.Equal("good.json", map.SourceFile);
    }

    /// <summary>
    /// Each row gives a fragment of Good, its broken replacement, and the text the message must
    /// hold. List entries are named by zero-based index, so the second clock entry, which repeats
    /// level 5, is reported as clock[1].level. The blame can fall on a field other than the edited
    /// one: healthint 2 is refused under healthPickups, because Good lists a single pickup.
    /// </summary>
    [Theory]
    [InlineData("\"beginLevel\": 1 }", "\"beginLevel\": 41 }", "spawnPoints[0].beginLevel")]
    [InlineData("\"beginLevel\": 1 }", "\"beginLevel\": 5, \"endLevel\": 4 }", "spawnPoints[0].endLevel")]
    [InlineData("\"region\": \"town\",", "\"region\": \"town\", \"clock\": [ { \"level\": 5, \"seconds\": 60 }, { \"level\": 5, \"seconds\": 50 } ],", "clock[1].level")]
    [InlineData("\"region\": \"town\",", "\"region\": \"town\", \"clock\": [ { \"level\": 2, \"seconds\": 5 } ],", "clock[0].seconds")]
    [InlineData("\"position\": [0, 40]", "\"position\": [0, 0, 40]", "spawnPoints[0].position")]
    [InlineData("\"isMuti\": true, \"scale\": [4, 2],", "\"isMuti\": true,", "spawnPoints[1].scale")]
    [InlineData("{ \"level\": 5, \"count\": 2 }", "{ \"level\": 5, \"count\": 0 }", "spawnPoints[1].itemConfigs[0].count")]
    [InlineData("\"isMuti\": true,", "\"isMuti\": \"yes\",", "spawnPoints[1].isMuti")]
    [InlineData("\"beginLevel\": 1 }", "\"beginLeve\": 1 }", "beginLeve")]
    [InlineData("\"healthint\": 1", "\"healthint\": 2", "healthPickups")]
    [InlineData("\"kind\": \"house\"", "\"kind\": \"castle\"", "structures[0].kind")]
    [InlineData("\"size\": [8, 6, 8]", "\"size\": [8, 6]", "structures[0].size")]
    [InlineData("\"kind\": \"tree\"", "\"kind\": \"tree\", \"color\": \"green\"", "props[0].color")]
    [InlineData("\"region\": \"town\"", "\"region\": \"moon\"", "region")]
    [InlineData("\"stand\": \"tower\", \"height\": 10", "\"stand\": \"tower\"", "player.height")]
    public void A_bad_field_is_refused_naming_the_file_and_the_field(string part, string broken, string field)
    {
        // Replace returns the text unchanged when it finds no match. Without this check, a row
        // made stale by an edit to Good would parse cleanly and fail further down with a
        // misleading "no exception" result.
        Assert.Contains(part, Good);
        var json = Good.Replace(part, broken);

        var e = Assert.Throws<MapDataException>(() => MapLoader.Parse(json, "bad.json"));

        Assert.Equal("bad.json", e.File);
        Assert.Contains(field, e.Message);
        Assert.StartsWith("bad.json: ", e.Message);
    }

    /// <summary>
    /// The first value is a label for the test report, the second the text to parse. The two cell
    /// counts differ in kind: 2000000000 still fits a 32-bit int, so it has to be refused for its
    /// size, while 99999999999 does not fit at all. Nothing here confirms that a Replace found its
    /// fragment; a stale one leaves valid JSON, which shows up as a missing exception in the test
    /// below.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "truncated", Good[..(Good.Length / 2)] },
        { "null", "null" },
        { "a list at the top", "[1, 2]" },
        { "a number at the top", "7" },
        { "a wrong type", Good.Replace("\"cells\": 40", "\"cells\": \"many\"") },
        { "a negative clock", Good.Replace("\"region\": \"town\",", "\"region\": \"town\", \"timeCount\": -70,") },
        { "a huge cell count", Good.Replace("\"cells\": 40", "\"cells\": 2000000000") },
        { "a cell count past 32 bits", Good.Replace("\"cells\": 40", "\"cells\": 99999999999") },
        { "NaN", Good.Replace("\"size\": 400", "\"size\": NaN") },
        { "NaN as text", Good.Replace("\"size\": 400", "\"size\": \"NaN\"") },
        { "nesting 5000 deep", Good.Replace("\"healthint\": 1,", "\"healthint\": 1, \"x\": " + new string('[', 5000) + new string(']', 5000) + ",") },
        { "a misspelt field", Good.Replace("\"healthint\"", "\"healthInt\"") },
        { "a null list", Good.Replace("\"props\": [ { \"kind\": \"tree\", \"position\": [-20, 0] } ]", "\"props\": null") },
        { "a null entry", Good.Replace("\"props\": [ { \"kind\": \"tree\", \"position\": [-20, 0] } ]", "\"props\": [null]") },
        { "a null spawn point", Good.Replace("\"spawnPoints\": [", "\"spawnPoints\": [null, ") },
        { "a null terrain", Good.Replace("\"terrain\": { \"size\": 400, \"cells\": 40 }", "\"terrain\": null") },
        { "a null player", Good.Replace("\"player\": { \"position\": [0, 100], \"stand\": \"tower\", \"height\": 10 }", "\"player\": null") },
        { "null features", Good.Replace("\"cells\": 40", "\"cells\": 40, \"features\": [null]") },
        { "null groups", Good.Replace("\"itemConfigs\": [ { \"level\": 5, \"count\": 2 } ]", "\"itemConfigs\": [null]") },
        { "an empty file", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_with_a_message_naming_the_file_never_another_exception(string damage, string json)
    {
        // Record.Exception catches whatever is thrown and gives null when nothing is, so a stray
        // parser or null-reference exception reaches the type check below, which accepts exactly
        // MapDataException.
        var e = Record.Exception(() => MapLoader.Parse(json, "map1.json"));

        var refused = Assert.IsType<MapDataException>(e);
        Assert.StartsWith("map1.json: ", refused.Message);
        Assert.DoesNotContain("\n", refused.Message);
        // The limit keeps the input from being echoed back: the deep nesting case alone holds
        // 10,000 brackets. The label is printed because the message may not show which damage was
        // done.
        Assert.True(refused.Message.Length < 300, $"{damage}: {refused.Message}");
    }

    [Fact]
    public void A_negative_clock_is_named_with_its_range()
    {
        var json = Good.Replace("\"region\": \"town\",", "\"region\": \"town\", \"timeCount\": -70,");

        var e = Assert.Throws<MapDataException>(() => MapLoader.Parse(json, "map1.json"));

        // The whole text is compared, so a change to the wording or to the 10 to 600 range has to
        // be made here too.
        Assert.Equal("map1.json: timeCount: -70 seconds is outside 10 to 600", e.Message);
    }

    [Fact]
    public void Broken_json_names_the_line()
    {
        // The doubled comma breaks the JSON syntax itself, so there is no field to name and the
        // message has to point to a line instead.
        var json = Good.Replace("\"healthint\": 1,", "\"healthint\": 1,,");

        var e = Assert.Throws<MapDataException>(() => MapLoader.Parse(json, "bad.json"));

        // Any line number passes; the test does not pin down which one is reported.
        Assert.Matches(@"line \d+", e.Message);
    }

    [Fact]
    public void A_missing_file_says_it_cannot_be_read()
    {
        // The fresh GUID gives a path that no earlier or parallel run can have created.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-map-{Guid.NewGuid():N}.json");

        var e = Assert.Throws<MapDataException>(() => MapLoader.Load(path));

        Assert.Contains("cannot be read", e.Message);
        // File carries the bare file name, not the full path that was passed in.
        Assert.Equal(Path.GetFileName(path), e.File);
    }

    /// <summary>
    /// Map numbers start at 1 but scene names count from 0, so map 1 is changjing0 and map 4 is
    /// changjing3.
    /// </summary>
    [Theory]
    [InlineData(1, "changjing0", "town")]
    [InlineData(2, "changjing1", "desert")]
    [InlineData(3, "changjing2", "snow")]
    [InlineData(4, "changjing3", "harbour")]
    public void Every_shipped_map_loads_for_its_scene(int mapId, string scene, string region)
    {
        var map = MapLoader.LoadMap(mapId);

        Assert.Equal(scene, map.Scene);
        Assert.Equal(region, map.Region);
    }
}
