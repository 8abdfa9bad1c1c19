namespace Marksman.Engine;

/// <summary>Scene-wide look: sky, fog and ambient light.</summary>
public sealed class RenderSettings
{
}
