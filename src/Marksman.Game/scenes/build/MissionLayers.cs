using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Layers of the mission scenes. Ground and scenery stop bullets; enemies' hit zones are a layer of
/// their own; the enemy's body capsule and ragdolls sit on layers bullets walk through; the gun
/// model is drawn only by the gun camera.
/// </summary>
public static class MissionLayers
{
    public const int Ground = 8;
    public const int Scenery = 9;
    public const int Enemy = 10;
    public const int Player = 12;
    public const int GunModel = 13;
    public const int Effects = 14;
    public const int Pickup = 15;
    /// <summary>What an enemy walks with: bullets pass through it (the hit zones take them).</summary>
    public const int EnemyMover = 26;
    /// <summary>Ragdolls fall on the ground; bullets pass through them.</summary>
    public const int Ragdoll = 27;
    /// <summary>The player's body for blasts; bullets pass through it (the player's hit zone takes them).</summary>
    public const int PlayerBody = 29;

    /// <summary>Every layer a creature stands on or is made of: enemies, their ragdolls and the player.</summary>
    public const int Creatures = (1 << Enemy) | (1 << EnemyMover) | (1 << Ragdoll) | (1 << Player) | (1 << PlayerBody);

    /// <summary>The tag of everything that stops a bullet dead (scenery and ground).</summary>
    public const string SceneTag = "scene";
    public const string EnemyTag = "Enemy";
    public const string PlayerTag = "Player";

    static bool named;

    /// <summary>Gives the layers their names (once per process).</summary>
    public static void Name()
    {
        if (named) return;
        named = true;
        LayerMask.SetLayerName(Ground, "Ground");
        LayerMask.SetLayerName(Scenery, "Scenery");
        LayerMask.SetLayerName(Enemy, "Enemy");
        LayerMask.SetLayerName(Player, "Player");
        LayerMask.SetLayerName(GunModel, "GunModel");
        LayerMask.SetLayerName(Effects, "Effects");
        LayerMask.SetLayerName(Pickup, "Pickup");
        LayerMask.SetLayerName(EnemyMover, "EnemyMover");
        LayerMask.SetLayerName(Ragdoll, "Ragdoll");
        LayerMask.SetLayerName(PlayerBody, "PlayerBody");
    }
}
