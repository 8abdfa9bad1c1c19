using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>
/// Picks the language at start: the device's, when the game is translated into it, else English;
/// a language the player picked on the options page wins over both.
/// </summary>
public sealed class InitLanuages : Component
{
    /// <summary>Device languages the game is translated into (authored with the scene).</summary>
    public List<string> _localizationedLanuages = [Localization.DefaultLanguage];

    protected override void OnCreate() => ApplyMainLanguage();

    public void ApplyMainLanguage()
    {
        var device = GamePlatform.Of(World).Device.SystemLanguage;
        Log.Debug($"Device language: {device}");
        var chosen = _localizationedLanuages.Contains(device) ? device : Localization.DefaultLanguage;
        var picked = DesktopOptions.ChosenLanguage;
        if (picked.Length > 0 && Localization.knownLanguages.Contains(picked)) chosen = picked;
        Localization.language = chosen;
    }
}
#pragma warning restore IDE1006
