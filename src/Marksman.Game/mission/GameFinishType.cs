namespace Marksman.Game;

/// <summary>How a mission ended.</summary>
public enum GameFinishType
{
    Completed = 0,
    Failed = 1,
    TimeUp = 2,
}
