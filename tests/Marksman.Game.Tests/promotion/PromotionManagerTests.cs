/*
 * Runs PromotionManager against a faked endpoint that takes a POST with the known version and
 * answers with a version and an item list. An accepted list is cached as it came, its version goes
 * into ArchiveData, and each item's icon and large picture are fetched or taken from the picture
 * cache. Item and Answer build such JSON, and Run plays one start of the game up to the point
 * where both picture queues are empty. The remaining tests cover being offline, refused answers,
 * broken pictures, cache paths and base64 pictures.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Marksman.Engine;
using QuarloFramework.Services.Promotion;

namespace Marksman.Game.Tests.Promotion;

/// <summary>The promotion endpoint's client: versions, the cache file, the picture caches, and what it refuses.</summary>
public class PromotionManagerTests
{
    const string Endpoint = "http://promo.test";

    static string Item(string name, string icon = "http://cdn.test/{0}.png", string picture = "http://cdn.test/{0}_big.png", string? url = null) =>
        JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["platform"] = "android", ["name"] = name, ["promotiontext"] = "Play " + name,
            ["url"] = url ?? "https://play.google.com/store/apps/details?id=com.test." + name.ToLowerInvariant(),
            ["iconurl"] = string.Format(icon, name), ["icontext"] = name, ["lang"] = "en", ["promotionimageurl"] = string.Format(picture, name),
        });

    static string Answer(int version, params string[] items) => $"{{\"version\":{version},\"itemlist\":[{string.Join(",", items)}]}}";

    /// <summary>One run of the game: the endpoint answers <paramref name="answer"/>, pictures are PNGs; returns when both queues are done.</summary>
    static PromotionManager Run(PromotionGame t, string answer)
    {
        // The method tells the two kinds of request apart: a POST asks for the list, anything else
        // for a picture, chosen by the extension in its path.
        t.Web.Answer = (r, _) => r.Method == HttpMethod.Post
            ? FakeWeb.Json(answer)
            : r.RequestUri!.AbsolutePath.EndsWith(".png", StringComparison.Ordinal) ? FakeWeb.Bytes(TestPng.Make(6, 6, 10, 20, 30)) : FakeWeb.Bytes(Encoding.UTF8.GetBytes("not a picture"));
        var promotion = PromotionManager.Instance;
        promotion.serverUrl = Endpoint;
        // IsSynchronised has to turn true for refused answers and offline runs as well, since
        // those tests wait here too and would otherwise time out.
        t.Pump("the promotion list", () => promotion.IsSynchronised && promotion._needLoadIconTextureList.Count == 0 && promotion._needLoadPromotionTextureList.Count == 0);
        t.Game.Step(2);
        return promotion;
    }

    static string CacheFile(PromotionGame t) => Path.Combine(t.DataFolder, PromotionManager.FileName);

    [Fact]
    public void Version_0_first_then_the_cached_list_with_cached_pictures_then_a_new_version_downloads_everything_again()
    {
        // Shared by the three runs below along with the folder: the store carries the version from
        // run to run, the folder the list and pictures.
        var store = KeyValueStore.InMemory();
        var folder = Path.Combine(Path.GetTempPath(), "marksman-promotion-" + Guid.NewGuid().ToString("N"));
        try
        {
            var list = Answer(3, Item("Alpha"), Item("Beta"));
            using (var t = new PromotionGame(folder, store))
            {
                var first = Run(t, list);
                using var sent = JsonDocument.Parse(t.Web.Requests.Single(r => r.Method == "POST").Body);
                // Nothing is stored yet, so the client reports version 0.
                Assert.Equal(0, sent.RootElement.GetProperty("version").GetInt32());
                Assert.Equal("com.marksman.sniper", sent.RootElement.GetProperty("bundleid").GetString());
                Assert.Equal(["Alpha", "Beta"], first.moreGameIconList.Select(e => e.name));
                Assert.Equal(2, first.inGameTextureList.Count);
                // Two items with an icon and a large picture each.
                Assert.Equal(4, t.Web.Gets());
                Assert.Equal(3, ArchiveData.GetInstance().GetLocalData(PromotionManager.VersionKey, 0));
                // The save file's plain form: UTF-8 with its mark, the answer as it came.
                var bytes = File.ReadAllBytes(CacheFile(t));
                Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
                Assert.Equal(list, Encoding.UTF8.GetString(bytes[3..]));
                Assert.True(File.Exists(Path.Combine(folder, "Cache", "png", "Alpha.png")));
            }
            using (var t = new PromotionGame(folder, store))
            {
                // The endpoint repeats version 3 and sends no items, so the two names below can
                // only come from the cached list.
                var second = Run(t, Answer(3));
                using var sent = JsonDocument.Parse(t.Web.Requests.Single(r => r.Method == "POST").Body);
                Assert.Equal(3, sent.RootElement.GetProperty("version").GetInt32());
                Assert.Equal(["Alpha", "Beta"], second.moreGameIconList.Select(e => e.name));
                // Both kinds of picture are found in the cache, so none is fetched.
                Assert.Equal(0, t.Web.Gets());
            }
            using (var t = new PromotionGame(folder, store))
            {
                // The names are the same and their pictures are cached, yet the higher version has
                // all four fetched again.
                var third = Run(t, Answer(4, Item("Alpha"), Item("Beta")));
                Assert.Equal(4, t.Web.Gets());
                Assert.Equal(4, ArchiveData.GetInstance().GetLocalData(PromotionManager.VersionKey, 0));
                // The new list replaces the old one; adding to it would give four.
                Assert.Equal(2, third.Context.Count);
            }
        }
        finally { PromotionGame.RemoveFolder(folder); }
    }

    [Fact]
    public void Without_an_answer_the_built_in_list_stays_and_the_running_game_is_left_out()
    {
        using var t = new PromotionGame();
        try
        {
            // Set before Run, so the answer prepared there is never asked for.
            t.Network.Offline = true;
            var promotion = Run(t, Answer(1, Item("Alpha")));
            Assert.Empty(t.Web.Requests);
            Assert.Equal(["Tank Rumble", "Sky Ace", "Reef Diver"], promotion.GetMoreGameIconListWithOutSelf().Select(e => e.name));
            // The own entry is added to the raw list, which shows that the filter works when the
            // list is read and goes by the package id in the address.
            promotion.moreGameIconList.Add(new AdsMessageItem { name = "Us", url = "https://play.google.com/store/apps/details?id=com.marksman.sniper" });
            Assert.DoesNotContain("Us", promotion.GetMoreGameIconListWithOutSelf().Select(e => e.name));
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    /// <summary>
    /// Broken JSON and wrong types come first, then names with path parts or a control character,
    /// then addresses with schemes other than http or https. The next case pairs a good item with
    /// an overlong name, so one bad item refuses the whole answer. The last is well formed but
    /// padded past a million characters.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "{\"version\":5,\"itemlist\":[",
        "{\"version\":\"five\",\"itemlist\":[]}",
        "{\"version\":5,\"itemlist\":\"all\"}",
        Answer(5, Item("../evil")),
        Answer(5, Item("dir/name")),
        Answer(5, Item("dir\\name")),
        Answer(5, Item("bell\u0007")),
        Answer(5, Item("Alpha", icon: "ftp://cdn.test/{0}.png")),
        Answer(5, Item("Alpha", picture: "file:///etc/{0}")),
        Answer(5, Item("Alpha", url: "javascript:alert(1)")),
        Answer(5, Item("Alpha") + "," + Item(new string('x', 300))),
        Answer(5, Item("Alpha")).Replace("]}", "],\"pad\":\"" + new string(' ', 1_100_000) + "\"}"),
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_refused_answer_leaves_the_cache_the_version_and_the_built_in_list_as_they_were(string answer)
    {
        using var t = new PromotionGame();
        try
        {
            File.WriteAllText(CacheFile(t), "earlier");
            // Neither the answers' 5 nor the default 0, so both a wrongly accepted version and a
            // cleared one would show.
            ArchiveData.GetInstance().SetLocalData(PromotionManager.VersionKey, 2);
            var promotion = Run(t, answer);
            Assert.Equal("earlier", File.ReadAllText(CacheFile(t)));
            Assert.Equal(2, ArchiveData.GetInstance().GetLocalData(PromotionManager.VersionKey, 0));
            Assert.All(promotion.moreGameIconList, e => Assert.True(e.isBuiltIn));
            // The answer is checked as a whole before any picture is asked for, so even the good
            // item in the mixed case causes no download.
            Assert.Equal(0, t.Web.Gets());
            // Holds when the cache folder is absent and also when it exists without files.
            Assert.False(Directory.Exists(Path.Combine(t.DataFolder, "Cache")) && Directory.EnumerateFiles(Path.Combine(t.DataFolder, "Cache"), "*", SearchOption.AllDirectories).Any());
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    [Fact]
    public void A_picture_that_is_no_picture_or_too_big_skips_that_entry_only()
    {
        using var t = new PromotionGame();
        try
        {
            var promotion = PromotionManager.Instance;
            promotion.serverUrl = Endpoint;
            // Alpha's icon is HTML and Beta's is one byte over the limit, both with status 200;
            // only Gamma's is a picture. The large pictures keep their default .png addresses and
            // all load.
            t.Web.Answer = (r, _) => r.Method == HttpMethod.Post
                ? FakeWeb.Json(Answer(1, Item("Alpha", icon: "http://cdn.test/{0}.txt"), Item("Beta", icon: "http://cdn.test/{0}.big"), Item("Gamma")))
                : r.RequestUri!.AbsolutePath.EndsWith(".txt", StringComparison.Ordinal) ? FakeWeb.Bytes("<html></html>"u8.ToArray())
                : r.RequestUri.AbsolutePath.EndsWith(".big", StringComparison.Ordinal) ? FakeWeb.Bytes(new byte[PromotionInput.MaxPictureBytes + 1])
                : FakeWeb.Bytes(TestPng.Make(5, 5, 1, 2, 3));
            t.Pump("the pictures", () => promotion.IsSynchronised && promotion._needLoadIconTextureList.Count == 0 && promotion._needLoadPromotionTextureList.Count == 0);
            Assert.Equal(["Gamma"], promotion.moreGameIconList.Select(e => e.name));
            // A failed icon does not hold back the same item's large picture, so all three are
            // here.
            Assert.Equal(3, promotion.inGameTextureList.Count);
            Assert.False(File.Exists(Path.Combine(t.DataFolder, "Cache", "txt", "Alpha.txt")));
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    /// <summary>
    /// The address gives the folder and the extension, in lower case and without the query:
    /// a.JPG?x=1 becomes jpg/Alpha.jpg. An address without an extension counts as png. A name that
    /// is a dot path, or holds a slash or a colon, gives null and so no file.
    /// </summary>
    [Theory]
    [InlineData("Alpha", "http://cdn.test/a.png", "png/Alpha.png")]
    [InlineData("Alpha", "http://127.0.0.1:5080/content/token", "png/Alpha.png")]
    [InlineData("Alpha", "http://cdn.test/a.JPG?x=1", "jpg/Alpha.jpg")]
    [InlineData("..", "http://cdn.test/a.png", null)]
    [InlineData("a/../../b", "http://cdn.test/a.png", null)]
    [InlineData("C:evil", "http://cdn.test/a.png", null)]
    public void Picture_cache_files_stay_inside_the_cache(string name, string address, string? expected)
    {
        using var t = new PromotionGame();
        try
        {
            var file = PromotionManager.Instance.CacheFileFor(name, address);
            // GetFullPath brings the slashes of the expected path into the platform's form before
            // comparing.
            Assert.Equal(expected == null ? null : Path.GetFullPath(Path.Combine(t.DataFolder, "Cache", expected)), file);
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }

    [Fact]
    public void A_base64_picture_reads_the_same_with_or_without_its_data_prefix()
    {
        using var t = new PromotionGame();
        try
        {
            var bare = Convert.ToBase64String(TestPng.Make(3, 2, 9, 8, 7));
            var plain = new PromotionItemIcon { textureBytes = bare }.Texture!;
            var prefixed = new PromotionItemIcon { textureBytes = PromotionItemIcon.DataPrefix + bare }.Texture!;
            Assert.Equal(plain.Pixels, prefixed.Pixels);
            Assert.Equal((3, 2), (prefixed.Width, prefixed.Height));
            var fallback = new Sprite("f", 1, 1);
            // The @ sign is outside the base64 alphabet, so decoding fails and the getter returns
            // the very sprite that was assigned.
            Assert.Same(fallback, new PromotionItemIcon { textureBytes = "@@not base64@@", texture = fallback }.Texture);
        }
        finally { PromotionGame.RemoveFolder(t.DataFolder); }
    }
}
