/*
 * Checks GameUtility.FindDeepChild, which looks up a name or a slash-separated path below a
 * Transform. The tests share one tree in which the name Title occurs three times, so the one
 * returned shows the search order. A world must exist before Build creates its objects.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Core;

public class GameUtilityTests
{
    sealed class Marker : Component { }

    // root ─ a ─ deep ─ Title (1)
    //      └ b ─ Title (2) with a Marker
    //      └ Panel ─ Title (3)
    static (Transform root, Transform first, Transform second, Transform direct) Build()
    {
        var root = new GameObject("root").Transform;
        // The order of creation is the child order the search follows: a, then b, then Panel.
        var a = Child(root, "a");
        var first = Child(Child(a, "deep"), "Title");
        var second = Child(Child(root, "b"), "Title");
        second.GameObject.AddComponent<Marker>();
        var direct = Child(Child(root, "Panel"), "Title");
        return (root, first, second, direct);
    }

    static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void A_path_directly_below_the_parent_wins_over_a_deeper_match()
    {
        using var world = TestWorld.New();
        var (root, _, _, direct) = Build();
        Assert.Same(direct, GameUtility.FindDeepChild(root, "Panel/Title"));
    }

    [Fact]
    public void Otherwise_the_first_match_depth_first_in_child_order_is_found()
    {
        using var world = TestWorld.New();
        var (root, first, second, _) = Build();

        // This Title lies one level deeper than the other two, yet it wins because branch a is
        // searched to its end before b.
        Assert.Same(first, GameUtility.FindDeepChild(root, "Title"));
        Assert.Same(second.GameObject.GetComponent<Marker>(), GameUtility.FindDeepChild<Marker>(root, "b/Title"));
    }

    [Fact]
    public void Nothing_is_found_for_a_missing_name_or_parent()
    {
        using var world = TestWorld.New();
        var (root, first, _, _) = Build();

        Assert.Null(GameUtility.FindDeepChild(root, "Missing"));
        Assert.Null(GameUtility.FindDeepChild(null, "Title"));
        // Only the first match is examined. That Title has no Marker, so the result is null
        // although the second Title has one.
        Assert.Null(GameUtility.FindDeepChild<Marker>(root, "Title"));
        // The path need not start at root: deep is a child of a, and the path is matched from
        // there.
        Assert.Same(first, GameUtility.FindDeepChild(root, "deep/Title"));
    }
}
