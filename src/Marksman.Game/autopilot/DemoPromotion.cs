namespace Marksman.Game;

/// <summary>What the demo saw of the studio's other games: the catalogue's ready games, the offer wall's rows and the store pages opened.</summary>
public sealed record DemoPromotion(int Catalogue, int OfferWall, IReadOnlyList<string> Opened);

/// <summary>The ads a demo run showed, by format.</summary>
public sealed record DemoAds(int Interstitials, int RewardedVideos, int Banners, int AppOpen);
