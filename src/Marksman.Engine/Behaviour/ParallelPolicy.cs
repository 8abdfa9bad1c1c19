namespace Marksman.Engine;

/// <summary>How many children of a <see cref="Parallel"/> must reach a result for the whole to take it.</summary>
public enum ParallelPolicy { RequireOne, RequireAll }
