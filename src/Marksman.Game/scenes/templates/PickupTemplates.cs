/*
 * Builds two props to shoot at, an oil drum and a spinning health box, as templates whose
 * functions assemble a new object in whichever world they are given. Each mesh is modelled once
 * and shared by every copy of its prop. The colliders repeat the meshes' measurements by hand, so
 * a change of size must be made in both places. Sounds and the explosion come from the caller and
 * may be null.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The oil tank (a red drum that explodes when shot) and the health pickup (a white box with a red cross that spins).</summary>
public static class PickupTemplates
{
    /// <summary>What a blast reaches: soldiers by their bodies, the player, ragdolls and loose things.</summary>
    public static int BlastMask => LayerMask.MaskOf(MissionLayers.EnemyMover) | LayerMask.MaskOf(MissionLayers.PlayerBody) | LayerMask.MaskOf(MissionLayers.Ragdoll);

    static readonly Mesh TankMesh = BuildTank();
    static readonly Mesh PickupMesh = BuildPickup();

    static Mesh BuildTank()
    {
        var b = new MeshBuilder();
        var red = Color.FromHex("#b3261e");
        b.Add(MeshBuilder.Cylinder(0.42f, 1.2f, red, 18), Matrix4x4.CreateTranslation(0, 0.6f, 0));
        // The hoops' radius is 0.015 larger than the drum's, so they stand out from its side
        // instead of sharing its surface.
        foreach (float y in new[] { 0.28f, 0.92f }) b.Add(MeshBuilder.Cylinder(0.435f, 0.06f, red * 0.75f, 18), Matrix4x4.CreateTranslation(0, y, 0));
        b.Add(MeshBuilder.Cylinder(0.425f, 0.16f, Color.FromHex("#e8e2d0"), 18), Matrix4x4.CreateTranslation(0, 0.6f, 0));
        // Centred at 1.215 and 0.03 high, the lid spans 1.2 to 1.23 and so rests on the drum's top
        // at 1.2.
        b.Add(MeshBuilder.Cylinder(0.4f, 0.03f, red * 0.6f, 18), Matrix4x4.CreateTranslation(0, 1.215f, 0));
        b.Add(MeshBuilder.Cylinder(0.06f, 0.05f, Color.FromHex("#2e3032"), 8), Matrix4x4.CreateTranslation(0.22f, 1.24f, 0));
        // A flame sign on the white band, facing forward.
        b.AddFlatTriangle(new(-0.09f, 0.53f, 0.426f), new(0.09f, 0.53f, 0.426f), new(0, 0.68f, 0.426f), Color.FromHex("#d46a1a"), Vector3.UnitZ);
        return b.Build("OilTank");
    }

    static Mesh BuildPickup()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cube(new Vector3(0.6f, 0.45f, 0.3f), Color.FromHex("#f4f4f0")), Matrix4x4.Identity);
        var red = Color.FromHex("#d01f1f");
        // Both broad faces get a cross, as the box turns. The face lies at 0.15 and each bar spans
        // 0.147 to 0.157, so 0.007 stands out and the rest is sunk in the box.
        foreach (float z in new[] { 0.152f, -0.152f })
        {
            b.Add(MeshBuilder.Cube(new Vector3(0.3f, 0.09f, 0.01f), red), Matrix4x4.CreateTranslation(0, 0, z));
            b.Add(MeshBuilder.Cube(new Vector3(0.09f, 0.3f, 0.01f), red), Matrix4x4.CreateTranslation(0, 0, z));
        }
        b.Add(MeshBuilder.Cube(new Vector3(0.2f, 0.05f, 0.05f), Color.FromHex("#9a9a96")), Matrix4x4.CreateTranslation(0, 0.25f, 0));
        return b.Build("HealthPickup");
    }

    public static Template OilTank(AudioClip? explosionSound, Template? explosion) => new("OilTank", w =>
    {
        var go = new GameObject("OilTank", w) { Layer = MissionLayers.Scenery };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = TankMesh;
        var col = go.AddComponent<CapsuleCollider>();
        // The drum's mesh stands on its origin, so the capsule is raised by half its height to
        // cover it.
        col.Center = new Vector3(0, 0.6f, 0);
        col.Radius = 0.42f;
        col.Height = 1.2f;
        var tank = go.AddComponent<OilTank>();
        tank.Effect = explosion;
        tank.soundClip = explosionSound;
        tank.blastMask = BlastMask;
        return go;
    });

    /// <summary>A pickup hidden until the spawner shows it; shooting it restores full health.</summary>
    public static Template HealthPickup(AudioClip? sound) => new("HealthPickup", w =>
    {
        var go = new GameObject("HealthPickup", w) { Layer = MissionLayers.Pickup };
        go.AddComponent<MeshRenderer>().Mesh = PickupMesh;
        // Matches the white body only; the handle, which starts at its top (0.225), lies outside
        // the collider.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.45f, 0.3f);
        var spin = go.AddComponent<RotateWeapon>();
        spin.rotate = new Vector3(0, 1.5f, 0);
        spin.soundClip = sound;
        var glow = go.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.3f, 0.3f);
        glow.Intensity = 0.8f;
        glow.Range = 4f;
        return go;
    });
}
