using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// The medikit button: shows how many are left, and spends one for full health while the
/// mission runs and the health is below 90. With none left it asks the shop to sell one.
/// </summary>
public sealed class MedikitButton : Component
{
    public UiButton? btn;
    public UiButton? btnAdd;
    public GameObject? btnNoMore;
    public UiSlider? hpSlider;
    public RectTransform? theRect;
    /// <summary>The shop controller; absent until a shop runs in the mission, and then no medikit can be bought here.</summary>
    public Component? shopManager;

    protected override void OnEnable() => GameEventBus.AddListener(Events.UpdateMedikit, UpdateMedikit);

    protected override void OnDisable() => GameEventBus.RemoveListener(Events.UpdateMedikit, UpdateMedikit);

    protected override void OnStart()
    {
        theRect ??= GameObject.RectTransform;
        btn?.OnClick.AddListener(OnClick);
        btnAdd?.OnClick.AddListener(OnClick);
        Refresh();
    }

    public void UpdateMedikit(GameEvent e) => Refresh();

    public void Refresh()
    {
        int count = Player.CurrentUser.Medikit;
        var countNode = Transform.Find("Count")?.GameObject;
        var addNode = Transform.Find("Add")?.GameObject;
        if (count <= 0)
        {
            btnNoMore?.SetActive(true);
            countNode?.SetActive(false);
            addNode?.SetActive(true);
        }
        else
        {
            btnNoMore?.SetActive(false);
            if (countNode != null)
            {
                countNode.SetActive(true);
                var label = countNode.GetComponent<UiText>() ?? countNode.GetComponentInChildren<UiText>();
                if (label != null) label.Text = count.ToString(CultureInfo.InvariantCulture);
            }
            addNode?.SetActive(false);
        }
    }

    float Health => hpSlider != null ? hpSlider.Value : HPSlider.Instance?.Value ?? 0;

    public void OnClick()
    {
        var player = Player.CurrentUser;
        if (player.Medikit <= 0)
        {
            // Selling one for coins is the shop's ("com.medikit.add"); without a shop nothing happens.
            return;
        }
        if (Health >= 90 || GameValue.staus != GameStatu.InGame) return;
        player.BuyGunAmmo(101, -1);
        GameEventBus.Dispatch(Events.USEMEDIKIT);
        Refresh();
    }
}
#pragma warning restore IDE1006
