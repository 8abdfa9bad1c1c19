namespace Marksman.Game;

public interface INetworkReachability
{
    /// <summary>False when the platform reports the internet as not reachable.</summary>
    bool IsInternetReachable { get; }
}
