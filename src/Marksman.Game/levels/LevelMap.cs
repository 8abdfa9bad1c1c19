using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the level map's pages know them
/// <summary>One page of the level map: the map's id, name and picture. Scene names and level counts come from <see cref="GameValue"/>.</summary>
public sealed class LevelMap
{
    public int MapId = 1;
    public string MapName = "";
    public string SceneName = "";
    public Sprite? MapIcon;
    public int MapLevelCount = 40;
}
#pragma warning restore IDE1006
