/*
 * Gives the behaviour tests a seeded context with fresh globals, and turns result letters into
 * node statuses.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Behaviour;

static class BehaviourTestKit
{
    public static BehaviourContext Context(int seed = 1) => new(new GlobalVariables(), new GameRandom(seed));

    /// <summary>
    /// Any letter besides S and F reads as Running, including a mistyped one.
    /// </summary>
    public static NodeStatus[] Statuses(string letters) =>
        letters.Select(c => c switch { 'S' => NodeStatus.Success, 'F' => NodeStatus.Failure, _ => NodeStatus.Running }).ToArray();

    public static NodeStatus Status(char letter) => Statuses(letter.ToString())[0];
}
