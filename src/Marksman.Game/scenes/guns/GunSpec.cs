namespace Marksman.Game;

/// <summary>How one of the player's guns handles: what the mission's gun and its bullets are set to.</summary>
public sealed record GunSpec
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    /// <summary>Seconds between shots at the least.</summary>
    public required float FireRate { get; init; }
    public required int ClipSize { get; init; }
    /// <summary>Fields of view of the scope's steps, widest first.</summary>
    public required float[] ZoomSteps { get; init; }
    public required int Damage { get; init; }
    public required bool SemiAuto { get; init; }
    /// <summary>The bullet falls under gravity on its way (aim a little high far off).</summary>
    public required bool BulletDrop { get; init; }
    public float MuzzleVelocity { get; init; } = 790;
    public float KickPower { get; init; } = 4;
    public float CooldownTime { get; init; } = 0.6f;
    /// <summary>Field of view at the scope slider's zero.</summary>
    public float ZoomFov => ZoomSteps[0];
}
