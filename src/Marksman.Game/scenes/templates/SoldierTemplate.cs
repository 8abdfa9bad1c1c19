using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The enemy soldier: head, chest, hips, arms and legs as separate parts (each drawn, each a hit
/// zone on the enemy layer), a rifle in his hands with a muzzle, the animations, the damage and
/// ragdoll, the rifle's fire at the player, the outline, and the behaviour tree. His root carries
/// a capsule on a layer bullets pass through, for blasts and for walking.
/// </summary>
public static class SoldierTemplate
{
    public const int Health = 100;
    public const int Score = 20;
    /// <summary>Radius of the head's hit zone: a fair target through the scope, still a head.</summary>
    public const float HeadZoneRadius = 0.2f;
    public const float LimbDamageMult = 0.75f;
    /// <summary>The box that holds his hit zones in every pose: centred at his waist, reaching past his head and outstretched arms.</summary>
    public static readonly Vector3 ZoneBoxCentre = new(0, 0.9f, 0);
    public const float ZoneBoxRadius = 1.2f;

    public static Template Create(SoldierKit kit) => new("Soldier", w => Build(w, kit));

    /// <summary>Dark in the middle, fading to nothing at the rim.</summary>
    static readonly Lazy<Mesh> BlobShadow = new(() =>
    {
        const int segments = 16;
        const float radius = 0.55f;
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Color(0, 0, 0, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), Vector3.UnitY, new Color(0, 0, 0, 0));
        }
        for (int i = 0; i < segments; i++) b.AddTriangle(centre, 1 + i, 1 + (i + 1) % segments);
        return b.Build("BlobShadow");
    });

    /// <summary>Where each part stands in the idle pose, worked out once: every soldier starts in it.</summary>
    static readonly Lazy<IReadOnlyDictionary<string, (Vector3 Position, Quaternion Rotation)>> IdlePose = new(() => SoldierRig.Solve(SoldierPose.Idle));

    static GameObject Build(World w, SoldierKit kit)
    {
        var root = new GameObject("Soldier", w) { Tag = MissionLayers.EnemyTag, Layer = MissionLayers.EnemyMover };
        var pose = IdlePose.Value;
        var parts = new Dictionary<string, GameObject>();
        foreach (var name in SoldierRig.Parts)
        {
            var part = new GameObject(name, w) { Tag = MissionLayers.EnemyTag, Layer = MissionLayers.Enemy };
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = pose[name].Position;
            part.Transform.LocalRotation = pose[name].Rotation;
            SoldierModels.Dress(part.AddComponent<MeshRenderer>(), kit.Look, name);
            parts[name] = part;
        }

        // A soft dark disc under the feet: soldiers move, so the baked light has no shadow of theirs.
        var blob = new GameObject("BlobShadow", w) { Layer = MissionLayers.Enemy };
        blob.Transform.SetParent(root.Transform, false);
        blob.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var shadow = blob.AddComponent<MeshRenderer>();
        shadow.Mesh = BlobShadow.Value;
        shadow.Lit = false;
        shadow.Color = new Color(1, 1, 1, 0.9f);

        var dm = root.AddComponent<DamageManager>();
        dm.hp = Health;
        dm.Score = Score;
        dm.deadbody.Add(kit.Ragdoll);
        dm.hitsound.AddRange(kit.BodyHits);

        Zone<Hit_Head>(parts[SoldierRig.Head], kit, kit.HeadHits, z => z.damageManage = dm)
            .AddComponent<SphereCollider>().Configure(c => { c.Center = SoldierModels.HeadCentre; c.Radius = HeadZoneRadius; });
        Zone<Hit_Body>(parts[SoldierRig.Spine], kit, kit.BodyHits, z => z.damageManage = dm)
            .AddComponent<BoxCollider>().Configure(c => { c.Center = new Vector3(0, 0.27f, 0); c.Size = new Vector3(0.44f, 0.54f, 0.28f); });
        Zone<Hit_Body>(parts[SoldierRig.Hips], kit, kit.BodyHits, z => z.damageManage = dm)
            .AddComponent<BoxCollider>().Configure(c => { c.Center = new Vector3(0, -0.03f, 0); c.Size = new Vector3(0.36f, 0.24f, 0.24f); });
        foreach (var (name, length, radius) in new[]
        {
            (SoldierRig.ArmL, 0.3f, 0.065f), (SoldierRig.ArmR, 0.3f, 0.065f),
            (SoldierRig.ForearmL, 0.3f, 0.06f), (SoldierRig.ForearmR, 0.3f, 0.06f),
            (SoldierRig.ThighL, 0.44f, 0.085f), (SoldierRig.ThighR, 0.44f, 0.085f),
            (SoldierRig.ShinL, 0.42f, 0.07f), (SoldierRig.ShinR, 0.42f, 0.07f),
        })
        {
            Zone<Hit_Body>(parts[name], kit, kit.BodyHits, z => { z.damageManage = dm; z.DamageMult = LimbDamageMult; })
                .AddComponent<CapsuleCollider>().Configure(c => { c.Center = new Vector3(0, -length / 2, 0); c.Radius = radius; c.Height = length + radius; });
        }

        // The hit zones stand in the collider tree by one box round the man, so his animated limbs
        // are placed only when a shot or a contact comes near him.
        var cluster = root.AddComponent<ColliderCluster>();
        cluster.Center = ZoneBoxCentre;
        cluster.Radius = ZoneBoxRadius;

        var muzzle = new GameObject(SoldierRig.Muzzle, w) { Layer = MissionLayers.Effects };
        muzzle.Transform.SetParent(parts[SoldierRig.Rifle].Transform, false);
        muzzle.Transform.LocalPosition = SoldierRig.MuzzleOnRifle;
        muzzle.AddComponent<MuzzleGlow>();
        var shoot = root.AddComponent<EnemyShoot>();
        shoot.targetTranform = kit.Target;
        shoot.bullet = kit.Bullet;
        shoot.firePosition = muzzle.Transform;
        shoot.muzzleEffect = kit.MuzzleFlash;
        shoot.shootAudio = kit.Shot;

        var body = root.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 0.9f, 0);
        body.Radius = 0.3f;
        body.Height = 1.8f;

        var agent = root.AddComponent<NavigationAgent>();
        agent.Speed = 1.4f;
        agent.Radius = 0.35f;
        agent.Height = 1.8f;
        agent.GroundMask = LayerMask.MaskOf(MissionLayers.Ground) | LayerMask.MaskOf(MissionLayers.Scenery);

        SoldierClips.AddTo(root);
        root.AddComponent<SoldierPost>();
        var outline = root.AddComponent<Outline>();
        // Half strength: on a far soldier the rim is as wide as his limbs, and he should still read as a man.
        outline.Color = new Color(1f, 0.0667f, 0.0667f, 0.55f);
        outline.Shown = false;
        root.AddComponent<EnemyOutLineBlingBling>().ol = outline;
        var brain = root.AddComponent<BehaviourTreeRunner>();
        brain.Tree = EnemyBrain.Build();
        brain.TickInterval = 0.1f;
        return root;
    }

    static GameObject Zone<T>(GameObject part, SoldierKit kit, IReadOnlyList<AudioClip> sounds, Action<T> setup) where T : AS_BulletHiter, new()
    {
        var zone = part.AddComponent<T>();
        zone.ParticleHit = kit.Blood;
        zone.Sounds.AddRange(sounds);
        setup(zone);
        return part;
    }
}
