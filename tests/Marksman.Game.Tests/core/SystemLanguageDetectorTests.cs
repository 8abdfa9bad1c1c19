namespace Marksman.Game.Tests.Core;

public class SystemLanguageDetectorTests
{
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
}
