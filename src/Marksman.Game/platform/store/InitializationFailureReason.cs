namespace Marksman.Game;

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason
{
    /// <summary>Purchasing is switched off on this device or account.</summary>
    PurchasingUnavailable,
    /// <summary>None of the requested products is known to the store.</summary>
    NoProductsAvailable,
    /// <summary>The store does not know this app.</summary>
    AppNotKnown,
}
