/*
 * Fills one leaderboard row from a player record and a rank, and keeps it current while the row is
 * enabled. Init stores both, and UpdatePlayFabInfo writes them to the widgets that OnCreate looked
 * up by name; a widget that was not found is skipped. While enabled, the row listens for changed
 * player records and redraws when one carries the id it already holds. Heads are picked by a
 * number that starts at 1.
 */
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the screens know them
/// <summary>One row of a board: medal for the first three, rank, head, name, flag and value.</summary>
public sealed class LeaderBoardItem : Component
{
    UiText? _rankNumTxt, _playerNameTxt, _rankItemCountTxt;
    UiImage? _rankImg, _headImg, _countryImg;
    public int _itemRank = 1;
    PlayFabPlayerInfo? _playFabPlayerInfo;

    public PlayFabPlayerInfo? Info => _playFabPlayerInfo;
    public string NameText => _playerNameTxt?.Text ?? "";
    public string RankText => _rankNumTxt?.Text ?? "";
    public Sprite? Head => _headImg?.Sprite;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate()
    {
        _rankNumTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_Rank");
        _playerNameTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_Name");
        _rankItemCountTxt = GameUtility.FindDeepChild<UiText>(Transform, "Text_KillNum");
        _rankImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_Rank");
        _headImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_Head");
        _countryImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_Country");
    }

    protected override void OnEnable() => Bus.AddEventListener<PlayFabPlayerInfo>(EventStringEnum.OnLeaderboardPlayerInfoChanged, OnInfoChanged);

    protected override void OnDisable() => Bus.RemoveEventListener<PlayFabPlayerInfo>(EventStringEnum.OnLeaderboardPlayerInfoChanged, OnInfoChanged);

    public void Init(PlayFabPlayerInfo info, int rank)
    {
        _playFabPlayerInfo = info;
        _itemRank = rank;
        UpdatePlayFabInfo();
    }

    /// <summary>
    /// Empties the three texts only. The stored record and the pictures stay, so a later change
    /// event for the same player writes the texts again.
    /// </summary>
    public void Clear()
    {
        foreach (var t in new[] { _rankNumTxt, _playerNameTxt, _rankItemCountTxt })
            if (t != null) t.Text = "";
    }

    void UpdatePlayFabInfo()
    {
        var info = _playFabPlayerInfo;
        if (info == null) return;
        var resources = ResourceManager.GetInstance();
        if (_rankImg != null)
        {
            // Only ranks 1 to 3 have a medal; rank 4 hides the image and asks the resources for no
            // picture.
            _rankImg.GameObject.SetActive(_itemRank is >= 1 and <= 3);
            if (_itemRank is >= 1 and <= 3) _rankImg.Sprite = resources.GetLeaderBoardRankIMg(_itemRank);
        }
        if (_rankNumTxt != null) _rankNumTxt.Text = _itemRank.ToString(CultureInfo.InvariantCulture);
        if (_playerNameTxt != null) _playerNameTxt.Text = info.displayName;
        if (_rankItemCountTxt != null) _rankItemCountTxt.Text = info._maxRankItemCount.ToString(CultureInfo.InvariantCulture);
        // A country code missing from the list falls back to the "UnKnown" picture, so the flag
        // image stays in use.
        if (_countryImg != null)
            _countryImg.Sprite = resources.GetPlayerCountryImg(resources.GetCountryCodeList().Contains(info.countryCode) ? info.countryCode : "UnKnown");
        if (_headImg != null) _headImg.Sprite = resources.GetHeadSprite(HeadIndexFor(info));
    }

    /// <summary>The own head for the player's row; for others a number from the last character of the id.</summary>
    int HeadIndexFor(PlayFabPlayerInfo info)
    {
        var service = PlayFabManager.instance;
        // Without the service the player's own row cannot be told apart, so it too takes the
        // number derived from the id.
        if (service != null && info.playFabId == service.GetSelfPlayFabId()) return service.GetHeadIconIndex(false);
        return HeadIndexFromId(info.playFabId, ResourceManager.GetInstance().GetHeadSprites().Count);
    }

    /// <summary>
    /// Derives the head from the id alone, so a player gets the same head each time while the head
    /// count is unchanged. A final digit counts as its value, any other character as its character
    /// code; the remainder by headCount is used, with 0 raised to 1. With 10 heads, "7" gives 7,
    /// "A" (code 65) gives 5 and "0" gives 1.
    /// </summary>
    public static int HeadIndexFromId(string playFabId, int headCount)
    {
        if (string.IsNullOrEmpty(playFabId) || headCount <= 0) return 1;
        char last = playFabId[^1];
        int n = char.IsAsciiDigit(last) ? last - '0' : last;
        int index = n % headCount;
        return index == 0 ? 1 : index;
    }

    void OnInfoChanged(PlayFabPlayerInfo info)
    {
        // A row without a record, or with another player's, ignores the event. The rank is not
        // part of the event, so the one given to Init stays.
        if (_playFabPlayerInfo == null || info.playFabId != _playFabPlayerInfo.playFabId) return;
        _playFabPlayerInfo = info;
        UpdatePlayFabInfo();
    }
}
#pragma warning restore IDE1006
