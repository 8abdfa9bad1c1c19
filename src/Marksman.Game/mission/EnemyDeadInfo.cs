using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the rest of the game knows them
/// <summary>What the death of an enemy reports: its money value, its node and whether the killing hit struck the head.</summary>
public sealed class EnemyDeadInfo
{
    public int score;
    public Transform? transform;
    public bool headShot;
}
#pragma warning restore IDE1006
