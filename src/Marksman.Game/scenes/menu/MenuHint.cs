using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The line at the bottom of the menu that says what the play button will do next.</summary>
public sealed class MenuHint : Component
{
    public MenuManager? menu;
    public UiText? label;
    public string openMapKey = "HintOpenMap";
    public string pickLevelKey = "HintPickLevel";

    bool? showing;

    // A new language picked while the menu shows: say the line again in it.
    protected override void OnEnable() => Localization.onLocalize += Relabel;
    protected override void OnDisable() => Localization.onLocalize -= Relabel;
    void Relabel() => showing = null;

    protected override void OnLateUpdate()
    {
        if (menu == null || label == null) return;
        bool onMap = menu.IsmapClick;
        if (showing == onMap) return;
        showing = onMap;
        var key = onMap ? pickLevelKey : openMapKey;
        var text = Localization.Get(key, warnIfMissing: false);
        if (!string.IsNullOrEmpty(text) && text != key) label.Text = text;
        else label.Text = onMap ? "Pick an open level, then press PLAY to start." : "Press PLAY to choose a region and a level.";
    }
}
