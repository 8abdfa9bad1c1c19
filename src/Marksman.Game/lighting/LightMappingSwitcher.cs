using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Applies its lighting set when its scene object is created.</summary>
public sealed class LightMappingSwitcher : Component
{
    public LightMappingConfig? _config;

    protected override void OnCreate() => _config?.Apply();
}
