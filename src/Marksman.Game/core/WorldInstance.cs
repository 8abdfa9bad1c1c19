using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The live instance of a component type in a world, for the static accessors of the screens and
/// services ("instance"): each test's world has its own, and a destroyed one clears only itself.
/// </summary>
internal static class WorldInstance<T> where T : Component
{
    sealed class Slot
    {
        public T? value;
    }

    /// <summary>The instance of the current world; null without a world or an instance.</summary>
    public static T? Current => World.Current is { } w ? Of(w) : null;

    public static T? Of(World world) => PerWorld<Slot>.Of(world).value;

    public static void Set(T component) => PerWorld<Slot>.Of(component.World).value = component;

    public static void Clear(T component)
    {
        var slot = PerWorld<Slot>.Of(component.World);
        if (slot.value == component) slot.value = null;
    }
}
