using Marksman.Backend.Client;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the promotion widgets know them
/// <summary>The remote title configuration: the recommended-games popup's settings and the catalogue of games it shows.</summary>
public sealed partial class PlayFabManager
{
    public const string HighlyPromotionMessagesKey = "HighlyPromotionMessages";

    sealed class TitleSettings
    {
        public int showInterval;
        public bool isFirstAppShowHighRecommented;
        public bool isHighlyRecommentedDataAlreadyDownload;
    }

    static TitleSettings Title => PerWorld<TitleSettings>.Current;

    /// <summary>Counted opportunities between two automatic openings of the recommended-game popup.</summary>
    public static int showInterval { get => Title.showInterval; set => Title.showInterval = value; }

    /// <summary>The popup may open at its first opportunity after start.</summary>
    public static bool isFirstAppShowHighRecommented { get => Title.isFirstAppShowHighRecommented; set => Title.isFirstAppShowHighRecommented = value; }

    public static bool isHighlyRecommentedDataAlreadyDownload { get => Title.isHighlyRecommentedDataAlreadyDownload; set => Title.isHighlyRecommentedDataAlreadyDownload = value; }

    partial void LoadTitleData() => Call(
        (c, ct) => c.GetTitleDataAsync(new GetTitleDataRequest { Keys = [HighlyPromotionMessagesKey] }, ct),
        r =>
        {
            if (r.Success) GetTitleDataResult(r.Data!);
            else
            {
                Log.Error("Got error getting Regular Title Data:");
                PlayFabFailedCalllBack(r.Error!);
            }
        });

    public void GetTitleDataResult(GetTitleDataResult result)
    {
        foreach (var (key, value) in result.Data)
            if (key == HighlyPromotionMessagesKey) DealHighlyPromotionMessages(value);
    }

    /// <summary>Takes the popup's settings and hands the catalogue on; a catalogue that does not read changes nothing.</summary>
    public void DealHighlyPromotionMessages(string message)
    {
        var parsed = HighlyPromotionJson.TryParse(message, out var error);
        if (parsed == null)
        {
            Log.Warning($"Recommended games: \"{HighlyPromotionMessagesKey}\" is refused ({error}).");
            return;
        }
        showInterval = parsed.ShowInterval;
        isFirstAppShowHighRecommented = parsed.IsStartRecommented > 0;
        isHighlyRecommentedDataAlreadyDownload = true;
        PromotionGameManager.Instance.ApplyJsonData(true, message);
        Bus.TriggerEvent(EventStringEnum.OnHighlyRecommentedDataDownload);
    }

    /// <summary>Asks the content store for the icon's address; the catalogue downloads it or moves on.</summary>
    public void DownLoadHighlyPromotionImageFromFileManagement(string textureName) => Call(
        (c, ct) => c.GetContentDownloadUrlAsync(new GetContentDownloadUrlRequest { Key = textureName, HttpMethod = "GET", ThruCDN = true }, ct),
        r =>
        {
            var catalogue = PromotionGameManager.instance;
            if (catalogue == null) return;
            if (r.Success && r.Data!.URL is { Length: > 0 } url) catalogue.OnIconAddress(url, textureName);
            else
            {
                if (!r.Success) PlayFabFailedCalllBack(r.Error!);
                catalogue.OnIconAddressFailed();
            }
        });
}
#pragma warning restore IDE1006
