/*
 * Compares the enter and exit calls a button receives when the scene changes and the pointer does
 * not. Build makes the nested scene, and the test adds the panel, the second canvas and the group
 * that some of the cases need. The test then runs in a fixed order: prepare the state before the
 * change, rest for three frames, clear the record, apply the change, step one frame and compare.
 * The names in Changes tie the data to both switches and to the startsOver and hidden checks, so a
 * new name has to be entered wherever its case needs it.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

/// <summary>
/// A pointer that does not move keeps its last hit only while nothing under it changed: whatever
/// moves, shows, hides or switches a target under a still pointer sends the same enters and exits
/// as a pointer that moved onto it.
/// </summary>
public class StillPointerTests
{
    /// <summary>
    /// Sits on the button, so its list holds only what the button itself is sent.
    /// </summary>
    sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Calls = [];
        public void OnPointerEnter(PointerEventData e) => Calls.Add("enter");
        public void OnPointerExit(PointerEventData e) => Calls.Add("exit");
    }

    /// <summary>
    /// Lies inside the button when that is at (100, 100) with its size of 100 x 100, and outside
    /// its starting place at (400, 400).
    /// </summary>
    static readonly Vector2 Pointer = new(150, 150);

    /// <summary>
    /// Holds the nodes the cases change. The test disposes World through it.
    /// </summary>
    sealed record Scene(World World, GameObject Canvas, GameObject Holder, GameObject Button, HoverRecorder Hover);

    // A button inside a holder without a picture of its own, on a canvas under a plain object.
    static Scene Build()
    {
        var world = TestWorld.New();
        var plain = new GameObject("plain", world);
        var canvas = Canvas(world);
        canvas.Transform.SetParent(plain.Transform, false);
        var holder = Node("holder", canvas, 0, 0, 600, 600);
        var button = Image("button", holder, 400, 400, 100, 100);
        var hover = button.AddComponent<HoverRecorder>();
        return new Scene(world, canvas, holder, button, hover);
    }

    public static TheoryData<string> Changes => new()
    {
        "button moved under the pointer", "holder moved", "holder scaled", "button shown", "target switched on",
        "canvas's plain parent shown", "canvas switched on", "covering panel shown", "group stops blocking",
        "covering canvas raised", "button destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_still_pointer_sends_what_a_moving_pointer_would(string change)
    {
        var s = Build();
        using var _ = s.World;
        var image = s.Button.GetComponent<UiImage>()!;
        // Added to the canvas after the holder, so once active it covers the button. It stays
        // inactive in the cases that do not show it.
        var cover = Image("cover", s.Canvas, 0, 0, 400, 400);
        cover.SetActive(false);
        // Order -1 puts this canvas below the main one at 0, so its cover blocks nothing until a
        // case raises it to 5.
        var upper = Canvas(s.World, sortOrder: -1, name: "upper");
        Image("upper-cover", upper, 0, 0, 400, 400);
        var group = s.Holder.AddComponent<CanvasGroup>();

        // In these cases the button begins under the pointer and then loses it. In the others it
        // begins elsewhere or hidden and gains it.
        bool startsOver = change is "covering panel shown" or "group stops blocking" or "covering canvas raised" or "button destroyed";
        if (startsOver) s.Button.RectTransform!.AnchoredPosition = new Vector2(100, 100);
        // These four make the button impossible to hit beforehand, so that moving it under the
        // pointer later sends nothing by itself.
        switch (change)
        {
            case "button shown": s.Button.SetActive(false); break;
            case "target switched on": image.RaycastTarget = false; break;
            case "canvas's plain parent shown": s.Canvas.Transform.Parent!.GameObject.SetActive(false); break;
            case "canvas switched on": s.Canvas.GetComponent<Canvas>()!.Enabled = false; break;
        }
        // The pointer rests over the spot for a few frames: nothing changes, so nothing is sent.
        s.World.Input.SetPointer(Pointer, false);
        for (int i = 0; i < 3; i++) s.World.Step(Frame);
        Assert.Equal(startsOver ? ["enter"] : [], s.Hover.Calls);
        // Drops the first enter, so the later comparison sees only what the change caused.
        s.Hover.Calls.Clear();

        switch (change)
        {
            case "button moved under the pointer": s.Button.RectTransform!.AnchoredPosition = new Vector2(100, 100); break;
            // The button's place is 400 - 300 = 100 on both axes, so moving the parent alone
            // brings it under the pointer.
            case "holder moved": s.Holder.RectTransform!.AnchoredPosition = new Vector2(-300, -300); break;
            // Scaled about the holder's top-left corner, the button runs from 400 x 0.35 = 140 to
            // 500 x 0.35 = 175, which contains 150.
            case "holder scaled": s.Holder.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1); break;
            // Moves the button first and steps a frame while it is still hidden. The enter can
            // then come only from showing it, not from the move.
            case "button shown": s.Button.RectTransform!.AnchoredPosition = new Vector2(100, 100); s.World.Step(Frame); s.Button.SetActive(true); break;
            case "target switched on": s.Button.RectTransform!.AnchoredPosition = new Vector2(100, 100); s.World.Step(Frame); image.RaycastTarget = true; break;
            case "canvas's plain parent shown": s.Button.RectTransform!.AnchoredPosition = new Vector2(100, 100); s.World.Step(Frame); s.Canvas.Transform.Parent!.GameObject.SetActive(true); break;
            case "canvas switched on": s.Button.RectTransform!.AnchoredPosition = new Vector2(100, 100); s.World.Step(Frame); s.Canvas.GetComponent<Canvas>()!.Enabled = true; break;
            case "covering panel shown": cover.SetActive(true); break;
            case "group stops blocking": group.BlocksRaycasts = false; break;
            case "covering canvas raised": upper.GetComponent<Canvas>()!.SortOrder = 5; break;
            case "button destroyed": s.World.Destroy(s.Button); break;
        }
        bool hidden = change is "button shown" or "target switched on" or "canvas's plain parent shown" or "canvas switched on";
        if (hidden) Assert.Empty(s.Hover.Calls); // moved under the pointer while it could not be hit
        // The pointer input is not written again, so this frame has to notice the change without
        // any movement.
        s.World.Step(Frame);

        // A destroyed button gets no exit call, so its list stays empty although the pointer was
        // over it.
        string[] expected = startsOver ? (change == "button destroyed" ? [] : ["exit"]) : ["enter"];
        Assert.Equal(expected, s.Hover.Calls);
        // The hit test has to agree with the calls: the button is hit at the end exactly in the
        // cases where it did not start under the pointer.
        Assert.Equal(!startsOver, s.World.Ui.Raycast(Pointer) == s.Button);
    }
}
