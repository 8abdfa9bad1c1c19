using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the rest of the game know them
/// <summary>
/// The mission's referee: keeps the state and the record, ends the mission when no enemy is left,
/// when the player is dead or when time is up, and freezes the mission for the pause panels.
/// </summary>
public sealed class GameManager : Component
{
    public AS_ActionCamera? ActionCamera;
    public Spwaner? spwaner;
    public TimeController? timer;
    public HPSlider? hp;
    GameStatu _statu = GameStatu.Init;
    public AudioClip? successAudio;
    public AudioClip? failAudio;
    public GameObject? finish;
    public GameRecords? record;

    readonly ContinueSubscription continueListener;

    public GameManager() => continueListener = new ContinueSubscription(OnContinue);

    /// <summary>The state field; the game changes state through <see cref="ChangeGameStatu"/>.</summary>
    public GameStatu statu { get => _statu; set => _statu = value; }

    protected override void OnEnable()
    {
        GameEventBus.AddListener(Events.ENEMYDIE, OnEnemyDie);
        GameEventBus.AddListener(Events.TIMEUP, OnTimeUp);
        GameEventBus.AddListener(Events.GAMEPAUSE, OnPause);
        GameEventBus.AddListener(Events.ADDBULLECT, OnPause);
    }

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.ENEMYDIE, OnEnemyDie);
        GameEventBus.RemoveListener(Events.TIMEUP, OnTimeUp);
        GameEventBus.RemoveListener(Events.GAMEPAUSE, OnPause);
        GameEventBus.RemoveListener(Events.ADDBULLECT, OnPause);
        continueListener.Stop();
    }

    protected override void OnStart()
    {
        record = new GameRecords { Level = GameValue.level, MapId = GameValue.mapId };

        // The action camera is usually switched off until the last enemy, so look among inactive objects too.
        ActionCamera ??= World.FindObjectOfType<AS_ActionCamera>(includeInactive: true);
        hp ??= World.FindObjectOfType<HPSlider>();
        if (spwaner == null)
        {
            var tagged = World.FindWithTag("Spawner");
            if (tagged != null)
            {
                spwaner = tagged.GetComponent<Spwaner>();
                if (spwaner == null) Log.Error("dont found spawner ");
            }
        }
        timer ??= World.FindObjectOfType<TimeController>();

        ChangeGameStatu(GameStatu.InGame);
    }

    protected override void OnUpdate()
    {
        if (_statu != GameStatu.InGame) return;

        // Without a spawner nobody can count enemies; the death check still holds.
        int enemies = spwaner != null ? spwaner.GetEnemyCount() : int.MaxValue;
        if (enemies <= 0) OnGameCompleted();
        else if (hp != null && hp.IsDead) OnPlayerDie();

        // Slow-motion shots only on the last enemy.
        if (ActionCamera != null && !ActionCamera.IsDestroyed)
            ActionCamera.GameObject.SetActive(enemies < 2);
    }

    public void ChangeGameStatu(GameStatu s)
    {
        _statu = s;
        GameValue.staus = s;
        BahaviorGlobalVariables.SetVariableValue("InGame", s is GameStatu.Init or GameStatu.InGame);
    }

    public void OnEnemyDie(GameEvent e)
    {
        if (e.data is not EnemyDeadInfo info || record == null) return;
        if (info.headShot) record.HeadShotCount++;
        else record.EnemyKills++;
    }

    public void OnTimeUp(GameEvent e)
    {
        if (_statu is GameStatu.Completed or GameStatu.Failed) return;
        End(GameStatu.Failed, GameFinishType.TimeUp, failAudio);
    }

    public void OnGameCompleted() => End(GameStatu.Completed, GameFinishType.Completed, successAudio);

    public void OnPlayerDie() => End(GameStatu.Failed, GameFinishType.Failed, failAudio);

    void End(GameStatu state, GameFinishType outcome, AudioClip? sound)
    {
        ChangeGameStatu(state);
        record ??= new GameRecords { Level = GameValue.level, MapId = GameValue.mapId };
        record.FinishType = outcome;
        if (sound != null) World.Audio.PlayOneShot(sound);
        GameFinish();
    }

    public void GameFinish()
    {
        if (record == null) return;
        if (timer != null) record.TimeLeft = record.FinishType == GameFinishType.Failed ? 0 : timer.GetTimeLeft();
        finish?.SetActive(true);
        GameEventBus.Dispatch(Events.GAMEFINISH, record);
    }

    public void OnPause(GameEvent e)
    {
        if (_statu == GameStatu.InGame) ChangeGameStatu(GameStatu.Paused);
        if (GameValue.staus is not (GameStatu.InGame or GameStatu.Paused)) return;
        continueListener.Listen();
        World.Time.TimeScale = 0f;
    }

    public void OnContinue(GameEvent e)
    {
        continueListener.Stop();
        // A mission that ended while paused (the continue offer declined behind the pause panel)
        // stays ended: resuming it would let it end, and pay, a second time.
        if (_statu == GameStatu.Paused) ChangeGameStatu(GameStatu.InGame);
        World.Time.TimeScale = 1f;
    }
}
#pragma warning restore IDE1006
