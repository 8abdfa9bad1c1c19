using System.Runtime.CompilerServices;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Process-wide game state kept per running world: the game's singletons and static values live
/// here, so every world (each test builds its own) starts fresh and the state dies with it.
/// </summary>
internal static class PerWorld<T> where T : class, new()
{
    static readonly ConditionalWeakTable<World, T> table = new();

    public static T Of(World world) => table.GetValue(world, static _ => new T());

    public static T Current => Of(World.Current ?? throw new InvalidOperationException(
        $"No world is current; {typeof(T).Name} belongs to a running world."));
}
