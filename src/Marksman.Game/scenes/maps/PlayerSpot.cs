namespace Marksman.Game;

/// <summary>
/// The player's fixed firing position. The view starts facing −Z (the mission turns the player to
/// yaw 180), so the area the player overlooks lies toward −Z. "tower": a tower of
/// <see cref="Height"/> is built on the spot; "rise": the player stands on the ground there.
/// </summary>
public sealed class PlayerSpot
{
    public float[] Position { get; set; } = [];
    public string Stand { get; set; } = "rise";
    public float Height { get; set; }
}
