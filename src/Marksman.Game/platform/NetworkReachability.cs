using System.Net.NetworkInformation;

namespace Marksman.Game;

/// <summary>Reachability as the operating system reports it (any interface up), unless forced for a run or a test.</summary>
public sealed class NetworkReachability : INetworkReachability
{
    /// <summary>Forces the answer; null asks the operating system.</summary>
    public bool? Forced { get; set; }

    public bool IsInternetReachable => Forced ?? Probe();

    static bool Probe()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}
