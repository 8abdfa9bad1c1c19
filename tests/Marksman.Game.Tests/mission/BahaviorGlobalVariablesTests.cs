/*
 * Checks the numbers that make enemies harder as levels rise, and how an enemy's fractional attack
 * becomes a bullet's whole damage. Both tests build a mission game, step it once so the components
 * start, then read the results from the shared behaviour globals or from the bullet found in the
 * world.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class BahaviorGlobalVariablesTests
{
    /// <summary>
    /// The rows fit level times multiplier: at level 25, 25 × 1.7 = 42.5, so the rate is 50 + 42.5,
    /// the spread 1 - 0.425 and the attack 5 + 0.425. Think time is (1.6 - 0.25) × (2 - 1.7) =
    /// 0.405.
    /// </summary>
    [Theory]
    [InlineData(3, 1.0f, 1, 53f, 0.97f, 5.03f, 1.57f)]
    [InlineData(25, 1.7f, 3, 92.5f, 0.575f, 5.425f, 0.405f)]
    [InlineData(40, 2.0f, 5, 130f, 0.2f, 5.8f, 0f)]
    [InlineData(45, 1.0f, 5, 95f, 0.55f, 5.45f, 1.15f)]
    public void Level_sets_the_enemy_variables(int level, float m, int bullets, float rate, float spread, float attack, float think)
    {
        using var game = new MissionTestGame(level);
        game.Add<BahaviorGlobalVariables>();
        game.World.Behaviour.Globals.Set("PlayerFired", true);
        game.Step();

        var g = game.World.Behaviour.Globals;
        Assert.Equal(m, BahaviorGlobalVariables.GetMultiplier(level));
        // The fallback is true, so reading false proves the stored flag was cleared and is not
        // merely missing.
        Assert.False(g.GetBool("PlayerFired", true));
        Assert.Equal(bullets, g.GetInt("EnemyBulletCount"));
        Assert.Equal(rate, g.GetFloat("AttackRate"), 3);
        Assert.Equal(spread, g.GetFloat("AttackSpread"), 3);
        Assert.Equal(attack, g.GetFloat("Attack"), 3);
        Assert.Equal(think, g.GetFloat("EnemyThinkTime"), 3);
        Assert.Equal(8f - 0.06f * level, g.GetFloat("CounchTime"), 3);
    }

    /// <summary>
    /// Both 5.5 and 6.5 give 6; rounding halves up would give 7 for the second.
    /// </summary>
    [Theory]
    [InlineData(5.4f, 5)]
    [InlineData(5.5f, 6)]
    [InlineData(6.5f, 6)]
    public void Enemy_shot_damage_is_rounded_halves_to_even(float attack, int damage)
    {
        using var game = new MissionTestGame();
        new GameObject("Player", game.World) { Tag = "Player" }.Transform.Position = new(0, 0, 50);
        var bullet = new Template("EnemyBullet", w => { var go = new GameObject("EnemyBullet", w); go.AddComponent<AS_Bullet>().IsEnemy = true; return go; });
        var shooter = game.Add<EnemyShoot>("Enemy");
        shooter.bullet = bullet;
        game.Step();

        shooter.Fire(0.5f, attack);

        var shot = game.World.FindObjectOfType<AS_Bullet>()!;
        Assert.Equal(damage, shot.Damage);
        Assert.Same(shooter.Transform, shot.source);
    }
}
