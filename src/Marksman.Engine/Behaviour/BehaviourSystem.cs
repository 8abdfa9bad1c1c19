namespace Marksman.Engine;

/// <summary>A world's behaviour-tree state; each world (each test) has its own.</summary>
public sealed class BehaviourSystem
{
    public GlobalVariables Globals { get; } = new();
}
