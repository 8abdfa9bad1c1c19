using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>A continue button: full health and twenty more seconds, without a video.</summary>
public sealed class TimeAdd : Component
{
    public UiButton? btn;
    public RectTransform? theRect;
    /// <summary>The shop, when one runs; the button itself does not need it.</summary>
    public Component? shopManager;

    protected override void OnStart()
    {
        theRect ??= GameObject.RectTransform;
        btn ??= GetComponent<UiButton>();
        Transform.Find("Complete (1)/DoubleReward")?.GameObject.SetActive(true);
        Transform.Find("Complete (1)/Icon")?.GameObject.SetActive(false);
        btn?.OnClick.AddListener(OnButtonClick);
    }

    public void OnButtonClick()
    {
        GameEventBus.Dispatch(Events.USEMEDIKIT);
        GameEventBus.Dispatch(Events.AddTime);
    }
}
#pragma warning restore IDE1006
