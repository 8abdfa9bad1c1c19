using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names the map files use
/// <summary>
/// A spawn point. Single mode: one enemy here from <see cref="beginLevel"/> on. Multi mode: groups
/// by <see cref="itemConfigs"/> scattered inside the point's scale (x and z, in whole units).
/// </summary>
public sealed class SpawnItem : Component
{
    public int beginLevel = 1;
    public bool isMuti;
    public List<SpawnItemConfig> itemConfigs = [];
}
#pragma warning restore IDE1006
