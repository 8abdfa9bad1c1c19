/*
 * Forwards each call to the variable store of whichever world is current at that moment; it caches
 * nothing, so a change of world changes the store.
 */
namespace Marksman.Engine;

/// <summary>The global variables of the current world, for game code that sets them by name.</summary>
public static class BehaviourGlobals
{
    /// <summary>
    /// Throws without a current world, so Get fails too instead of returning null.
    /// </summary>
    public static GlobalVariables Current =>
        World.Current?.Behaviour.Globals ?? throw new InvalidOperationException("No world is current; behaviour globals belong to a world.");

    public static void Set(string name, bool value) => Current.Set(name, value);
    public static void Set(string name, int value) => Current.Set(name, value);
    public static void Set(string name, float value) => Current.Set(name, value);
    public static void Set(string name, string value) => Current.Set(name, value);
    public static void SetValue(string name, object? value) => Current.SetValue(name, value);
    public static object? Get(string name) => Current.Get(name);
}
