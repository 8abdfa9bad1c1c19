/*
 * Picks a soldier's four colours by region name; being a record, a look compares by its colours,
 * which lets SoldierModels use it as the key of its mesh caches.
 */
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The colours a region dresses its soldiers in.</summary>
public sealed record SoldierLook(Color Uniform, Color Vest, Color Helmet, Color Skin)
{
    /// <summary>
    /// Names match exactly, case included; anything else, even null, gets the last, green set.
    /// </summary>
    public static SoldierLook Of(string region) => region switch
    {
        "desert" => new(Color.FromHex("#a58d66"), Color.FromHex("#74613f"), Color.FromHex("#8f7a58"), Color.FromHex("#b98a64")),
        "snow" => new(Color.FromHex("#c9ccc8"), Color.FromHex("#7e857f"), Color.FromHex("#e2e4e1"), Color.FromHex("#d6a889")),
        "harbour" => new(Color.FromHex("#2f3540"), Color.FromHex("#1d2127"), Color.FromHex("#272c33"), Color.FromHex("#c99a76")),
        _ => new(Color.FromHex("#58623f"), Color.FromHex("#3c432f"), Color.FromHex("#4a5238"), Color.FromHex("#d2a27e")),
    };
}
