namespace Marksman.Game;

/// <summary>What a part of a model does besides being drawn.</summary>
[Flags]
public enum PartRole
{
    /// <summary>Drawn only (trim, windows, wires): nothing stops at it.</summary>
    None = 0,
    /// <summary>Has a collider: bullets stop at it.</summary>
    Solid = 1,
    /// <summary>Hides what is behind it from the eye, even without a collider (foliage).</summary>
    Opaque = 2,
    /// <summary>Its top can be stood on (flat roofs, platforms, container tops).</summary>
    Walkable = 4,
    /// <summary>Low cover an enemy can stand behind.</summary>
    Cover = 8,
    /// <summary>Not drawn (a collider filling out a shape drawn in pieces).</summary>
    Hidden = 16,
}
