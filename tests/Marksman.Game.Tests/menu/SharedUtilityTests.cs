/*
 * Checks the helpers the screens share: CommonUtils, which fills children found by path,
 * ResourceManager, which looks up rank, head and country pictures, and GameUtility's sprite
 * conversion. The path tests run on the small tree that Screen builds. The picture tests first add
 * sprites to the world's resources under the paths ResourceManager searches, and only then ask for
 * them, since it may keep what it has listed.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Menu;

public class SharedUtilityTests
{
    /// <summary>
    /// Builds Complete with Title, Next, Volume and Icon below it. The slider sits on Track, one
    /// level under Volume, so that a helper given the path of Volume has to look further down for
    /// it.
    /// </summary>
    static GameObject Screen(TestGame game)
    {
        var canvas = MenuUi.Canvas(game.World, "Canvas", 0);
        var complete = MenuUi.Node("Complete", canvas, 0, 0, 400, 300);
        MenuUi.Text(MenuUi.Node("Title", complete, 0, 0, 400, 40), "", 20);
        MenuUi.Button("Next", complete, 0, 50, 100, 40, "", null, Color.White);
        var track = MenuUi.Node("Volume", complete, 0, 100, 200, 20);
        MenuUi.Node("Track", track, 0, 0, 200, 20).AddComponent<UiSlider>();
        MenuUi.Image(MenuUi.Node("Icon", complete, 0, 150, 40, 40), Color.White);
        return canvas;
    }

    [Fact]
    public void Children_are_filled_by_path_and_missing_ones_are_skipped()
    {
        using var game = new TestGame();
        var root = Screen(game).Transform;
        var picture = new Sprite("head", 2, 2);

        CommonUtils.SetChildText(root, "Complete/Title", "Mission complete");
        CommonUtils.SetChildBtn(root, "Complete/Next", false);
        CommonUtils.SetChildSliderValue(root, "Complete/Volume", 0.75f);
        CommonUtils.SetChildRawImage(root, "Complete/Icon", picture);
        CommonUtils.SetChildActive(root, "Complete/Icon", false);
        // These three calls have no assert of their own: a missing child, a null root and an empty
        // path pass by not throwing and by leaving the values checked below as they were.
        CommonUtils.SetChildText(root, "Complete/Nothing", "x");
        CommonUtils.SetChildText(null, "Complete/Title", "x");
        CommonUtils.SetChildRawImage(root, "", picture);

        Assert.Equal("Mission complete", root.Find("Complete/Title")!.GameObject.GetComponent<UiText>()!.Text);
        Assert.False(root.Find("Complete/Next")!.GameObject.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(0.75f, root.Find("Complete/Volume/Track")!.GameObject.GetComponent<UiSlider>()!.Value);
        Assert.Same(picture, root.Find("Complete/Icon")!.GameObject.GetComponent<UiImage>()!.Sprite);
        Assert.False(root.Find("Complete/Icon")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_click_action_set_twice_is_attached_once()
    {
        using var game = new TestGame();
        var root = Screen(game).Transform;
        int clicks = 0;
        // Each use of this local function as an action makes a delegate with the same target and
        // method. Such delegates compare equal, which lets a second attachment be recognised as
        // the same one.
        void OnNext() => clicks++;

        CommonUtils.SetChildButtonCallBack(root, "Complete/Next", OnNext);
        CommonUtils.SetChildButtonCallBack(root, "Complete/Next", OnNext);
        game.Step();
        game.World.Ui.Click(root.Find("Complete/Next")!.GameObject);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Ranks count from 1 and are held between 1 and 3: 0 is raised to 1, 2 is kept, and 7 is
    /// lowered to 3.
    /// </summary>
    [Theory]
    [InlineData(0, "Rank1")]
    [InlineData(2, "Rank2")]
    [InlineData(7, "Rank3")]
    public void Rank_badges_are_clamped_to_the_first_three(int rank, string picture)
    {
        using var game = new TestGame();
        foreach (var n in new[] { "Rank1", "Rank2", "Rank3" }) game.World.Resources.Add("LeaderBoard/Rank/" + n, new Sprite(n, 1, 1));

        Assert.Equal(picture, ResourceManager.GetInstance().GetLeaderBoardRankIMg(rank).Name);
    }

    [Fact]
    public void Head_pictures_come_in_name_order_and_no_picture_chosen_means_the_first()
    {
        using var game = new TestGame();
        foreach (var n in new[] { 1, 2, 10 }) game.World.Resources.Add("HeadSprite/HeadSprites/HeadSprite" + n, new Sprite("head " + n, 1, 1));
        var resources = ResourceManager.GetInstance();

        // The order is that of text and not of numbers: "HeadSprite10" comes before "HeadSprite2".
        Assert.Equal(["head 1", "head 10", "head 2"], resources.GetHeadSprites().Select(s => s.Name));
        // -1 stands for no choice and gives head 1.
        Assert.Same(resources.GetHeadSprite(1), resources.GetHeadSprite(-1));
        // The argument is the number in the picture's name, not its place in the list, where 10
        // comes second. A number without a picture, such as 3, throws.
        Assert.Equal("head 10", resources.GetHeadSprite(10).Name);
        Assert.Throws<InvalidOperationException>(() => resources.GetHeadSprite(3));
    }

    [Fact]
    public void The_country_list_is_built_once()
    {
        using var game = new TestGame();
        game.World.Resources.Add("CountryCodeIcon/FR", new Sprite("FR", 1, 1));
        game.World.Resources.Add("CountryCodeIcon/DE", new Sprite("DE", 1, 1));
        var resources = ResourceManager.GetInstance();

        var first = resources.GetCountryCodeList();
        // Added after the first call, so a list built anew would contain IT.
        game.World.Resources.Add("CountryCodeIcon/IT", new Sprite("IT", 1, 1));

        Assert.Equal(["DE", "FR"], first);
        Assert.Same(first, resources.GetCountryCodeList());
    }

    [Fact]
    public void A_whole_picture_sprite_has_its_pivot_at_the_bottom_left()
    {
        var frame = GameUtility.TextureToSprite(new Sprite("map", 64, 32));

        Assert.Equal(new Rect(0, 0, 64, 32), frame.Rect);
        // Y runs downwards here, so a pivot Y of 1 is the bottom edge and (0, 1) the bottom left
        // corner.
        Assert.Equal(new System.Numerics.Vector2(0, 1), frame.Pivot);
    }
}
