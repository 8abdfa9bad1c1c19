/*
 * Builds the string bus on first use and keeps it per world: GetInstance stores the holder in the
 * current world's Slot, and the first read of GetEventManagerInstance creates the EventManager
 * that later reads return.
 */
namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the rest of the game knows them
/// <summary>The one holder of the string bus; everyone reaches it as <c>EventDispatcher.GetInstance().GetEventManagerInstance</c>.</summary>
public sealed class EventDispatcher
{
    sealed class Slot
    {
        public EventDispatcher? instacne;
    }

    /// <summary>
    /// Looked up afresh on each access, so a holder cached elsewhere stays tied to the world it
    /// came from.
    /// </summary>
    static EventDispatcher? instacne
    {
        get => PerWorld<Slot>.Current.instacne;
        set => PerWorld<Slot>.Current.instacne = value;
    }

    EventManager? eventManagerInstance;
    bool isInitEventManager;

    EventDispatcher() { }

    public static EventDispatcher GetInstance() => instacne ??= new EventDispatcher();

    public EventManager GetEventManagerInstance
    {
        get
        {
            if (!isInitEventManager)
            {
                eventManagerInstance = new EventManager();
                isInitEventManager = true;
            }
            return eventManagerInstance!;
        }
    }
}
#pragma warning restore IDE1006
