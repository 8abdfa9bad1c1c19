/*
 * Checks that GameDataCheck.Problem returns null for well-formed game data and otherwise a message
 * naming the file, the path to the record and field, and the fault. Damaged cases are made by
 * replacing one fragment of Good, so they depend on its exact spelling and spacing.
 */
namespace Marksman.Game.Tests.Shop;

public class GameDataCheckTests
{
    /// <summary>
    /// The references resolve in a chain: w1 names w1_mz, which names w1_mz_lv0.
    /// </summary>
    const string Good = """
    { "Weapon": { "w1": { "Owend": true, "Id": 1, "Cost": 0, "Name": "Scout", "WeaponComponents": ["w1_mz"] } },
      "WeaponComponent": { "w1_mz": { "CanUpgrade": true, "Id": 0, "WeaponAttrs": ["w1_mz_lv0"] } },
      "WeaponAttribute": { "w1_mz_lv0": { "Bought": true, "Power": 2, "Price": 100 } } }
    """;

    [Fact]
    public void A_sound_file_has_no_problem() => Assert.Null(GameDataCheck.Problem(Good, "GameData.json"));

    /// <summary>
    /// In the Stab case Power is null yet goes unreported, so null passes as a number. The "x" key
    /// takes over the old records to keep that text valid JSON.
    /// </summary>
    [Theory]
    [InlineData("\"Id\": 1,", "\"Id\": 1.5,", "GameData.json: Weapon.w1.Id: 1.5 is not a whole number")]
    [InlineData("\"Cost\": 0", "\"Cost\": \"free\"", "GameData.json: Weapon.w1.Cost: \"free\" is not a finite number")]
    [InlineData("\"Owend\": true", "\"Owend\": 1", "GameData.json: Weapon.w1.Owend: 1 is not true or false")]
    [InlineData("[\"w1_mz\"]", "[\"w1_zz\"]", "GameData.json: Weapon.w1.WeaponComponents[0]: 'w1_zz' is not a record of the file")]
    [InlineData("\"Power\": 2", "\"Power\": null, \"Stab\": []", "GameData.json: WeaponAttribute.w1_mz_lv0.Stab: [] is not a finite number")]
    [InlineData("\"Weapon\": {", "\"Weapon\": [], \"x\": {", "GameData.json: Weapon: is not a table of records")]
    [InlineData("\"Scout\"", "\"Scout", "GameData.json: line 1: ")]
    public void A_damaged_file_is_named_by_its_record_and_field(string part, string broken, string expected)
    {
        // Replace returns the text unchanged when the fragment is absent, so a changed Good is
        // caught here first.
        Assert.Contains(part, Good);

        var problem = GameDataCheck.Problem(Good.Replace(part, broken), "GameData.json");

        Assert.NotNull(problem);
        Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void A_missing_file_or_a_list_at_the_top_is_named()
    {
        Assert.Equal("GameData.json: is missing", GameDataCheck.Problem(null, "GameData.json"));
        Assert.Equal("GameData.json: (top): is not a table of schemas", GameDataCheck.Problem("[]", "GameData.json"));
    }
}
