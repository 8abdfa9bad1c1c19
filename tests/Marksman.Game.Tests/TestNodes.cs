using Marksman.Engine;

namespace Marksman.Game.Tests;

/// <summary>Builds UI node paths for tests the way scenes lay them out.</summary>
static class TestNodes
{
    /// <summary>The node at "A/B/C" below <paramref name="parent"/>, creating the missing rect nodes on the way.</summary>
    public static GameObject Node(GameObject parent, string path)
    {
        var t = parent.Transform;
        foreach (var name in path.Split('/'))
        {
            var next = t.Find(name);
            if (next == null)
            {
                var go = new GameObject(name, true, parent.World);
                go.Transform.SetParent(t, false);
                next = go.Transform;
            }
            t = next;
        }
        return t.GameObject;
    }
}
