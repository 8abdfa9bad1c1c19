/*
 * Checks that messages sent by method name travel up to parents or down to children, and that each
 * send returns the number of receivers that took it.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Core;

public sealed class MessagesTests
{
    sealed class Receiver : Component
    {
        public readonly List<object?> Got = [];
        public void ApplyDamage(float amount) => Got.Add(amount);
        public void DoHit() => Got.Add("hit");
    }

    [Fact]
    public void Upwards_reaches_the_parents_and_broadcast_the_children_with_or_without_an_argument()
    {
        using var world = TestWorld.New();
        var root = new GameObject("Root", world);
        var child = new GameObject("Child", world);
        child.Transform.SetParent(root.Transform);
        var top = root.AddComponent<Receiver>();
        var low = child.AddComponent<Receiver>();

        Assert.Equal(2, child.SendMessageUpwards("ApplyDamage", 35f));
        Assert.Equal(1, root.SendMessage("DoHit"));
        // The int 7 has to arrive as a float, since ApplyDamage takes one; both lists therefore
        // expect 7f.
        Assert.Equal(2, root.BroadcastMessage("ApplyDamage", 7));
        Assert.Equal(0, root.BroadcastMessage("NobodyListens"));

        Assert.Equal([35f, "hit", 7f], top.Got);
        Assert.Equal([35f, 7f], low.Got);
    }
}
