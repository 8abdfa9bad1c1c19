using System.Reflection;
using Marksman.Engine;
using Marksman.Engine.Raylib;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>
/// The game's own code (engine, window, game): the loading overlay compiles it in the background
/// (at least 7.5 s, time enough for all of it), so no mission frame stops to compile a method first.
/// </summary>
public static class GameCode
{
    public static readonly IReadOnlyList<Assembly> Assemblies =
        [typeof(World).Assembly, typeof(GameManager).Assembly, typeof(RaylibWindow).Assembly];
}
