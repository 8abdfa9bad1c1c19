/*
 * Assembles a mission that plays itself, in an order that matters: scene and HUD first, then the
 * caller's arrange step, then the pilot, and Scene.Start last. Tests then step Game themselves or
 * call PlayToTheEnd, and disposing this object disposes the game.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Marksman.Game.Tests.Mission;

namespace Marksman.Game.Tests.Scenarios;

/// <summary>The hand-built test mission with its HUD and the pilot at the controls.</summary>
internal sealed class PilotedMission : IDisposable
{
    public readonly MissionTestGame Game;
    public readonly MissionScene Scene;
    public readonly TestMissionHud Hud;
    public readonly MissionPilot Pilot;
    public readonly List<string> Checkpoints = [];

    public World World => Game.World;

    public PilotedMission(Vector3[] soldiers, bool enemiesFire = false, float fireInterval = 0.5f, int level = 1, Action<MissionScene>? arrange = null)
    {
        Game = new MissionTestGame(level: level, map: 1);
        Scene = new MissionScene(Game, soldiers, enemiesFire, fireInterval);
        Hud = new TestMissionHud(Scene);
        // Runs before Scene.Start, so walls or other bullets are in place when the mission begins.
        arrange?.Invoke(Scene);
        var holder = new GameObject("Pilot", World);
        World.DontDestroyOnLoad(holder);
        Pilot = holder.AddComponent<MissionPilot>();
        // Subscribed before the start so that the first checkpoint is not missed.
        Pilot.CheckpointReached += Checkpoints.Add;
        Scene.Start();
    }

    /// <summary>Plays until the pilot has pressed a result button (or the frames run out).</summary>
    public PlayedMission PlayToTheEnd(float maxSeconds = 90f)
    {
        World.WaitFor("the pilot to press a result button", () => Hud.Raised.Count > 0, maxSeconds);
        // Fails unless exactly one mission was recorded by the time the button was pressed.
        return Assert.Single(Pilot.Missions);
    }

    public void Dispose() => Game.Dispose();
}
