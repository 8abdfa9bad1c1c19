/*
 * Holds the stats of each gun in one fixed list and hands them out by id. Of turns an id into a
 * list position, while All can be walked directly in id order. The same ids pick a gun's colours
 * and fittings in GunLook and its meshes in GunModels, so a new gun needs an entry in each place.
 */
namespace Marksman.Game;

/// <summary>
/// The eight guns of the player, ids 1 to 8: a starter rifle and seven sniper rifles, from quick
/// semi-automatics with light rounds to heavy bolt actions that drop a man with one body shot.
/// </summary>
public static class GunCatalogue
{
    /// <summary>
    /// Row order matters: Of finds a gun by position, not by its Id, so the gun with id n must stay
    /// at index n - 1. Only the bolt actions (SemiAuto false) set CooldownTime here.
    /// </summary>
    public static readonly IReadOnlyList<GunSpec> All =
    [
        new() { Id = 1, Name = "Scout 700", FireRate = 0.35f, ClipSize = 10, ZoomSteps = [40, 20], Damage = 34, SemiAuto = true, BulletDrop = false, KickPower = 2.5f },
        new() { Id = 2, Name = "GAK-12", FireRate = 0.25f, ClipSize = 20, ZoomSteps = [40, 20, 12], Damage = 36, SemiAuto = true, BulletDrop = false, KickPower = 3f },
        new() { Id = 3, Name = "Agent", FireRate = 0.3f, ClipSize = 15, ZoomSteps = [36, 18, 10], Damage = 42, SemiAuto = true, BulletDrop = false, KickPower = 3f, MuzzleVelocity = 760 },
        new() { Id = 4, Name = "Kar 98k", FireRate = 1.0f, ClipSize = 5, ZoomSteps = [32, 15, 8], Damage = 70, SemiAuto = false, BulletDrop = true, KickPower = 5f, CooldownTime = 0.7f },
        new() { Id = 5, Name = "Mosin", FireRate = 1.1f, ClipSize = 5, ZoomSteps = [32, 14, 7], Damage = 76, SemiAuto = false, BulletDrop = true, KickPower = 5.5f, CooldownTime = 0.75f, MuzzleVelocity = 820 },
        new() { Id = 6, Name = "M40A6", FireRate = 1.0f, ClipSize = 5, ZoomSteps = [30, 12, 6, 4], Damage = 92, SemiAuto = false, BulletDrop = false, KickPower = 6f, CooldownTime = 0.7f, MuzzleVelocity = 850 },
        new() { Id = 7, Name = "SRS Covert", FireRate = 1.2f, ClipSize = 6, ZoomSteps = [28, 12, 6, 3], Damage = 110, SemiAuto = false, BulletDrop = true, KickPower = 7f, CooldownTime = 0.8f, MuzzleVelocity = 880 },
        new() { Id = 8, Name = "T-5000", FireRate = 1.3f, ClipSize = 5, ZoomSteps = [28, 10, 5, 2.5f], Damage = 130, SemiAuto = false, BulletDrop = false, KickPower = 8f, CooldownTime = 0.85f, MuzzleVelocity = 920 },
    ];

    /// <summary>
    /// Ids outside the list are pulled to the nearest end instead of throwing: 0 gives gun 1 and 99
    /// gives gun 8.
    /// </summary>
    public static GunSpec Of(int id) => All[Math.Clamp(id, 1, All.Count) - 1];
}
