/*
 * Follows the recommended-games catalogue from JSON to entries with icons. Its JSON comes from the
 * built-in resource, from the cache file in the data folder, or from a message handed to
 * PlayFabManager. An entry joins HighlyPromotionGameInfoList once it has an icon; one without
 * waits as the current update or in needUpdateHighlyPromotionInfo until an address arrives through
 * OnIconAddress. The tests seed or inspect the cache files directly and step frames in between,
 * because downloads and updates take time to land.
 */
using System.Text;
using Marksman.Engine;

namespace Marksman.Game.Tests.Promotion;

/// <summary>The recommended-games catalogue: its three sources, the icon order of preference, and JSON it refuses.</summary>
public class PromotionGameManagerTests
{
    /// <summary>
    /// Mixes the shapes the parser has to accept: the interval as a string, the start flag as a
    /// number, and Beta's entry as JSON text inside a string. The third entry carries the running
    /// game's own package id.
    /// </summary>
    const string Valid = """{"ShowInterval":"2","IsStartRecommented":1,"AdContent":[{"GameName":"Alpha","GameTextureName":"alpha.png","GamePackageId":"com.test.alpha","DisplayWeight":2},"{\"GameName\":\"Beta\",\"GameTextureName\":\"beta.png\",\"GamePackageId\":\"com.test.beta\",\"DisplayWeight\":1}",{"GameName":"Us","GameTextureName":"us.png","GamePackageId":"com.marksman.sniper","DisplayWeight":1}]}""";

    static string CacheFile(PromotionGame t) => Path.Combine(t.DataFolder, "Cache", "JsonData", "HighlyPromotionLocalJson.txt");
    static string IconFile(PromotionGame t, string name) => Path.Combine(t.DataFolder, "Cache", "Texture", "Highly", name);

    [Fact]
    public void An_offline_first_run_takes_the_built_in_catalogue_and_icons_and_caches_the_json()
    {
        using var t = new PromotionGame();
        try
        {
            var catalogue = PromotionGameManager.Instance;
            catalogue.LocalLoadJsonData(true);
            Assert.Equal(["Tank Rumble", "Sky Ace", "Reef Diver"], catalogue.HighlyPromotionGameInfoList.Select(g => g.gameName));
            Assert.All(catalogue.HighlyPromotionGameInfoList, g => Assert.Equal(PromotionTextureFrom.Local, g.iconTexturefrom));
            // Nothing waits for a download, as the built-in catalogue brings its icons along.
            Assert.Empty(catalogue.needUpdateHighlyPromotionInfo);
            Assert.Equal(t.World.Resources.Load<string>(PromotionGameManager.JsonResource), File.ReadAllText(CacheFile(t), Encoding.ASCII));
            // The rotating icon goes round the list.
            Assert.Equal(["Tank Rumble", "Sky Ace", "Reef Diver", "Tank Rumble"], Enumerable.Range(0, 4).Select(_ => catalogue.GetIconAdsMessageItem()!.gameName));
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    [Fact]
    public void A_cached_catalogue_takes_cached_icons_and_downloads_the_missing_one_into_the_cache()
    {
        using var t = new PromotionGame();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(CacheFile(t))!);
            // Written before the catalogue loads, so the load finds this file and does not turn to
            // the built-in JSON.
            File.WriteAllText(CacheFile(t), Valid, Encoding.ASCII);
            Directory.CreateDirectory(Path.GetDirectoryName(IconFile(t, "x"))!);
            File.WriteAllBytes(IconFile(t, "alpha.png"), TestPng.Make(4, 4, 200, 0, 0));
            // This icon is cached too, so when Us is missing from the list below, its package id
            // is the reason and not a missing picture.
            File.WriteAllBytes(IconFile(t, "us.png"), TestPng.Make(4, 4, 0, 0, 200));

            var catalogue = PromotionGameManager.Instance;
            catalogue.LocalLoadJsonData(true);
            // The running game's own entry is never offered; Beta waits for its download.
            Assert.Equal(["Alpha"], catalogue.HighlyPromotionGameInfoList.Select(g => g.gameName));
            Assert.Equal("Beta", catalogue._currentUpdateHighlyPromotionInfo?.gameName);

            var png = TestPng.Make(8, 6, 0, 200, 0);
            // Other addresses get HTML with status 200, so Gamma has to be refused for its content
            // and not for a failed request.
            t.Web.Answer = (r, _) => r.RequestUri!.AbsolutePath == "/content/beta" ? FakeWeb.Bytes(png) : FakeWeb.Bytes("<html>no</html>"u8.ToArray());
            catalogue.OnIconAddress("http://backend.test/content/beta", "beta.png");
            t.Pump("Beta's icon", () => catalogue.HighlyPromotionGameInfoList.Count == 2);
            var beta = catalogue.HighlyPromotionGameInfoList[1];
            Assert.Equal(PromotionTextureFrom.Playfab, beta.iconTexturefrom);
            Assert.Equal(8, beta.highlyGameIconTexture!.Width);
            // The cache holds the downloaded bytes unchanged, not a picture encoded anew.
            Assert.Equal(png, File.ReadAllBytes(IconFile(t, "beta.png")));

            // A body that is no picture is refused and not cached; the address of another scheme is not asked at all.
            catalogue._currentUpdateHighlyPromotionInfo = new HighlyPromotionGameInfo { gameName = "Gamma", highlyGamePackageId = "com.test.gamma", textureName = "gamma.png" };
            catalogue.OnIconAddress("http://backend.test/content/gamma", "gamma.png");
            catalogue.OnIconAddress("file:///etc/passwd", "gamma.png");
            // The two requests are Beta's and Gamma's. The file address adds none, and the count
            // is checked again after five more frames in case one came late.
            t.Pump("the refusals", () => t.Web.Requests.Count == 2 && catalogue.needUpdateHighlyPromotionInfo.Count == 0, 5);
            t.Game.Step(5);
            Assert.Equal(2, catalogue.HighlyPromotionGameInfoList.Count);
            Assert.False(File.Exists(IconFile(t, "gamma.png")));
            Assert.Equal(2, t.Web.Requests.Count);
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    /// <summary>
    /// In order: cut-off JSON, an array as root, an interval that is no number, a missing weight, a
    /// weight that is no number, two icon names with path parts, one with a control character, a
    /// package id with forbidden characters, one that is a number, and a text that is well formed
    /// but too long.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "{\"AdContent\":[",
        "[1,2]",
        """{"ShowInterval":"two","AdContent":[]}""",
        """{"AdContent":[{"GameName":"A","GameTextureName":"a.png","GamePackageId":"com.a"}]}""",
        """{"AdContent":[{"GameName":"A","GameTextureName":"a.png","GamePackageId":"com.a","DisplayWeight":"x"}]}""",
        """{"AdContent":[{"GameName":"A","GameTextureName":"../../evil.png","GamePackageId":"com.a","DisplayWeight":1}]}""",
        """{"AdContent":[{"GameName":"A","GameTextureName":"dir/a.png","GamePackageId":"com.a","DisplayWeight":1}]}""",
        """{"AdContent":[{"GameName":"A","GameTextureName":"a\u0007.png","GamePackageId":"com.a","DisplayWeight":1}]}""",
        """{"AdContent":[{"GameName":"A","GameTextureName":"a.png","GamePackageId":"com.a; rm -rf","DisplayWeight":1}]}""",
        """{"AdContent":[{"GameName":"A","GameTextureName":"a.png","GamePackageId":12,"DisplayWeight":1}]}""",
        "{\"AdContent\":[],\"Padding\":\"" + new string('x', 70_000) + "\"}",
    };

    [Theory, MemberData(nameof(Damaged))]
    public void Damaged_catalogue_json_is_refused_and_the_cache_stays_as_it_was(string json)
    {
        using var t = new PromotionGame();
        try
        {
            // The step after this lets the installed component start before its instance is used.
            PlayFabManager.Install(t.World);
            t.Game.Step();
            var catalogue = PromotionGameManager.Instance;
            // Sets the accepted state that the refused JSON must leave alone: a cache file,
            // interval 2 and the start flag on.
            PlayFabManager.instance!.DealHighlyPromotionMessages(Valid);
            t.Game.Step(20);
            var before = File.ReadAllBytes(CacheFile(t));
            Assert.Equal(2, PlayFabManager.showInterval);
            Assert.True(PlayFabManager.isFirstAppShowHighRecommented);

            // Valid would set 2, so 7 shows whether anything wrote the interval again, even with
            // its old value.
            PlayFabManager.showInterval = 7;
            PlayFabManager.instance.DealHighlyPromotionMessages(json);
            // Sends the same text past PlayFabManager as well, so the catalogue has to refuse it
            // by its own checks.
            catalogue.ApplyJsonData(true, json);
            t.Game.Step(20);

            Assert.Equal(before, File.ReadAllBytes(CacheFile(t)));
            Assert.Equal(7, PlayFabManager.showInterval);
            // The catalogue is the valid one still: Alpha's icon is the one being fetched, Beta's waits.
            Assert.Equal("Alpha", catalogue._currentUpdateHighlyPromotionInfo?.gameName);
            // No icon is cached in this test, so all three entries still wait, Us among them.
            Assert.Equal(["Beta", "Us"], catalogue.needUpdateHighlyPromotionInfo.Select(g => g.gameName));
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }
}
