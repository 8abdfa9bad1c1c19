/*
 * Stacks small helpers on each other: Button builds on Image and Image on Node, while Tap and Drag
 * are made of Press, MoveTo and Release. Those three write the pointer state and then step the
 * world once, so a test can count frames by counting calls.
 */
using System.Numerics;

namespace Marksman.Engine.Tests.Ui;

/// <summary>Builds small canvases with nodes at exact canvas rectangles and drives the pointer.</summary>
static class UiFixture
{
    public const float Frame = 1f / 60f;

    public static GameObject Canvas(World world, int sortOrder = 0, string name = "Canvas")
    {
        var go = new GameObject(name, true, world);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A node whose rectangle is (x, y, w, h) inside its parent, top-left anchored.</summary>
    public static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, true, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        // With anchor and pivot both zero, the position is the node's top-left corner measured
        // from its parent's, so nested offsets simply add up.
        go.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(x, y), size: new Vector2(w, h), pivot: Vector2.Zero);
        return go;
    }

    public static GameObject Image(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = Node(name, parent, x, y, w, h);
        go.AddComponent<UiImage>();
        return go;
    }

    public static UiButton Button(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = Image(name, parent, x, y, w, h);
        return go.AddComponent<UiButton>();
    }

    public static void Press(World world, Vector2 at) { world.Input.SetPointer(at, true); world.Step(Frame); }
    /// <summary>
    /// Does the same as Press: what makes it a move is that the pointer was already down, so call
    /// Press first.
    /// </summary>
    public static void MoveTo(World world, Vector2 at) { world.Input.SetPointer(at, true); world.Step(Frame); }
    /// <summary>
    /// Without a press before it, this only hovers the pointer at the point.
    /// </summary>
    public static void Release(World world, Vector2 at) { world.Input.SetPointer(at, false); world.Step(Frame); }

    public static void Tap(World world, Vector2 at) { Press(world, at); Release(world, at); }

    /// <summary>Press, move in even steps to the end point, release there.</summary>
    public static void Drag(World world, Vector2 from, Vector2 to, int steps = 5)
    {
        Press(world, from);
        // The last step has i / steps = 1 and reaches the end point, so the release adds no
        // movement. A drag takes steps + 2 frames, 7 by default.
        for (int i = 1; i <= steps; i++) MoveTo(world, Vector2.Lerp(from, to, i / (float)steps));
        Release(world, to);
    }
}
