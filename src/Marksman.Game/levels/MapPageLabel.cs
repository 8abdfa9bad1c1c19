/*
 * Polls the level map's page index in the late update and rewrites the label only when that index
 * changes.
 */
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Names the page the level map shows, with its number ("Snow pass  3 / 4").</summary>
public sealed class MapPageLabel : Component
{
    public Levels? levels;
    public UiText? label;
    public string[] names = [];

    /// <summary>
    /// Starts at -1 so that page index 0 still counts as a change and gets written.
    /// </summary>
    int shown = -1;

    protected override void OnLateUpdate()
    {
        if (levels == null || label == null) return;
        int index = levels.currentMapIndex;
        if (index == shown) return;
        shown = index;
        int count = Math.Max(levels.mapLength, names.Length);
        // An index beyond the names still shows its number, after a blank name.
        string name = index >= 0 && index < names.Length ? names[index] : "";
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0}   {1} / {2}", name, index + 1, count);
    }
}
