using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

public static class GameUtility
{
    /// <summary>
    /// The node at <paramref name="childName"/> (a name or path) directly below the parent, or else
    /// the first match of the same rule searching each child in order, depth first; null if none.
    /// </summary>
    public static Transform? FindDeepChild(Transform? parent, string childName)
    {
        if (parent == null || string.IsNullOrEmpty(childName)) return null;
        var direct = parent.Find(childName);
        if (direct != null) return direct;
        foreach (var child in parent.Children)
        {
            var found = FindDeepChild(child, childName);
            if (found != null) return found;
        }
        return null;
    }

    public static T? FindDeepChild<T>(Transform? parent, string childName) where T : class =>
        FindDeepChild(parent, childName)?.GameObject.GetComponent<T>();

    /// <summary>A sprite covering the whole picture, pivot at its bottom-left corner.</summary>
    public static SpriteFrame TextureToSprite(Sprite texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new SpriteFrame(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0, 1));
    }
}
