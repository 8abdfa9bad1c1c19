using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and the rest of the game know them
/// <summary>
/// Places the level's enemies at the scene's spawn points on the first frame, counts the living
/// ones (the mission is won at zero) and shows "left/total"; also switches on health pickups.
/// </summary>
public sealed class Spwaner : Component
{
    public List<GameObject> healthBag = [];
    public List<Template> Enemys = [];
    public UiText? enemyNum;
    public int healthint;
    public int enemyCount;
    public int enemuSum;

    /// <summary>The enemies this spawner created, in order (for the scenario tests and the autopilot).</summary>
    public List<GameObject> Spawned { get; } = [];

    protected override void OnEnable()
    {
        GameEventBus.AddListener(Events.ENEMYDIE, OnEnemyDie);
        UpdateHealthBag();
    }

    protected override void OnDisable() => GameEventBus.RemoveListener(Events.ENEMYDIE, OnEnemyDie);

    protected override void OnStart()
    {
        enemyCount = 0;
        if (Enemys.Count == 0)
        {
            Log.Error("Dont have enemys to spwan.");
            return;
        }
        var points = World.FindObjectsOfType<SpawnItem>();
        if (points.Count == 0) Log.Error("Dont have enemys spwan position");

        int level = GameValue.level;
        foreach (var point in points)
        {
            var t = point.Transform;
            if (!point.isMuti)
            {
                if (level >= point.beginLevel) Spawn(t.Position, t.Rotation);
                continue;
            }
            int hx = (int)(t.LocalScale.X / 2), hz = (int)(t.LocalScale.Z / 2);
            foreach (var config in point.itemConfigs)
            {
                if (level < config.level) continue;
                for (int i = 0; i < config.count; i++)
                {
                    int dx = World.Random.Range(-hx, hx);
                    int dz = World.Random.Range(-hz, hz);
                    // The box is in world axes: the point's rotation only turns the enemies.
                    var candidate = t.Position + new Vector3(dx, 0, dz);
                    Spawn(DetectGround(candidate), t.Rotation);
                }
            }
        }
        if (enemuSum == 0) enemuSum = enemyCount;
        ShowCount();
    }

    void Spawn(Vector3 position, Quaternion rotation)
    {
        var template = GetSpawnObject();
        if (template == null) return;
        Spawned.Add(template.Instantiate(World, position, rotation));
        enemyCount++;
    }

    public Template? GetSpawnObject() => Enemys.Count == 0 ? null : Enemys[World.Random.Range(0, Enemys.Count)];

    /// <summary>The ground straight below (creatures do not count: no one is set down on another's head); the point itself when nothing is hit within 1000 units.</summary>
    public Vector3 DetectGround(Vector3 position) =>
        World.Physics.Raycast(position, -Vector3.UnitY, out var hit, 1000f, LayerMask.DefaultRaycastLayers & ~MissionLayers.Creatures) ? hit.Point : position;

    public int GetEnemyCount() => enemyCount;
    public bool IsLastEnemy() => enemyCount == 1;
    public bool HasEnemy() => enemyCount > 0;

    public void OnEnemyDie(GameEvent e)
    {
        if (enemyCount > 0) enemyCount--;
        ShowCount();
    }

    void ShowCount()
    {
        if (enemyNum != null)
            enemyNum.Text = enemyCount.ToString(CultureInfo.InvariantCulture) + "/" + enemuSum.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateHealthBag()
    {
        float r = World.Random.Value;
        switch (healthint)
        {
            case 1 when healthBag.Count > 0:
                healthBag[World.Random.Range(0, healthBag.Count)].SetActive(true);
                break;
            case 2 when healthBag.Count >= 3:
                var (a, b) = r < 0.3f ? (0, 1) : r < 0.7f ? (0, 2) : (1, 2);
                healthBag[a].SetActive(true);
                healthBag[b].SetActive(true);
                break;
        }
    }
}
#pragma warning restore IDE1006
