using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>A turning health pickup; shooting it gives full health.</summary>
public sealed class RotateWeapon : Component
{
    /// <summary>Degrees per frame about its own axes (a frame, not a second: it is only a display).</summary>
    public Vector3 rotate = new(0, 2, 0);
    public AudioClip? soundClip;

    bool collected;

    protected override void OnUpdate() => Transform.Rotate(rotate);

    public void AddHealth()
    {
        if (collected) return;
        collected = true;
        GameEventBus.Dispatch(Events.USEMEDIKIT);
        World.Audio.PlayOneShot(soundClip);
        World.Destroy(GameObject);
    }
}
#pragma warning restore IDE1006
