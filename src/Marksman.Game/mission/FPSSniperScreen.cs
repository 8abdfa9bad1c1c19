using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The scope overlay (black vignette, reticle) and its zoom slider; also the back key's pause.</summary>
public sealed class FPSSniperScreen : Component
{
    sealed class Slot { public FPSSniperScreen? instance; }

    public static FPSSniperScreen? Instance
    {
        get => PerWorld<Slot>.Current.instance;
        private set => PerWorld<Slot>.Current.instance = value;
    }

    public GameObject? pauseObject;
    public GunHanddle? gunHandler;
    public GameObject? InScreen;
    public UiSlider? ScreenSlider;
    public float currentDelta;
    public bool zoomed;

    protected override void OnStart()
    {
        Instance = this;
        gunHandler ??= World.FindObjectOfType<GunHanddle>();
        var gun = gunHandler?.CurrentGun;
        zoomed = gun != null && gun.Zooming;
        InScreen?.SetActive(zoomed);
        ScreenSlider?.GameObject.SetActive(zoomed && gun!.ZoomFOVLists.Count > 1);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnUpdate()
    {
        // The back key closes the topmost panel (the pause panel resumes); with none open it pauses.
        if (ModalPanels.Back() && GameValue.staus == GameStatu.InGame)
        {
            pauseObject?.SetActive(true);
            GameEventBus.Dispatch(Events.GAMEPAUSE);
        }

        var gun = gunHandler?.CurrentGun;
        bool zooming = gun != null && gun.Zooming;
        if (zooming && !zoomed)
        {
            zoomed = true;
            InScreen?.SetActive(true);
            ScreenSlider?.GameObject.SetActive(gun!.ZoomFOVLists.Count > 1);
        }
        else if (!zooming && zoomed)
        {
            zoomed = false;
            InScreen?.SetActive(false);
            ScreenSlider?.GameObject.SetActive(false);
            currentDelta = 0;
        }
    }

    /// <summary>Bound to the zoom slider: the current gun zooms by its position.</summary>
    public void SliderDelta(float delta)
    {
        currentDelta = delta;
        gunHandler?.CurrentGun?.ZoomDelta(delta);
    }

    public void ResetSetSlider()
    {
        currentDelta = 0;
        ScreenSlider?.SetValueWithoutNotify(0);
    }
}
#pragma warning restore IDE1006
