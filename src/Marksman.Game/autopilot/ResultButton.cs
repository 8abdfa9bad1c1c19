namespace Marksman.Game;

/// <summary>Which of the result panel's buttons the pilot presses when a mission is over.</summary>
public enum ResultButton
{
    /// <summary>Leave the panel up.</summary>
    None,
    /// <summary>On to the next level; after a failed mission (no next button) the level is replayed.</summary>
    Next,
    Replay,
    Menu,
}
