namespace Marksman.Game;

/// <summary>
/// The desktop store's listing and behaviour: which products it sells at what price, how long it
/// takes to start and to answer, how a purchase is answered, and the key its receipts are signed with.
/// </summary>
public sealed class StoreSettings
{
    /// <summary>The store's listing; the game's thirteen products by default.</summary>
    public List<StoreProductInfo> Products { get; set; } =
    [
        new("com.gun.gak12", "GAK-12 rifle", 1.99m),
        new("com.gun.agant", "Agent rifle", 2.49m),
        new("com.no.ads", "Remove ads", 2.99m),
        new("com.gun.middlebullet", "100 bullets", 0.99m),
        new("com.time.add", "Time bonus pack", 0.99m),
        new("com.medikit.add", "Medikit pack", 0.99m),
        new("com.gun.98k", "Kar 98k rifle", 2.99m),
        new("com.gun.mosinka", "Mosin rifle", 3.49m),
        new("com.gun.m40a6", "M40A6 rifle", 3.99m),
        new("com.gun.dtsrs", "SRS Covert rifle", 4.99m),
        new("com.gun.t5000", "T-5000 rifle", 5.99m),
        new("com.upgrade.dtsrs", "SRS Covert semi-auto upgrade", 1.99m),
        new("com.upgrade.t5000", "T-5000 semi-auto upgrade", 1.99m),
    ];

    /// <summary>False makes the store refuse to start (purchasing switched off on the device).</summary>
    public bool Available { get; set; } = true;

    /// <summary>Real seconds the store takes to start once asked (and once the network is there).</summary>
    public float InitializeSeconds { get; set; } = 1f;

    /// <summary>Who answers a purchase: the player in the dialog, or an automatic answer.</summary>
    public StoreAnswer Answer { get; set; } = StoreAnswer.Ask;

    /// <summary>Real seconds the dialog stays up before an automatic answer is given.</summary>
    public float AutoAnswerSeconds { get; set; } = 1f;

    /// <summary>Real seconds between the player's "Buy" and the store's answer.</summary>
    public float ProcessingSeconds { get; set; } = 0.4f;

    /// <summary>
    /// The RSA private key (PEM) that signs receipts. Empty: a fresh key is made for the run, and its
    /// public half is offered by the store for a validator to trust.
    /// </summary>
    public string SigningKeyPem { get; set; } = "";

    public StoreProductInfo? Find(string id) => Products.Find(p => p.Id == id);

    /// <summary>Reads an answer name as a command line gives it: ask, succeed, cancel or fail.</summary>
    public static bool TryParseAnswer(string? text, out StoreAnswer answer)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "ask": answer = StoreAnswer.Ask; return true;
            case "succeed": answer = StoreAnswer.Succeed; return true;
            case "cancel": answer = StoreAnswer.Cancel; return true;
            case "fail": answer = StoreAnswer.Fail; return true;
            default: answer = StoreAnswer.Ask; return false;
        }
    }
}
