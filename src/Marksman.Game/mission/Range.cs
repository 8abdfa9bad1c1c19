using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>Removes its object one time in three, so scenes vary from play to play.</summary>
public sealed class Range : Component
{
    public int index;

    protected override void OnStart()
    {
        index = World.Random.Range(0, 3);
        if (index == 2) GameObject.SetActive(false);
    }
}
#pragma warning restore IDE1006
