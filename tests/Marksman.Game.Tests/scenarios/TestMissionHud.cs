/*
 * Builds a small HUD in code for the hand-made test mission, so that a pilot can heal, pause,
 * resume and leave the result panel without a shipped scene. The constructor does all the work: it
 * makes the nodes, ties the components to each other and to the scene's health and referee, and
 * leaves the result panel inactive. The replay, next and menu buttons go through Raise, which
 * notes the event in Raised and then dispatches it on the shared GameEventBus.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Mission;

namespace Marksman.Game.Tests.Scenarios;

/// <summary>
/// The parts of a mission HUD the pilot touches, added to the hand-built test mission: a canvas
/// with the medikit button and the result panel (parked off screen, scores, replay, next and
/// menu buttons that raise the game flow's events as the scenes bind them).
/// </summary>
internal sealed class TestMissionHud
{
    public readonly MedikitButton Medikit;
    public readonly GameFinish Result;
    public readonly GameObject Panel;
    public readonly GameObject PausePanel;
    public readonly UiButton Resume;
    /// <summary>
    /// Holds events in the order of the taps, repeats included, and only those of the three result
    /// buttons.
    /// </summary>
    public readonly List<Events> Raised = [];

    public TestMissionHud(MissionScene scene)
    {
        var world = scene.Game.World;
        // The deferral lasts until the constructor returns, so the fields set below, such as btn,
        // hpSlider and finish, are filled in before the components' lifecycle calls run.
        using var build = world.DeferLifecycle();
        var canvas = new GameObject("HUD", true, world);
        canvas.AddComponent<Canvas>();

        var medikit = Button(canvas, "Medikit", new Vector2(1100, 560), new Vector2(120, 120));
        Node(medikit.GameObject, "Count").AddComponent<UiText>();
        Node(medikit.GameObject, "Add");
        Medikit = medikit.AddComponent<MedikitButton>();
        Medikit.btn = medikit;
        Medikit.hpSlider = scene.Health.hp;

        // The scope screen carries the back key's pause; the pause panel's resume button continues.
        var pauseHolder = Node(canvas, "PauseScreen");
        PausePanel = Node(pauseHolder, "Pause");
        PausePanel.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(0, -900), size: new Vector2(1280, 720));
        Resume = Button(PausePanel, "Resume", new Vector2(550, 300), new Vector2(180, 80));
        // Dispatched directly and not through Raise, so resuming leaves no entry in Raised.
        Resume.OnClick.AddListener(() => GameEventBus.Dispatch(Events.GAMECONTINUE));
        pauseHolder.AddComponent<GamePause>().pause = PausePanel.RectTransform;
        Node(canvas, Gun.DisplayNode).AddComponent<FPSSniperScreen>().pauseObject = PausePanel;

        var screen = Node(canvas, "ResultScreen");
        Panel = Node(screen, "Finish");
        Panel.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(0, 900), size: new Vector2(1280, 720));
        // These nodes must come before the lookup of Content, which only finds a node and creates
        // none; without them it would yield null.
        foreach (var path in ResultPaths.Scores)
            Node(Panel, path).AddComponent<UiText>();
        var complete = Panel.Transform.Find(ResultPaths.Content)!.GameObject;
        complete.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(1280, 720));
        var replay = Button(complete, "ButtonReplay", new Vector2(340, 560), new Vector2(180, 80));
        var next = Button(complete, "ButtonNext", new Vector2(760, 560), new Vector2(180, 80));
        var menu = Button(complete, "ButtonMenu", new Vector2(550, 560), new Vector2(180, 80));
        replay.OnClick.AddListener(() => Raise(Events.GAMERESTART));
        next.OnClick.AddListener(() => Raise(Events.GAMENEXT));
        menu.OnClick.AddListener(() => Raise(Events.MAINMENU));

        Result = screen.AddComponent<GameFinish>();
        Result.finish = Panel.RectTransform;
        Result.goNextBtn = next;
        Panel.SetActive(false);
        // The referee gets the same panel object that GameFinish holds by its RectTransform, so
        // both act on one panel.
        scene.Referee.finish = Panel;
    }

    void Raise(Events e)
    {
        // Noted before the dispatch, so a listener that looks at Raised already finds the event
        // there.
        Raised.Add(e);
        GameEventBus.Dispatch(e);
    }

    static GameObject Node(GameObject parent, string path) => TestNodes.Node(parent, path);

    static UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = Node(parent, name);
        go.RectTransform!.Place(anchor: Vector2.Zero, position: at, size: size);
        go.AddComponent<UiImage>();
        return go.AddComponent<UiButton>();
    }
}
