using System.Collections;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the start scene knows them
/// <summary>The start scene's lobby: half a second after the scene starts it raises its event (the menu by default).</summary>
public sealed class LoadLobby : Component
{
    public const float Delay = 0.5f;

    public Events eventID = Events.MAINMENU;

    protected override void OnCreate()
    {
        // The lobby makes sure the log reaches the console, even when a host had quieted it.
        if (Log.MinimumLevel > LogLevel.Info) Log.MinimumLevel = LogLevel.Info;
    }

    protected override void OnStart() => StartTask(Raise());

    IEnumerator Raise()
    {
        yield return new WaitSeconds(Delay);
        if (eventID == Events.NONE) yield break;
        GameEventBus.Dispatch(eventID);
        // The first menu entry of a run shows no interstitial.
        GameLogic.Instance.IsShowMenuAds = false;
    }
}
#pragma warning restore IDE1006
