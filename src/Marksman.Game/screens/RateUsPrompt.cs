using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The rate-us pop-up of the menu: going to the store page from it records "IsRateUs" = 1, after
/// which the menu no longer offers it; "later" just closes it.
/// </summary>
public sealed class RateUsPrompt : Component
{
    public const string RatedKey = "IsRateUs";

    public Rate? rate;

    public void OnRateNow()
    {
        rate?.OnRateClicked();
        ArchiveData.GetInstance().SetLocalData(RatedKey, 1);
        ArchiveData.GetInstance().Flush();
        GameObject.SetActive(false);
    }

    public void OnLater() => GameObject.SetActive(false);
}
