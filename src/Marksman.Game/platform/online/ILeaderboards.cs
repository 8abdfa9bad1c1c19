namespace Marksman.Game;

/// <summary>The two lifetime leaderboards as the result screen posts to them; absent (null) while no backend client runs.</summary>
public interface ILeaderboards
{
    /// <summary>Adds <paramref name="num"/> to the stored headshot or kill total and posts the new total.</summary>
    void UpdateCurrentGameLeaderboard(int num, bool isHeadShoot);
}
