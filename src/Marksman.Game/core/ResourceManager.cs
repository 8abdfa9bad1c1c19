using System.Globalization;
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

    // Where the pictures stand among the world's resources; the painted art registers them there.
    public const string HeadFolder = "HeadSprite/HeadSprites/";
    public const string FlagFolder = "CountryCodeIcon/";
    public const string RankFolder = "LeaderBoard/Rank/";
    public const string TitleFolder = "LeaderBoard/LeaderBoardTitleImg/";

    public static string HeadPath(int index) => HeadFolder + "HeadSprite" + index.ToString(CultureInfo.InvariantCulture);
    public static string FlagPath(string countryCode) => FlagFolder + countryCode;
    public static string RankPath(int rank) => RankFolder + "Rank" + rank.ToString(CultureInfo.InvariantCulture);
    public static string TitlePath(bool isHeadShot) => TitleFolder + (isHeadShot ? "HeadShot" : "Kill");
    List<string>? _countryCodeList;
    readonly World world;

    ResourceManager(World world) => this.world = world;

    public static ResourceManager GetInstance() =>
        urmIst ??= new ResourceManager(World.Current ?? throw new InvalidOperationException("No world is current."));

    ResourceLibrary Resources => world.Resources;

    public List<Sprite> GetHeadSprites() => Resources.LoadAll<Sprite>(HeadFolder);

    public Sprite GetHeadSprite(int headindex) =>
        Picture(HeadPath(headindex > 0 ? headindex : 1));

    /// <summary>The country codes that have a flag, built once (names without duplicates, in resource order).</summary>
    public List<string> GetCountryCodeList()
    {
        if (_countryCodeList != null) return _countryCodeList;
        var list = new List<string>();
        foreach (var path in Resources.List(FlagFolder))
        {
            if (Resources.Load<Sprite>(path) == null) continue;
            var name = path[(path.LastIndexOf('/') + 1)..];
            if (!list.Contains(name)) list.Add(name);
        }
        return _countryCodeList = list;
    }

    public Sprite GetPlayerCountryImg(string countryCode) => Picture(FlagPath(countryCode));

    public Sprite GetLeaderBoardRankIMg(int rank) =>
        Picture(RankPath(Math.Clamp(rank, 1, 3)));

    public Sprite GetLeaderBoardTitleImg(bool isHeadShot) =>
        Picture(TitlePath(isHeadShot));

    public List<Sprite> GetBlingBlingSprites() => Resources.LoadAll<Sprite>(localUIPath + "BlingBling/");

    // A picture that is not there is an error for the caller, as taking the sprite of nothing would be.
    Sprite Picture(string path) =>
        Resources.Load<Sprite>(path) ?? throw new InvalidOperationException($"The picture resource '{path}' does not exist.");
}
#pragma warning restore IDE1006
