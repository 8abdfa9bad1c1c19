using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the screens know them
/// <summary>
/// The profile and leaderboard pictures by resource path: head pictures, country flags, rank
/// badges, leaderboard titles and the blinking frames. Folder reads come back in the text order
/// of the resource names, so a picture numbered 10 comes before one numbered 2.
/// </summary>
public sealed class ResourceManager
{
    sealed class Slot
    {
        public ResourceManager? urmIst;
    }

    static ResourceManager? urmIst
    {
        get => PerWorld<Slot>.Current.urmIst;
        set => PerWorld<Slot>.Current.urmIst = value;
    }

    public string localUIPath = "UIInterface/";
    List<string>? _countryCodeList;
    readonly World world;

    ResourceManager(World world) => this.world = world;

    public static ResourceManager GetInstance() =>
        urmIst ??= new ResourceManager(World.Current ?? throw new InvalidOperationException("No world is current."));

    ResourceLibrary Resources => world.Resources;

    public List<Sprite> GetHeadSprites() => Resources.LoadAll<Sprite>("HeadSprite/HeadSprites/");

    public Sprite GetHeadSprite(int headindex) =>
        Picture("HeadSprite/" + "HeadSprites/HeadSprite" + (headindex > 0 ? headindex : 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The country codes that have a flag, built once (names without duplicates, in resource order).</summary>
    public List<string> GetCountryCodeList()
    {
        if (_countryCodeList != null) return _countryCodeList;
        var list = new List<string>();
        foreach (var path in Resources.List("CountryCodeIcon/"))
        {
            if (Resources.Load<Sprite>(path) == null) continue;
            var name = path[(path.LastIndexOf('/') + 1)..];
            if (!list.Contains(name)) list.Add(name);
        }
        return _countryCodeList = list;
    }

    public Sprite GetPlayerCountryImg(string countryCode) => Picture("CountryCodeIcon/" + countryCode);

    public Sprite GetLeaderBoardRankIMg(int rank) =>
        Picture("LeaderBoard/Rank/Rank" + Math.Clamp(rank, 1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public Sprite GetLeaderBoardTitleImg(bool isHeadShot) =>
        Picture("LeaderBoard/LeaderBoardTitleImg/" + (isHeadShot ? "HeadShot" : "Kill"));

    public List<Sprite> GetBlingBlingSprites() => Resources.LoadAll<Sprite>(localUIPath + "BlingBling/");

    // A picture that is not there is an error for the caller, as taking the sprite of nothing would be.
    Sprite Picture(string path) =>
        Resources.Load<Sprite>(path) ?? throw new InvalidOperationException($"The picture resource '{path}' does not exist.");
}
#pragma warning restore IDE1006
