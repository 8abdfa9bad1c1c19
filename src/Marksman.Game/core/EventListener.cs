namespace Marksman.Game;

#pragma warning disable IDE1006 // the game's screens know this interface by this name
/// <summary>A component with string-bus listeners: attached when it is enabled, detached when it is disabled.</summary>
public interface EventListener
#pragma warning restore IDE1006
{
    void RegisterEvent();
    void UnRegisterEvent();
}
