/*
 * Checks layer names and masks, then what ignoring a layer pair or a collider pair does to falling
 * bodies. Layer names are set through static calls, so a name given in one test outlives it; the
 * tests therefore keep to layers 20 to 23 and names starting with "Test". The collision tests
 * build a fresh world, set the ignore rule before stepping, and judge by the height reached after
 * one second.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Physics;

public class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("No Such Layer", -1)]
    public void Built_in_layers_have_their_names(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void The_game_names_its_own_layers_and_builds_masks_from_them()
    {
        LayerMask.SetLayerName(20, "TestEnemy");
        LayerMask.SetLayerName(21, "TestScenery");

        Assert.Equal(20, LayerMask.NameToLayer("TestEnemy"));
        // An unknown name adds no bit, and Default is layer 0, so it adds 1: 1048576 + 2097152 +
        // 1.
        Assert.Equal((1 << 20) | (1 << 21) | 1, LayerMask.GetMask("TestEnemy", "TestScenery", "Default", "Unknown"));
        Assert.True(LayerMask.Contains(LayerMask.GetMask("TestEnemy"), 20));
        Assert.False(LayerMask.Contains(LayerMask.DefaultRaycastLayers, LayerMask.IgnoreRaycast));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    [Fact]
    public void Built_in_names_cannot_be_changed_and_a_name_belongs_to_one_layer()
    {
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(LayerMask.IgnoreRaycast, "Mine"));
        LayerMask.SetLayerName(22, "TestOnlyOnce");
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(23, "TestOnlyOnce"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Beyond"));
        // An empty name releases the old one, so the lookup goes back to -1.
        LayerMask.SetLayerName(22, "");
        Assert.Equal(-1, LayerMask.NameToLayer("TestOnlyOnce"));
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_do_not_collide_but_rays_still_see_both()
    {
        using var world = PhysicsScene.NewWorld();
        PhysicsScene.Floor(world);
        var debris = PhysicsScene.Box(world, "debris", new Vector3(0, 1, 0), layer: 9);
        PhysicsScene.Body(debris);
        world.Physics.IgnoreLayerCollision(0, 9);
        // Set as (0, 9) and read as (9, 0): the rule has no direction.
        Assert.True(world.Physics.GetIgnoreLayerCollision(9, 0));

        PhysicsScene.Run(world, 1f);

        // The slab spans y -1 to 0, so a centre below -1 has left it; a box at rest would stay at
        // 0.5.
        Assert.True(debris.Transform.Position.Y < -1f, "the debris should have fallen through the floor");
        Assert.True(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.Collider.Name);
    }

    [Fact]
    public void Two_colliders_told_to_ignore_each_other_pass_through_while_others_still_stop()
    {
        using var world = PhysicsScene.NewWorld();
        var floor = PhysicsScene.Floor(world);
        var ghost = PhysicsScene.Box(world, "ghost", new Vector3(-2, 1, 0));
        var crate = PhysicsScene.Box(world, "crate", new Vector3(2, 1, 0));
        PhysicsScene.Body(ghost);
        PhysicsScene.Body(crate);
        // Both boxes share layer 0 with the floor, so only the pair rule can tell them apart.
        world.Physics.IgnoreCollision(ghost, floor);

        PhysicsScene.Run(world, 1f);

        Assert.True(ghost.Transform.Position.Y < -1f);
        PhysicsScene.AssertNear(0.5f, crate.Transform.Position.Y, 0.02f);
    }
}
