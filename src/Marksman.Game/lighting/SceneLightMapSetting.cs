using Marksman.Engine;

namespace Marksman.Game;

/// <summary>A marker kept on mission scene objects with baked light; it does nothing itself.</summary>
public sealed class SceneLightMapSetting : Component
{
}
