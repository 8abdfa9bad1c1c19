/*
 * Moves a marker object between buttons by reparenting it, so a click on one button takes the
 * marker away from the last. The marker is looked up by tag on creation if none was assigned, and
 * without one a click does nothing.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the shop binds them
/// <summary>Moves the selection marker under this button when it is clicked (the shop's name buttons).</summary>
public sealed class ClickFollow : Component
{
    public const string MarkerTag = "Follow";

    public GameObject? Gb;
    public UiButton? button;
    public GameObject? GB2;
    public Transform? parent;
    public Vector3 left;

    protected override void OnCreate()
    {
        Gb ??= World.FindWithTag(MarkerTag);
        button ??= GetComponent<UiButton>();
        button?.OnClick.AddListener(onClick);
        if (GB2 != null) left = GB2.Transform.LocalPosition;
    }

    public void onClick()
    {
        if (Gb == null) return;
        var image = Gb.GetComponent<UiImage>();
        if (image != null) image.Enabled = true;
        var target = (button != null ? button.Transform : Transform);
        Gb.Transform.SetParent(target, false);
        Gb.Transform.SetAsFirstSibling();
        // Local zero puts the marker on the new parent's origin, wherever it stood under the last
        // button.
        Gb.Transform.LocalPosition = Vector3.Zero;
    }

    public void kai() { }
}
#pragma warning restore IDE1006
