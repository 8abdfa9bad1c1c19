using System.Collections;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The demo's online road, after the missions (and the economy): the profile, a new name typed
/// into its field, a new head picture, then the leaderboard on both tabs and a refresh.
/// </summary>
public sealed partial class MissionDemoAutopilot
{
    /// <summary>
    /// The name the demo gives the player: "Marksman" and the start of the account's id, since a
    /// server gives each name to one player only.
    /// </summary>
    public static string DemoNameFor(string playFabId) => "Marksman " + (playFabId.Length >= 4 && playFabId != "null" ? playFabId[..4] : "Demo");

    /// <summary>What the summary's "online" part says; null until the online road ran.</summary>
    public DemoOnline? Online { get; private set; }

    /// <summary>
    /// Waits for the server in wall-clock seconds: a headless run steps game time far faster than
    /// the network answers.
    /// </summary>
    IEnumerator UntilServer(Func<bool> condition, string what, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new InvalidOperationException($"The demo waited {seconds} s for {what}.");
            yield return null;
        }
    }

    IEnumerator OnlineRoad()
    {
        if (World.Scenes.ActiveSceneName != MenuScenes.Menu)
        {
            var next = World.FindObjectOfType<GameFinish>()?.goNextBtn?.GameObject;
            yield return Press(next, "the result's next button");
            yield return Until(() => MenuManager.instance is { IsDestroyed: false } && World.Scenes.ActiveSceneName == MenuScenes.Menu, "the menu after the last mission", 60);
            yield return new WaitRealSeconds(1f);
            yield return CloseAds();
        }
        var menu = MenuManager.instance ?? throw new InvalidOperationException("The demo is not in the menu.");
        // The recommended-game popup opens a second after the menu does; it must not land on the profile.
        yield return SettleRecommendedPopup();
        var service = PlayFabManager.instance;
        bool online = GamePlatform.Of(World).Backend != null && service != null;
        if (online) yield return UntilServer(() => service!.IsLoginedPlayFab && service.HasDownloadedSavedData, "the login and the cloud record", 30);

        // The profile through its badge.
        var badge = World.FindObjectOfType<SelfInfo>()?.Transform.Find("Button_SelfProfile")?.GameObject;
        yield return Press(badge, "the profile badge");
        yield return new WaitRealSeconds(0.5f);
        var profile = SelfProfile.instance ?? throw new InvalidOperationException("The profile did not open.");
        var field = profile.NameField ?? throw new InvalidOperationException("The profile has no name field.");
        yield return Press(field.GameObject, "the name field");
        for (int i = field.Text.Length; i > 0; i--)
        {
            Input.SetKey(Key.Backspace, true);
            yield return null;
            Input.SetKey(Key.Backspace, false);
            yield return null;
        }
        string name = DemoNameFor(service?.GetSelfPlayFabId() ?? "");
        yield return Type(name);
        yield return new WaitRealSeconds(0.3f);
        yield return Checkpoint("profile");

        // A head picture other than the current one.
        yield return Press(GameUtility.FindDeepChild(profile.Transform, "Button_ChangeSelfHead")?.GameObject, "the change-picture button");
        yield return new WaitRealSeconds(0.4f);
        var chooser = ChangeHeadPlane.instacne ?? throw new InvalidOperationException("The head chooser did not open.");
        int before = chooser._currentHeadIndex;
        var other = chooser.Items.FirstOrDefault(c => c._imageIndex != before && c.GameObject.ActiveInHierarchy)
                    ?? throw new InvalidOperationException("The head chooser has no other picture.");
        yield return Press(other.Button?.GameObject, "a head picture");
        yield return new WaitRealSeconds(0.4f);
        yield return Checkpoint("head-chooser");
        yield return Press(GameUtility.FindDeepChild(chooser.Transform, "Button_Back")?.GameObject, "the chooser's done button");
        yield return new WaitRealSeconds(0.3f);
        if (ArchiveData.GetInstance().GetSelfHeadSpriteIndex() != other._imageIndex)
            throw new InvalidOperationException("The chosen head picture was not kept.");

        // Closing the profile sends the name.
        yield return Press(GameUtility.FindDeepChild(profile.Transform, "Button_Close")?.GameObject, "the profile's close button");
        if (online) yield return UntilServer(() => service!.selfDisPlayName == name && service.UploadsOutstanding == 0, "the new name and picture to reach the server", 15);

        // The leaderboard, both tabs, then a refresh of the kill board.
        yield return Press(menu.leaderBoardBtn?.GameObject, "the leaderboard button");
        yield return new WaitRealSeconds(0.4f);
        var board = LeaderBoard.Instance ?? throw new InvalidOperationException("The leaderboard did not open.");
        yield return Press(board.HeadShotTab?.GameObject, "the headshot tab");
        if (online) yield return UntilServer(() => !board.IsDownloading, "the headshot board", 15);
        yield return new WaitRealSeconds(0.5f);
        yield return Checkpoint("leaderboard-headshots");
        yield return Press(board.KillTab?.GameObject, "the kill tab");
        if (online) yield return UntilServer(() => !board.IsDownloading, "the kill board", 15);
        yield return new WaitRealSeconds(0.5f);
        yield return Checkpoint("leaderboard-kills");
        yield return Press(board.RefreshButton?.GameObject, "the refresh button");
        if (online) yield return UntilServer(() => !board.IsDownloading, "the refreshed kill board", 15);
        yield return new WaitRealSeconds(0.5f);

        // The record as it stands now goes up, so the summary's version is the one the server holds.
        if (online)
        {
            GamePlayData.SaveCloudData();
            yield return UntilServer(() => service!.UploadsOutstanding == 0, "the cloud record to be stored", 15);
        }
        Online = DemoOnline.Of(service);
        Log.Info($"Demo: online as {Online.DisplayName} ({Online.PlayFabId}), headshot rank {Online.HeadshotRank}, kill rank {Online.KillRank}");
    }
}

/// <summary>The demo's view of the player online: ranks as the server gave them (from 0), -1 when unranked.</summary>
public sealed record DemoOnline(string PlayFabId, string DisplayName, int HeadshotRank, int KillRank, int CloudVersion)
{
    public static DemoOnline Of(PlayFabManager? service) => service == null
        ? new DemoOnline("null", ArchiveData.GetInstance().GetSelfName(), -1, -1, 0)
        : new DemoOnline(service.GetSelfPlayFabId(), service.GetSelfDisPlayName(),
            service.GetSelfHeadShotRankInfo() is { _rank: >= 1 } h ? h._rank - 1 : -1,
            service.GetSelfKillRankInfo() is { _rank: >= 1 } k ? k._rank - 1 : -1,
            service.playfabDataSavedVersion);
}
