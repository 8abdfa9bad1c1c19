namespace Marksman.Engine;

/// <summary>Wrap breaks lines at the rectangle's width; Overflow lets them run past it.</summary>
public enum HorizontalOverflow { Wrap, Overflow }
