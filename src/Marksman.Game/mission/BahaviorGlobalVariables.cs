using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names the behaviour trees and scenes know
/// <summary>
/// Sets the behaviour trees' global variables for the mission: whether the player has fired yet,
/// and how fast, often, accurately and hard the enemies fight at the current level.
/// </summary>
public sealed class BahaviorGlobalVariables : Component
{
    public float crouchTimeMax = 8f;
    public float oneShootTime = 1.6f;
    public float attackRate = 50f;
    public int enemyBulletCount = 1;
    public float enemySpread = 1f;
    public float enemyAttack = 5f;

    /// <summary>Sets one global variable of the trees of the running world.</summary>
    public static void SetVariableValue(string name, object value)
    {
        var world = World.Current;
        if (world == null) return;
        world.Behaviour.Globals.SetValue(name, value);
    }

    /// <summary>The difficulty multiplier of a level: harder bands fight faster and straighter.</summary>
    public static float GetMultiplier(int level) => level switch
    {
        < 4 => 1.0f,
        <= 10 => 1.1f,
        <= 20 => 1.3f,
        <= 30 => 1.7f,
        <= 40 => 2.0f,
        _ => 1.0f,
    };

    protected override void OnStart()
    {
        SetVariableValue("PlayerFired", false);
        ApplyLevel(GameValue.level);
    }

    public void ApplyLevel(int level)
    {
        float m = GetMultiplier(level);
        SetVariableValue("CounchTime", crouchTimeMax - 0.06f * level);
        SetVariableValue("EnemyThinkTime", (2f - m) * (oneShootTime - 0.01f * level));
        SetVariableValue("AttackRate", attackRate + m * level);
        SetVariableValue("EnemyBulletCount", enemyBulletCount + level / 10);
        SetVariableValue("AttackSpread", enemySpread - m * 0.01f * level);
        SetVariableValue("Attack", enemyAttack + m * 0.01f * level);
    }
}
#pragma warning restore IDE1006
