/*
 * Checks the variables that trees read and write: typed access, conversion of untyped values,
 * change events, separate globals per world, comparison rules, and the nodes that compare, pass on
 * or set a value. The first tests use a GlobalVariables store alone, while the node tests go
 * through a context and its Globals. The static BehaviourGlobals writes to whichever world is
 * current, so the order in which worlds are created or made current decides where a value goes.
 */
using Marksman.Engine;
using static Marksman.Engine.Tests.Behaviour.BehaviourTestKit;

namespace Marksman.Engine.Tests.Behaviour;

public class VariableTests
{
    [Fact]
    public void A_typed_read_of_another_type_gives_the_readers_default_but_integers_read_as_floats()
    {
        var globals = new GlobalVariables();
        globals.Set("InGame", true);
        globals.Set("EnemyBulletCount", 3);
        globals.Set("EnemyThinkTime", 1.57f);
        globals.Set("Name", "sniper");

        Assert.True(globals.GetBool("InGame"));
        // A bool is not turned into 0 or 1. The reader gets the default it passed in, here -1.
        Assert.Equal(-1, globals.GetInt("InGame", -1));
        Assert.Equal(3, globals.GetInt("EnemyBulletCount"));
        Assert.Equal(3f, globals.GetFloat("EnemyBulletCount"));
        // A stored 1.57 is not cut down to 1. Only the way from integer to float converts, and
        // here the default of 0 comes back.
        Assert.Equal(0, globals.GetInt("EnemyThinkTime"));
        Assert.Equal(1.57f, globals.GetFloat("EnemyThinkTime"));
        Assert.Equal("none", globals.GetString("EnemyThinkTime", "none"));
        Assert.Equal("sniper", globals.GetString("Name"));
        Assert.False(globals.GetBool("Missing"));
        Assert.Null(globals.Get("Missing"));
    }

    [Fact]
    public void Untyped_values_are_kept_in_the_trees_types()
    {
        var globals = new GlobalVariables();

        // The double is narrowed to float and the long to int, so the typed getters find kinds
        // they know.
        globals.SetValue("Attack", 5.03);
        globals.SetValue("Count", 2L);

        Assert.IsType<float>(globals.Get("Attack"));
        Assert.Equal(5.03f, globals.GetFloat("Attack"));
        Assert.Equal(2, globals.GetInt("Count"));
    }

    [Fact]
    public void Changed_is_raised_once_per_real_change()
    {
        var globals = new GlobalVariables();
        var changes = new List<string>();
        // Removal is announced with a null value, which prints as nothing after the equals sign.
        globals.Changed += (name, value) => changes.Add($"{name}={value}");

        globals.Set("PlayerFired", false);
        // Writing the value already held raises nothing, and neither does the second Remove
        // further down, so five calls give three events.
        globals.Set("PlayerFired", false);
        globals.Set("PlayerFired", true);
        globals.Remove("PlayerFired");
        globals.Remove("PlayerFired");

        Assert.Equal(["PlayerFired=False", "PlayerFired=True", "PlayerFired="], changes);
    }

    [Fact]
    public void Each_world_has_its_own_globals_and_the_static_form_reaches_the_current_one()
    {
        using var first = TestWorld.New();
        BehaviourGlobals.Set("InGame", true);
        // Creating a world makes it the current one, so the next static write goes to the second
        // world and leaves the first one's true in place.
        using var second = TestWorld.New();
        BehaviourGlobals.Set("InGame", false);

        Assert.True(first.Behaviour.Globals.GetBool("InGame"));
        Assert.False(second.Behaviour.Globals.GetBool("InGame"));
        // Points the static form back at the first world. The second must then know nothing of
        // Attack.
        first.MakeCurrent();
        BehaviourGlobals.SetValue("Attack", 5.5);
        Assert.Equal(5.5f, first.Behaviour.Globals.GetFloat("Attack"));
        Assert.False(second.Behaviour.Globals.Has("Attack"));
    }

    /// <summary>
    /// Integers and floats compare as numbers, and strings have an order. When the kinds differ, as
    /// with 1 and "1", Equal is false. A null differs from 0 but is neither less than it nor equal
    /// to it, and NaN does not even equal itself.
    /// </summary>
    [Theory]
    [InlineData(3, CompareOp.Equal, 3f, true)]
    [InlineData(3, CompareOp.Less, 3.5f, true)]
    [InlineData(2.5f, CompareOp.GreaterOrEqual, 2, true)]
    [InlineData(2.5f, CompareOp.Greater, 2.5f, false)]
    [InlineData(2.5f, CompareOp.LessOrEqual, 2.5f, true)]
    [InlineData(2.5f, CompareOp.NotEqual, 2.5f, false)]
    [InlineData("b", CompareOp.Greater, "a", true)]
    [InlineData("a", CompareOp.Equal, "a", true)]
    [InlineData(true, CompareOp.Equal, true, true)]
    [InlineData(true, CompareOp.NotEqual, false, true)]
    [InlineData(true, CompareOp.Greater, false, false)]     // bools have no order
    [InlineData(1, CompareOp.Equal, true, false)]           // a number is not a bool
    [InlineData(1, CompareOp.Equal, "1", false)]
    [InlineData(null, CompareOp.Equal, null, true)]
    [InlineData(null, CompareOp.Equal, 0, false)]
    [InlineData(null, CompareOp.NotEqual, 0, true)]
    [InlineData(null, CompareOp.Less, 0, false)]
    [InlineData(float.NaN, CompareOp.Equal, float.NaN, false)]
    public void Comparisons_follow_the_value_kinds(object? left, CompareOp op, object? right, bool expected)
    {
        Assert.Equal(expected, CompareVariable.Compare(left, op, right));
    }

    [Fact]
    public void A_variable_condition_compares_with_a_constant_or_another_variable()
    {
        var context = Context();
        context.Globals.Set("EnemyBulletCount", 3);
        context.Globals.Set("Fired", 3);

        // Both variables hold 3, and 3 is not greater than 3. The next check compares the same
        // variable with the constant 1.
        Assert.Equal(NodeStatus.Failure, new CompareVariable("EnemyBulletCount", CompareOp.Greater, BehaviourValue.Global("Fired")).Tick(context));
        Assert.Equal(NodeStatus.Success, new CompareVariable("EnemyBulletCount", CompareOp.GreaterOrEqual, 1).Tick(context));
        // A condition with only a name asks whether the variable is true. InGame is not set yet,
        // which counts as not true.
        Assert.Equal(NodeStatus.Failure, new CompareVariable("InGame").Tick(context));
        context.Globals.Set("InGame", true);
        Assert.Equal(NodeStatus.Success, new CompareVariable("InGame").Tick(context));
    }

    [Fact]
    public void A_call_hands_the_method_the_values_of_the_moment_and_set_variable_writes_one()
    {
        var context = Context();
        var calls = new List<object?[]>();
        // The list keeps the very array it is handed. The checks at the end therefore also need
        // each call to bring its own array, or the first entry would show the later 6.5.
        var fire = new CallMethod(calls.Add, BehaviourValue.Global("AttackSpread"), BehaviourValue.Global("Attack"), 7);
        context.Globals.Set("AttackSpread", 0.97f);
        context.Globals.Set("Attack", 5.03f);

        fire.Tick(context);
        new SetVariable("Attack", 6.5f).Tick(context);
        fire.Tick(context);

        Assert.Equal([0.97f, 5.03f, 7], calls[0]);
        Assert.Equal([0.97f, 6.5f, 7], calls[1]);
    }
}
