namespace Marksman.Engine;

/// <summary>How many samples a window pixel takes of the scene.</summary>
public enum Antialiasing
{
    /// <summary>Off on a software GL renderer (it pays for every sample on the CPU), 4× otherwise.</summary>
    Auto,
    Off,
    X2,
    X4,
}
