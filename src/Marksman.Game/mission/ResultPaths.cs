namespace Marksman.Game;

/// <summary>
/// The node paths of the result panel under <see cref="GameFinish.finish"/>, each written once:
/// the result screen fills them in and the autopilots press its buttons by them.
/// </summary>
public static class ResultPaths
{
    public const string Content = "Complete";
    public const string Title = Content + "/Title";
    public const string Headshots = Content + "/Scores/HeadShotTitle/Count";
    public const string Kills = Content + "/Scores/KillEnemy/Count";
    public const string TimeLeft = Content + "/Scores/TimeLeft/Count";
    public const string Replay = Content + "/ButtonReplay";
    public const string Next = Content + "/ButtonNext";
    public const string Menu = Content + "/ButtonMenu";
    public const string DoubleReward = Content + "/DoubleReward";
    public const string DoubleRewardText = DoubleReward + "/Text";

    // The trial-gun offer: the button to watch for it, or the gun it gave.
    public const string TryGun = Content + "/TryGunBtn";
    public const string TryGunWatch = TryGun + "/WatchBtn";
    public const string TryGunIcon = TryGun + "/Icon";
    public const string TryGunName = TryGunIcon + "/gunName";
    public const string TryGunPicture = TryGun + "/RawImage";

    /// <summary>The texts that say how the mission went.</summary>
    public static readonly string[] Scores = [Title, Headshots, Kills, TimeLeft];
}
