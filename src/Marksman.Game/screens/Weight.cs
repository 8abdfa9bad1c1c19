using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>A weight value carried by a node; nothing reads it.</summary>
public sealed class Weight : Component
{
    public int _Weight = 1;
}
#pragma warning restore IDE1006
