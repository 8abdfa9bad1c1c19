namespace Marksman.Engine;

/// <summary>What a behaviour-tree node reports after a tick.</summary>
public enum NodeStatus { Success, Failure, Running }
