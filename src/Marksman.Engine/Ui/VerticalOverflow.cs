namespace Marksman.Engine;

/// <summary>Truncate drops lines that do not fit the rectangle's height; Overflow draws them anyway.</summary>
public enum VerticalOverflow { Truncate, Overflow }
