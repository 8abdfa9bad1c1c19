namespace Marksman.Game;

/// <summary>State of a mission.</summary>
public enum GameStatu
{
    Init = 0,
    Paused = 1,
    InGame = 2,
    Failed = 3,
    Completed = 4,
}
