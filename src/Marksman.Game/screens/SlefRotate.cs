using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the scenes know them
/// <summary>
/// Turns a model a little every frame (about its up axis, or its forward axis three times as
/// fast), optionally swinging back and forth; a press on the model lets the pointer turn it.
/// </summary>
public sealed class SlefRotate : Component
{
    public bool range;
    public bool isZAxial;
    public float direction = 0.1f;
    public Vector3 mousePos;

    bool dragging;

    protected override void OnUpdate()
    {
        if (range)
        {
            var y = Transform.LocalRotation.Y;
            if (y > 0.2f) direction = -0.1f;
            else if (y < -0.2f) direction = 0.1f;
        }
        if (isZAxial) Transform.Rotate(new Vector3(0, 0, direction * 3));
        else Transform.Rotate(new Vector3(0, direction, 0));

        FollowPointer();
    }

    void FollowPointer()
    {
        var input = Input;
        var pointer = new Vector3(input.PointerPosition, 0);
        if (input.PointerPressed) dragging = IsUnderPointer(input.PointerPosition);
        if (!input.PointerDown) dragging = false;
        if (dragging && !input.PointerPressed)
            Transform.Rotate(new Vector3(0, (mousePos.X - pointer.X) * 0.5f, 0));
        mousePos = pointer;
    }

    /// <summary>A press on the model itself: not on the UI above it, and through one of its colliders.</summary>
    bool IsUnderPointer(Vector2 screen)
    {
        if (World.Ui.IsPointerOverUi()) return false;
        var camera = Camera.MainOf(World);
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screen);
        foreach (var collider in GetComponentsInChildren<Collider>())
            if (collider.Raycast(ray, out _)) return true;
        return false;
    }
}
#pragma warning restore IDE1006
