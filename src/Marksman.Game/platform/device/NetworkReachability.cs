namespace Marksman.Game;

/// <summary>
/// Reachability on the desktop: connected unless the run says it is offline (the setting, or the
/// executable's --offline). The answer is read on every call, so a test or the host can cut the
/// network and bring it back while the game runs.
/// </summary>
public sealed class NetworkReachability : INetworkReachability
{
    /// <summary>True takes the internet away from every service that asks.</summary>
    public bool Offline { get; set; }

    public bool IsInternetReachable => !Offline;
}
