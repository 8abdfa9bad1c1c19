namespace Marksman.Game;

/// <summary>The game's answer to a delivered purchase: finished now, or kept open to be delivered again at the next start.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
