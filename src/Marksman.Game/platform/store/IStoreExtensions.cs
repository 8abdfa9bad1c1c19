namespace Marksman.Game;

/// <summary>Store-specific extras handed over at start-up; the game uses none of them.</summary>
public interface IStoreExtensions
{
    /// <summary>The name of the store behind the service ("GooglePlay").</summary>
    string StoreName { get; }
}
