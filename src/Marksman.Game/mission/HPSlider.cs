using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the rest of the game know them
/// <summary>The player's health bar; a medikit (or a pickup, or the continue offer) fills it again.</summary>
public sealed class HPSlider : Component
{
    sealed class Slot { public HPSlider? instance; }

    public static HPSlider? Instance
    {
        get => PerWorld<Slot>.Current.instance;
        private set => PerWorld<Slot>.Current.instance = value;
    }

    public DamageManager? dm;
    public UiText? hpText;
    public UiSlider? hp;

    float fullHealth = 100f;

    /// <summary>Set by the mission clock when the player stays dead; the referee then ends the mission.</summary>
    public bool IsDead { get; set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => GameEventBus.AddListener(Events.USEMEDIKIT, OnUseMedikit);

    protected override void OnDisable() => GameEventBus.RemoveListener(Events.USEMEDIKIT, OnUseMedikit);

    protected override void OnStart()
    {
        hp ??= GetComponent<UiSlider>();
        if (dm == null)
        {
            dm = World.FindWithTag("Player")?.GetComponent<DamageManager>();
            if (dm != null && hp != null)
            {
                hp.MaxValue = dm.hp;
                hp.Value = dm.hp;
            }
        }
        fullHealth = hp != null ? hp.MaxValue : dm?.hp ?? 100;
    }

    protected override void OnUpdate()
    {
        if (dm == null) return;
        if (hp != null)
        {
            hp.Value = dm.hp;
            if (hpText != null) hpText.Text = hp.Value.ToString(CultureInfo.InvariantCulture);
        }
        else if (hpText != null)
        {
            hpText.Text = dm.hp.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The bar's value (the player's health when there is no bar).</summary>
    public float Value => hp?.Value ?? dm?.hp ?? 0;

    public void OnUseMedikit(GameEvent e)
    {
        if (dm == null) return;
        dm.hp = (int)MathF.Ceiling(hp != null ? hp.MaxValue : fullHealth);
    }
}
#pragma warning restore IDE1006
