using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Where a soldier was placed: he strolls a little while all is quiet and goes back there when the shooting starts.</summary>
public sealed class SoldierPost : Component
{
    public Vector3 post;
    public Quaternion facing = Quaternion.Identity;

    protected override void OnStart()
    {
        post = Transform.Position;
        facing = Transform.Rotation;
    }
}
