namespace Marksman.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (depends on mass).</summary>
    Force,
    /// <summary>Metres per second squared over the next physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (depends on mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}
