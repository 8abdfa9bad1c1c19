namespace Marksman.Game;

/// <summary>One thing the demo bought: the shop entry, how it was paid ("coins" or "store") and the price as paid.</summary>
public sealed record DemoPurchase(string Item, string PaidWith, string Price);
