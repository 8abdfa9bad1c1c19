namespace Marksman.Engine;

/// <summary>Simple draws the whole picture; Filled shows a part of it by the fill amount.</summary>
public enum ImageType { Simple, Filled }
