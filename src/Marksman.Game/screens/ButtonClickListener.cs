/*
 * Hears the map-choice event while enabled and, when the object passed with it is another one,
 * turns its own image back to white.
 */
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>A level button's highlight that goes out when another level button is chosen.</summary>
public sealed class ButtonClickListener : Component
{
    protected override void OnEnable() =>
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener<GameObject>(EventStringEnum.OnChooseMap, OnChooseMap);

    protected override void OnDisable() =>
        EventDispatcher.GetInstance().GetEventManagerInstance.RemoveEventListener<GameObject>(EventStringEnum.OnChooseMap, OnChooseMap);

    public void OnChooseMap(GameObject clicked)
    {
        // The chosen button returns here, so its own handler leaves its colour and the user's
        // isLevelHighting flag alone.
        if (clicked == GameObject) return;
        var image = GetComponent<UiImage>();
        if (image != null) image.Color = Color.White;
        Player.CurrentUser.isLevelHighting = false;
    }
}
