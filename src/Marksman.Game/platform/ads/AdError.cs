namespace Marksman.Game;

/// <summary>A failure reported by the ad network: its code and a description for the log.</summary>
public sealed record AdError(int Code, string Description)
{
    public static readonly AdError NoFill = new(509, "No ads to show");
    public static readonly AdError NoInternet = new(520, "No internet connection");
    public static readonly AdError NotInitialized = new(508, "Init failure of the mediation network");
    public static readonly AdError NotReady = new(1022, "Show called while no ad is ready");

    public override string ToString() => $"code: {Code}, description: {Description}";
}
