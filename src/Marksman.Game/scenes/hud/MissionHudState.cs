using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Keeps the HUD out of the way when it should be: hidden while the slow-motion camera follows a
/// bullet, and reduced to the result panel once the mission is over (the scope comes down too).
/// </summary>
public sealed class MissionHudState : Component
{
    public CanvasGroup? group;
    public AS_ActionCamera? actionCamera;
    public GunHanddle? guns;
    /// <summary>What is hidden once the mission has ended.</summary>
    public List<GameObject> inGameOnly = [];
    bool finished;

    protected override void OnEnable() => GameEventBus.AddListener(Events.GAMEFINISH, OnFinish);
    protected override void OnDisable() => GameEventBus.RemoveListener(Events.GAMEFINISH, OnFinish);

    void OnFinish(GameEvent e)
    {
        finished = true;
        if (guns?.CurrentGun is { Zooming: true } gun) gun.Zoom();
        foreach (var go in inGameOnly) go.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (group == null) return;
        bool action = actionCamera != null && actionCamera.IsActiveAndEnabled && actionCamera.InAction && !finished;
        group.Alpha = action ? 0f : 1f;
        group.Interactable = !action;
        group.BlocksRaycasts = !action;
    }
}
