namespace Marksman.Engine;

public enum NavigationPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends as near to it as the ground allows.</summary>
    Partial,
    /// <summary>No path (the agent stands nowhere walkable).</summary>
    Invalid,
}
