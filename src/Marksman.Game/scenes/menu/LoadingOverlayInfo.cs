/*
 * Refreshes the overlay's picture, title and status from GameValue whenever the component is
 * enabled, so the map id and level must be set before the overlay opens. Unset UI fields are
 * skipped.
 */
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Fills the loading overlay with the chosen region's picture and name and the level, each time it opens.</summary>
public sealed class LoadingOverlayInfo : Component
{
    public UiImage? picture;
    public UiText? title;
    public UiText? status;
    public Sprite[] pictures = [];
    public string[] regionNames = [];

    protected override void OnEnable()
    {
        int map = GameValue.mapId;
        // Map ids start at 1 and the arrays at 0, so map 3 shows pictures[2]. An id out of range
        // leaves the previous picture.
        if (picture != null && map >= 1 && map <= pictures.Length) picture.Sprite = pictures[map - 1];
        if (title != null)
        {
            var region = map >= 1 && map <= regionNames.Length ? regionNames[map - 1] : "";
            var level = Localization.Get("Level", warnIfMissing: false);
            if (string.IsNullOrEmpty(level)) level = "Level";
            title.Text = string.Format(CultureInfo.InvariantCulture, "{0}  —  {1} {2}", region, level, GameValue.level);
        }
        if (status != null)
        {
            var loading = Localization.Get("Loading", warnIfMissing: false);
            status.Text = string.IsNullOrEmpty(loading) ? "Loading" : loading;
        }
    }
}
