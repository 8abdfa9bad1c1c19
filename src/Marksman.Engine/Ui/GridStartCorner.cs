namespace Marksman.Engine;

/// <summary>The corner the first cell of a grid goes into.</summary>
public enum GridStartCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
