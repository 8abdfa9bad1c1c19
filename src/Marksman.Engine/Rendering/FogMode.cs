namespace Marksman.Engine;

public enum FogMode
{
    /// <summary>Fades in between the start and end distances.</summary>
    Linear,
    /// <summary>1 - e^(-density * distance).</summary>
    Exponential,
    /// <summary>1 - e^(-(density * distance)^2).</summary>
    ExponentialSquared,
}
