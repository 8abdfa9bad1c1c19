/*
 * Checks how language and country are read from the locale variables, which come in through a
 * lookup function so that the machine's own environment plays no part.
 */
namespace Marksman.Game.Tests.Core;

public class SystemLanguageDetectorTests
{
    /// <summary>
    /// An empty value counts as unset, so the third case goes on to LANG. "C" is a set value
    /// meaning English, so it wins over the German LANG.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", null, "de_DE.UTF-8", "French")]
    [InlineData(null, "es_ES.UTF-8", "de_DE.UTF-8", "Spanish")]
    [InlineData("", "", "pt_BR.UTF-8", "Portuguese")]
    [InlineData(null, null, "it", "Italian")]
    [InlineData("C", null, "de_DE.UTF-8", "English")]
    [InlineData(null, null, "C.UTF-8", "English")]
    [InlineData(null, null, "xx_YY", "Unknown")]
    [InlineData(null, null, null, "Unknown")]
    public void The_first_set_of_LC_ALL_LC_MESSAGES_and_LANG_names_the_language(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguageDetector.Detect(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Encoding and "@" suffixes are dropped and lower case is raised, so "de-de@euro" gives DE;
    /// the numeric area 001 is not taken as a country.
    /// </summary>
    [Theory]
    [InlineData("en_GB.UTF-8", "GB")]
    [InlineData("pt_BR", "BR")]
    [InlineData("de-de@euro", "DE")]
    [InlineData("C.UTF-8", null)]
    [InlineData("it", null)]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("en_001", null)]
    public void The_locale_gives_the_country_when_it_names_one(string lang, string? expected) =>
        Assert.Equal(expected, SystemLanguageDetector.Region(name => name == "LANG" ? lang : null));
}
