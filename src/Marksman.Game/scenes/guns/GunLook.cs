/*
 * Describes a gun's appearance as plain data, with no geometry of its own. Of picks the
 * description for an id, and GunModels.Build reads it to choose, size and colour the pieces. Stock
 * and Magazine are strings compared exactly in that builder, so a new value needs a matching
 * branch there or it falls into the default one.
 */
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>What a gun model looks like: its colours, stock, barrel, scope and fittings.</summary>
public sealed record GunLook
{
    /// <summary>
    /// Colours the receiver and grip, except on a "sporter", where the receiver takes Metal and the
    /// grip takes Furniture.
    /// </summary>
    public required Color Body { get; init; }
    public required Color Furniture { get; init; }
    /// <summary>
    /// No gun in Of overrides this, so they share one metal; the builder also darkens it to 0.7 for
    /// scopes and butt plates.
    /// </summary>
    public Color Metal { get; init; } = Color.FromHex("#2b2d30");
    /// <summary>"sporter" (one piece of wood), "polymer", "chassis" (a skeleton with a cheek rest) or "bullpup".</summary>
    public required string Stock { get; init; }
    /// <summary>
    /// Length from the front of the receiver. It also sets the fore-end's length and, with any
    /// muzzle fitting, where the flash sits.
    /// </summary>
    public required float Barrel { get; init; }
    public float BarrelRadius { get; init; } = 0.012f;
    public required float ScopeLength { get; init; }
    /// <summary>
    /// Sets the height of the sight line as well as the thickness of the scope, so changing it
    /// moves the eye too.
    /// </summary>
    public required float ScopeRadius { get; init; }
    /// <summary>"curved", "box" or "none" (loaded through the top).</summary>
    public string Magazine { get; init; } = "box";
    /// <summary>
    /// Lengthens the gun by 0.2 beyond the barrel, moving the muzzle point with it.
    /// </summary>
    public bool Suppressor { get; init; }
    public bool Bipod { get; init; }
    public bool MuzzleBrake { get; init; }
    /// <summary>
    /// True unless switched off, so the bolt actions leave it out and the semi-automatics, guns 1
    /// to 3, set it to false.
    /// </summary>
    public bool BoltHandle { get; init; } = true;

    /// <summary>
    /// Makes a new record on each call. The last arm serves gun 8 and also any id outside 1 to 7,
    /// so an unknown id gets the chassis rifle instead of an error.
    /// </summary>
    public static GunLook Of(int id) => id switch
    {
        1 => new() { Body = Color.FromHex("#2f3331"), Furniture = Color.FromHex("#59603f"), Stock = "polymer", Barrel = 0.42f, ScopeLength = 0.2f, ScopeRadius = 0.022f, Magazine = "box", BoltHandle = false },
        2 => new() { Body = Color.FromHex("#232527"), Furniture = Color.FromHex("#2c2e30"), Stock = "polymer", Barrel = 0.46f, ScopeLength = 0.24f, ScopeRadius = 0.026f, Magazine = "curved", BoltHandle = false, MuzzleBrake = true },
        3 => new() { Body = Color.FromHex("#9c8461"), Furniture = Color.FromHex("#8b7352"), Stock = "polymer", Barrel = 0.3f, ScopeLength = 0.26f, ScopeRadius = 0.026f, Magazine = "box", BoltHandle = false, Suppressor = true },
        4 => new() { Body = Color.FromHex("#6b4226"), Furniture = Color.FromHex("#6b4226"), Stock = "sporter", Barrel = 0.56f, ScopeLength = 0.26f, ScopeRadius = 0.022f, Magazine = "none" },
        5 => new() { Body = Color.FromHex("#5a3620"), Furniture = Color.FromHex("#4e2e1b"), Stock = "sporter", Barrel = 0.66f, BarrelRadius = 0.013f, ScopeLength = 0.22f, ScopeRadius = 0.02f, Magazine = "none" },
        6 => new() { Body = Color.FromHex("#4b5a3c"), Furniture = Color.FromHex("#55653f"), Stock = "sporter", Barrel = 0.6f, BarrelRadius = 0.015f, ScopeLength = 0.34f, ScopeRadius = 0.03f, Magazine = "box", Bipod = true },
        7 => new() { Body = Color.FromHex("#1f2123"), Furniture = Color.FromHex("#5d6266"), Stock = "bullpup", Barrel = 0.62f, BarrelRadius = 0.016f, ScopeLength = 0.38f, ScopeRadius = 0.033f, Magazine = "box", Bipod = true, MuzzleBrake = true },
        _ => new() { Body = Color.FromHex("#2a2c2e"), Furniture = Color.FromHex("#6f757a"), Stock = "chassis", Barrel = 0.72f, BarrelRadius = 0.018f, ScopeLength = 0.42f, ScopeRadius = 0.036f, Magazine = "box", Bipod = true, MuzzleBrake = true },
    };
}
