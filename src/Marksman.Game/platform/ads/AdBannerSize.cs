namespace Marksman.Game;

/// <summary>Banner sizes of the mediation network; each has a fixed size in canvas units.</summary>
public enum AdBannerSize
{
    /// <summary>320 x 50.</summary>
    Banner,
    /// <summary>320 x 90.</summary>
    Large,
    /// <summary>300 x 250, the medium rectangle.</summary>
    Rectangle,
    /// <summary>A strip across the top, 640 x 50.</summary>
    SmartBanner,
}
