using System.Collections;
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the screens know them
/// <summary>
/// A label with the player's coin total. When the total changes the label counts to the new
/// value over <see cref="addPerTime"/> frames, one step per frame.
/// </summary>
public sealed class MoneyDisplay : Component
{
    public UiText? text;
    public int currentDisplay;
    public int addPerTime = 100;
    public int addTo;

    protected override void OnEnable()
    {
        GameEventBus.AddListener(Events.MONEYCHANGED, OnMoneyChanged);
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener(EventStringEnum.OnSelfInfoChanged, OnMoneyChangeds);
    }

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.MONEYCHANGED, OnMoneyChanged);
        EventDispatcher.GetInstance().GetEventManagerInstance.RemoveEventListener(EventStringEnum.OnSelfInfoChanged, OnMoneyChangeds);
    }

    protected override void OnStart()
    {
        text = GetComponent<UiText>();
        currentDisplay = Player.CurrentUser.Money;
        if (text != null) text.Text = currentDisplay.ToString(CultureInfo.InvariantCulture);
    }

    public void OnMoneyChanged(GameEvent e) => OnMoneyChangeds();

    public void OnMoneyChangeds()
    {
        addTo = Player.CurrentUser.Money;
        StartTask(Count(currentDisplay, addTo));
    }

    IEnumerator Count(int start, int target)
    {
        if (text == null)
        {
            currentDisplay = target;
            yield break;
        }
        int step = (int)Math.Ceiling((target - (double)start) / addPerTime);
        int shown = start;
        while (true)
        {
            // A count overtaken by a newer change gives way, so the label ends on the latest total.
            if (target != addTo) yield break;
            if (shown == target)
            {
                currentDisplay = target;
                yield break;
            }
            if (step == 0 || Math.Abs((long)target - shown) < Math.Abs((long)step)) shown = target;
            else shown += step;
            text.Text = shown.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }
}
#pragma warning restore IDE1006
