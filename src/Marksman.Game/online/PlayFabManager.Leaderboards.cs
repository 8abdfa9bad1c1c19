/*
 * Adds a mission's headshots or kills to the totals in Archive, posts the new total to the
 * matching board, and on success asks for the player's own position again. Full boards come
 * separately through GetLeaderboard, whose answer fills one dictionary per board and asks for the
 * head picture number of the players listed. Results arrive in callbacks and are announced over
 * Bus, so the lists and own ranks are best read after those events. The statistic name passed
 * along decides which board an answer belongs to.
 */
using System.Globalization;
using Marksman.Backend.Client;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>The two lifetime boards: posting a mission's totals, the own position, the top 100.</summary>
public sealed partial class PlayFabManager
{
    public int maxDownloadNum = 100;
    /// <summary>
    /// Lowered when the board's download succeeds and raised by UpdateHeadShotLeaderBoard;
    /// GetLeaderboard does not check it, so the decision to download lies with the caller.
    /// </summary>
    public bool isNeedDownLoadGlobaHeadShotLeaderboard = true;
    public bool isNeedDownLoadGlobaKillLeaderboard = true;

    public const string _globardHeadShotLeaderBoardName = "GlobalHeadShotLeaderboard_MaxNum";
    public const string _globardKillLeaderBoardName = "GlobalKillLeaderboard_MaxNum";
    public const string _fristGlobardHeadShotLeaderBoardName = "GlobalHeadShotLeaderboard";
    public const string _fristGlobardKillLeaderBoardName = "GlobalKillLeaderboard";
    public const string _secondGlobardHeadShotLeaderBoardName = "GlobalHeadShotLeaderboard2";
    public const string _secondGlobardKillLeaderBoardName = "GlobalKillLeaderboard2";

    readonly Dictionary<string, PlayFabPlayerInfo> _globalHeadShotLeaderBoardInfos = [];
    readonly Dictionary<string, PlayFabPlayerInfo> _globalKillLeaderBoardInfos = [];
    PlayFabPlayerInfo? _selfHeadShotRankInfo;
    PlayFabPlayerInfo? _selfKillRankInfo;

    public int firstLeaderboardHeadshotNum = -1;
    public int firstLeaderboardKillNum = -1;
    public int secondLeaderboardHeadshotNum = -1;
    public int secondLeaderboardKillNum = -1;

    /// <summary>
    /// num is this mission's count, but the lifetime total is sent: 40 stored plus 3 gives 43. The
    /// total is saved before the upload, so after a failed post the next successful one still
    /// brings the board up to date.
    /// </summary>
    public void UpdateCurrentGameLeaderboard(int num, bool isHeadShoot)
    {
        if (isHeadShoot)
        {
            int total = Archive.GetHeadshotNum() + num;
            Archive.SetHeadshotNum(total);
            UpdatePlayerStatistics(total, _globardHeadShotLeaderBoardName);
        }
        else
        {
            int total = Archive.GetKillNum() + num;
            Archive.SetKillNum(total);
            UpdatePlayerStatistics(total, _globardKillLeaderBoardName);
        }
    }

    public void UpdatePlayerStatistics(int updateValue, string targetLeaderboardName)
    {
        if (!IsLoginedPlayFab)
        {
            Log.Error(" Not LoginedPlayFab ");
            return;
        }
        var request = new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = targetLeaderboardName, Value = updateValue }],
        };
        Call((c, ct) => c.UpdatePlayerStatisticsAsync(request, ct), r =>
        {
            // The own rank moves with the total; the profile shows the new one.
            if (r.Success)
            {
                GetLeaderboardForUserCharacters(targetLeaderboardName);
                return;
            }
            Log.Error(r.Error!.GenerateErrorReport());
            PlayFabFailedCalllBack(r.Error!);
        });
    }

    public void GetLeaderboardForUserCharacters(string statisticName)
    {
        // One result is enough: the request is centred on the player, so the single row is the
        // player's own.
        var request = new GetLeaderboardAroundPlayerRequest { PlayFabId = GetSelfPlayFabId(), StatisticName = statisticName, MaxResultsCount = 1 };
        Call((c, ct) => c.GetLeaderboardAroundPlayerAsync(request, ct), r =>
        {
            if (!r.Success)
            {
                Log.Error(r.Error!.GenerateErrorReport());
                PlayFabFailedCalllBack(r.Error!);
                return;
            }
            // An empty answer keeps the earlier rank and raises no event.
            if (r.Data!.Leaderboard.Count == 0) return;
            var first = r.Data.Leaderboard[0];
            // A name of two characters or fewer gives way to the player's id below.
            var name = GetSelfDisPlayName();
            var info = new PlayFabPlayerInfo
            {
                displayName = name.Length > 2 ? name : GetSelfPlayFabId(),
                _rank = first.Position + 1,
                playFabId = GetSelfPlayFabId(),
                _maxRankItemCount = first.StatValue,
            };
            // Any other statistic name stores nothing, though the event below still goes out.
            if (statisticName == _globardHeadShotLeaderBoardName) _selfHeadShotRankInfo = info;
            else if (statisticName == _globardKillLeaderBoardName) _selfKillRankInfo = info;
            Bus.TriggerEvent(EventStringEnum.OnSelfInfoChanged);
        });
    }

    public void DownloadGlobalLeaderBoard() => GetLeaderboard(_globardHeadShotLeaderBoardName);

    /// <summary>The kill board; no country filter applies.</summary>
    public void DownloadSelfCountryLeaderBoard() => GetLeaderboard(_globardKillLeaderBoardName);

    public void GetLeaderboard(string statisticName)
    {
        var request = new GetLeaderboardRequest
        {
            StatisticName = statisticName,
            StartPosition = 0,
            MaxResultsCount = maxDownloadNum,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true, ShowAvatarUrl = true },
        };
        Call((c, ct) => c.GetLeaderboardAsync(request, ct), r =>
        {
            // After a failure the download flags and the stored entries stay as they were.
            if (r.Success) GetPlayerLeaderBoardResult(r.Data!, statisticName);
            else PlayFabFailedCalllBack(r.Error!);
        });
    }

    public void GetPlayerLeaderBoardResult(GetLeaderboardResult result, string statisticName)
    {
        bool headshots = statisticName == _globardHeadShotLeaderBoardName;
        bool kills = statisticName == _globardKillLeaderBoardName;
        if (headshots) isNeedDownLoadGlobaHeadShotLeaderboard = false;
        if (kills) isNeedDownLoadGlobaKillLeaderboard = false;
        // A name that is neither board gives null: its entries are not stored, yet their head
        // pictures are still requested and the change event still fires.
        var board = headshots ? _globalHeadShotLeaderBoardInfos : kills ? _globalKillLeaderBoardInfos : null;
        string self = GetSelfPlayFabId();
        foreach (var entry in result.Leaderboard)
        {
            // The id is both the dictionary key and the target of the head picture request, so a
            // row without one is skipped.
            if (entry == null || string.IsNullOrEmpty(entry.PlayFabId)) continue;
            var info = new PlayFabPlayerInfo
            {
                playFabId = entry.PlayFabId,
                displayName = string.IsNullOrEmpty(entry.DisplayName) ? entry.PlayFabId : entry.DisplayName,
                countryCode = entry.Profile?.Locations is { Count: > 0 } places && places[0]?.CountryCode is { Length: > 0 } code ? code : "UnKnown",
                _rank = entry.Position + 1,
                _maxRankItemCount = entry.StatValue,
            };
            // Positions count from zero, so position 99 becomes rank 100, the last one kept;
            // raising maxDownloadNum alone gives no longer list. An id already present keeps its
            // old entry, so fresh ranks need ClearLeaderBoardInfo before the answer arrives.
            if (board != null && !board.ContainsKey(info.playFabId) && info._rank <= 100)
            {
                board.Add(info.playFabId, info);
                if (info.playFabId == self)
                {
                    // A board exists only for the two names, so not headshots means kills here.
                    // When the player is not among the added rows, the own rank keeps its earlier
                    // value.
                    if (headshots) _selfHeadShotRankInfo = info;
                    else _selfKillRankInfo = info;
                }
            }
            // Avatar pictures are not fetched: this backend gives no avatar addresses, and the game
            // has no picture decoder for downloads.
            GetLeaderBoardItemHeadIndex(info.playFabId, info);
        }
        Bus.TriggerEvent(EventStringEnum.OnPlayFabLeaderBoardChanged);
    }

    /// <summary>Another player's head picture number, from that player's public user data.</summary>
    public void GetLeaderBoardItemHeadIndex(string playFabId, PlayFabPlayerInfo info) =>
        ClientGetUserTitleData(playFabId, (ok, result) =>
        {
            if (!ok || result == null) return;
            if (result.Data.TryGetValue(HeadSpriteIndexKey, out var record)
                && int.TryParse(record?.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
            {
                // The number comes in by its own callback, so a separate event names the player
                // and lets a list update just that row.
                info.displayHeadIndex = index;
                Bus.TriggerEvent(EventStringEnum.OnPlayFabHeadDownloadSuccess, playFabId, index);
            }
            else Log.Debug($"Player {playFabId} has no head picture number");
        });

    /// <summary>
    /// Builds a new list on each call, so clearing the board later does not empty a list already
    /// handed out.
    /// </summary>
    public List<PlayFabPlayerInfo> GetHeadShotLeadboardInfoList() => [.. _globalHeadShotLeaderBoardInfos.Values];

    public List<PlayFabPlayerInfo> GetSelfCountryLeaderBoardInfoList() => [.. _globalKillLeaderBoardInfos.Values];

    public PlayFabPlayerInfo? GetSelfHeadShotRankInfo() => _selfHeadShotRankInfo;

    public PlayFabPlayerInfo? GetSelfKillRankInfo() => _selfKillRankInfo;

    /// <summary>
    /// Empties the stored rows only; the download flag and the own rank stay, so callers that go by
    /// the flag also need UpdateHeadShotLeaderBoard or UpdatKillLeaderBoard.
    /// </summary>
    public void ClearLeaderBoardInfo(LeaderBoardType type)
    {
        if (type == LeaderBoardType.Kill) _globalKillLeaderBoardInfos.Clear();
        else if (type == LeaderBoardType.HeadShot) _globalHeadShotLeaderBoardInfos.Clear();
    }

    public void UpdateHeadShotLeaderBoard() => isNeedDownLoadGlobaHeadShotLeaderboard = true;

    public void UpdatKillLeaderBoard() => isNeedDownLoadGlobaKillLeaderboard = true;
}
#pragma warning restore IDE1006
