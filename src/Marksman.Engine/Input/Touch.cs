using System.Numerics;

namespace Marksman.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen, in screen pixels.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
