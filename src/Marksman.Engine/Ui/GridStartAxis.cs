namespace Marksman.Engine;

/// <summary>Whether a grid fills a row (Horizontal) or a column (Vertical) before the next.</summary>
public enum GridStartAxis { Horizontal, Vertical }
