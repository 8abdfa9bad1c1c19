using System.Collections;
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The coins a mission earned, on the result screen beside the scores: paid for kills during the
/// mission, for the seconds left at its end, and the two together. The video bonus comes on top
/// and shows on its own.
/// </summary>
public sealed class ResultCoins : Component
{
    public MoneyHandler? killPay;
    public UiText? forKills;
    public UiText? forTime;
    public UiText? total;

    protected override void OnEnable() => GameEventBus.AddListener(Events.GAMEFINISH, OnGameFinish);
    protected override void OnDisable() => GameEventBus.RemoveListener(Events.GAMEFINISH, OnGameFinish);

    /// <summary>Coins for the kills and for the time left, as the profile pays them at the end.</summary>
    public static (int kills, int time) Earned(int killCoins, GameRecords record) => (killCoins, GameValue.moneyPerTimeLeft * record.TimeLeft);

    void OnGameFinish(GameEvent e)
    {
        if (e.data is not GameRecords record) return;
        Show(record);
        // The last kill of a mission may be paid in the same frame, after the finish is announced.
        StartTask(ShowAgain(record));
    }

    IEnumerator ShowAgain(GameRecords record)
    {
        yield return null;
        Show(record);
    }

    void Show(GameRecords record)
    {
        var (kills, time) = Earned(killPay?.Earned ?? 0, record);
        Set(forKills, kills);
        Set(forTime, time);
        Set(total, kills + time);
    }

    static void Set(UiText? label, int coins)
    {
        if (label != null) label.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }
}
