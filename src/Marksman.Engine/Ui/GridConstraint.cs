namespace Marksman.Engine;

/// <summary>Flexible fits as many columns and rows as the rectangle holds; the others fix one count.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
