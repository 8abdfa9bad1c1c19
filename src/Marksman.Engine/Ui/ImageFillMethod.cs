namespace Marksman.Engine;

/// <summary>How a filled image grows: along a side, or sweeping round its centre.</summary>
public enum ImageFillMethod { Horizontal, Vertical, Radial360 }
