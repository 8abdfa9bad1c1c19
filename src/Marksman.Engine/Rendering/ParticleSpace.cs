namespace Marksman.Engine;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (smoke, sparks).</summary>
    World,
    /// <summary>Particles move with the emitter (a muzzle flash on a moving gun).</summary>
    Local,
}
