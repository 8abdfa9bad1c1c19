using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>Shrinks a node on screens wider than 16:9 so it keeps its share of the height.</summary>
public sealed class Adaptive : Component
{
    public const float Wide = 1.7777778f;

    public float adjustor = 1;
    public float scale = 1;

    protected override void OnStart()
    {
        var screen = Input.ScreenSize;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : Wide;
        Transform.LocalScale = aspect > Wide ? Vector3.One * adjustor * (Wide / aspect) * scale : Vector3.One * adjustor;
    }
}
#pragma warning restore IDE1006
