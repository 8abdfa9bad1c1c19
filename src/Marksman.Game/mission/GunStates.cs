namespace Marksman.Game;

/// <summary>The values of <see cref="Gun.gunState"/> by name (the field stays an int, as the rest of the game knows it).</summary>
public static class GunStates
{
    public const int Ready = 0;
    /// <summary>Cooling after a bolt-action shot.</summary>
    public const int Cooling = 1;
    public const int WorkingBolt = 2;
    public const int ReloadRequested = 3;
    public const int Reloading = 4;
    /// <summary>Nothing left to load: firing only clicks.</summary>
    public const int Empty = 5;
}
