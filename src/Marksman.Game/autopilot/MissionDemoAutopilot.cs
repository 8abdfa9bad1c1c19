using System.Collections;
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The demo of the road of a mission: the menu's road to level 1 of the first map, then the mission
/// played by the <see cref="MissionPilot"/>, "next" on the result panel, play again from the menu
/// (which has chosen the next level), and the second mission to its result. The pilot's
/// checkpoints come through as this autopilot's ("mission", "scope", "hit", "slow-motion",
/// "result"; from the second mission on with "-2", "-3"…). <see cref="SummaryLine"/> is what the
/// run prints at its end.
/// </summary>
public sealed class MissionDemoAutopilot : MenuAutopilot
{
    /// <summary>Missions to play in a row.</summary>
    public int MissionCount = 2;

    /// <summary>Real seconds the last result stays up before the demo ends.</summary>
    public float LastResultSeconds = 2f;

    MissionPilot? pilot;

    public IReadOnlyList<PlayedMission> Missions => pilot?.Missions ?? [];

    /// <summary>"demo: {…}": every mission played so far and the coins now.</summary>
    public string SummaryLine
    {
        get
        {
            World.MakeCurrent();
            return DemoSummary.Line(Missions, Player.CurrentUser.Money);
        }
    }

    protected override IEnumerator Script()
    {
        pilot = AddComponent<MissionPilot>();
        pilot.MaxMissions = MissionCount;
        pilot.CheckpointReached += name => Checkpoint(NameFor(name));

        yield return base.Script();
        if (!World.Scenes.IsRegistered(GameValue.GetMapSceneName()))
        {
            Log.Warning($"Demo: the mission scene '{GameValue.GetMapSceneName()}' is not in this build; the demo ends at the menu.");
            yield break;
        }

        for (int played = 1; played <= MissionCount; played++)
        {
            int wanted = played;
            yield return Until(() => pilot.Missions.Count >= wanted, $"mission {wanted} to end", 200);
            if (wanted == MissionCount)
            {
                yield return Until(() => pilot.ResultShown, "the last result panel", 20);
                yield return new WaitRealSeconds(LastResultSeconds);
                break;
            }
            yield return Until(() => pilot.ResultsLeft >= wanted, $"a button press on result {wanted}", 30);
            // A lost mission has no next button: the pilot replayed it, and the scene reloads by itself.
            if (pilot.Missions[^1].Outcome == GameFinishType.Completed) yield return BackThroughTheMenu();
        }
    }

    /// <summary>The first mission's checkpoints keep their names; later ones carry the mission's number.</summary>
    string NameFor(string checkpoint)
    {
        int mission = pilot!.MissionNumber;
        return mission <= 1 ? checkpoint : checkpoint + "-" + mission.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>From the result back to the menu, past any ad it shows, and play the level it has chosen.</summary>
    IEnumerator BackThroughTheMenu()
    {
        yield return Until(() => MenuManager.instance is { IsDestroyed: false } && World.Scenes.ActiveSceneName == MenuScenes.Menu, "the menu after the mission", 60);
        var menu = MenuManager.instance!;
        yield return new WaitRealSeconds(1f);
        yield return CloseAds();
        for (int tries = 0; tries < 3 && !Loading(menu); tries++)
        {
            // With the map already open one press starts the chosen level; otherwise the first opens the map.
            yield return Press(menu.ButtonPlay?.GameObject, "the play button");
            yield return new WaitRealSeconds(0.6f);
            yield return CloseAds();
        }
        if (!Loading(menu)) throw new InvalidOperationException("Play on the menu did not start the next level.");
        Log.Info($"Demo: map {GameValue.mapId} level {GameValue.level} is loading");
    }

    static bool Loading(MenuManager menu) => menu.loading != null && menu.loading.GameObject.ActiveInHierarchy;

    /// <summary>A full-screen ad is closed as a player would: the close button, once it may be pressed.</summary>
    IEnumerator CloseAds()
    {
        float waited = 0;
        while (World.FindObjectOfType<AdOverlay>() is { IsOpen: true } ad)
        {
            if (waited > 30) throw new InvalidOperationException("An ad stayed up for 30 s.");
            if (ad.CloseButton != null && ad.CloseButton.GameObject.ActiveInHierarchy) World.Ui.Click(ad.CloseButton.GameObject);
            yield return new WaitRealSeconds(0.5f);
            waited += 0.5f;
        }
    }
}
