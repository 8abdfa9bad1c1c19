namespace Marksman.Game;

/// <summary>Direction of a page flip on the level map.</summary>
public enum MoveMode
{
    /// <summary>To the next page.</summary>
    RightToLeft = 0,
    /// <summary>To the previous page.</summary>
    LeftToRight = 1,
}
