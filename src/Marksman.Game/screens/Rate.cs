/*
 * Sends the player to a store page by handing the platform one address, StorePrefix followed by
 * bundleId, when OnRateClicked runs.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>Opens the game's page in the store.</summary>
public sealed class Rate : Component
{
    public const string StorePrefix = "market://details?id=";

    public string bundleId = "";
    public string iOSId = "";

    public void OnRateClicked() => GamePlatform.Of(World).Application.OpenURL(StorePrefix + bundleId);
}
#pragma warning restore IDE1006
