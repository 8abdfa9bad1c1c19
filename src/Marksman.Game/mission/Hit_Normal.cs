using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>Scenery that answers a shot with a sound and a decal only.</summary>
public sealed class Hit_Normal : AS_BulletHiter
{
    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        AddAudio(hit.Point);
        LeaveDecay(hit, bullet);
    }
}
#pragma warning restore IDE1006
