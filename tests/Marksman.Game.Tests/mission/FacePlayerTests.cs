using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Mission;

/// <summary>The soldiers turn to the player they share: found once, found again when he is gone, hidden or replaced.</summary>
public class FacePlayerTests
{
    sealed class Soldier(TestGame game, string name)
    {
        readonly FacePlayer node = new();
        public GameObject Body { get; } = new(name, game.World);
        BehaviourContext Context => new(game.World.Behaviour.Globals, game.World.Random, game.World, Body) { DeltaTime = TestGame.Frame };

        /// <summary>Ticks the turn for up to two seconds of frames; where he faces then (about the vertical).</summary>
        public Vector3 Turn()
        {
            for (int i = 0; i < 120 && node.Tick(Context) == NodeStatus.Running; i++) game.Step();
            return Body.Transform.Forward;
        }
    }

    static GameObject Player(TestGame game, Vector3 at)
    {
        var player = new GameObject("Player", game.World) { Tag = MissionLayers.PlayerTag };
        player.Transform.Position = at;
        return player;
    }

    static void Faces(Vector3 want, Vector3 forward) => Assert.True(MathUtil.Angle(forward, want) < 4f, $"faces {forward}, not {want}");

    [Fact]
    public void Soldiers_face_the_player_and_the_next_one_once_he_is_destroyed_hidden_or_re_tagged()
    {
        using var game = new TestGame();
        var first = new Soldier(game, "First");
        var second = new Soldier(game, "Second");
        game.Step();

        // No player yet: nothing to turn to, and a player made later is found.
        Assert.Null(FacePlayer.PlayerIn(game.World));
        first.Turn();
        var east = Player(game, new Vector3(10, 0, 0));
        game.Step();
        Faces(Vector3.UnitX, first.Turn());
        Faces(Vector3.UnitX, second.Turn());

        // Destroyed and made again elsewhere: both turn to the new one.
        game.World.Destroy(east);
        game.Step();
        var north = Player(game, new Vector3(0, 0, 10));
        Faces(Vector3.UnitZ, first.Turn());
        Faces(Vector3.UnitZ, second.Turn());

        // Hidden, or no longer tagged as the player: the active one is found instead.
        var west = Player(game, new Vector3(-10, 0, 0));
        north.SetActive(false);
        Faces(-Vector3.UnitX, first.Turn());
        north.SetActive(true);
        west.Tag = "Untagged";
        Faces(Vector3.UnitZ, second.Turn());
        Assert.Same(north, FacePlayer.PlayerIn(game.World));
    }
}
