using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A fallen soldier: the same parts by the same names, each a rigid body held to its neighbour by
/// a ball joint, so that once the soldier's pose is copied onto it, it slumps under gravity and
/// comes to rest on the ground. Its layer lets bullets pass.
/// </summary>
public static class RagdollTemplate
{
    // Each part's shape for the physics, in the part's frame, and the part it hangs from.
    static readonly (string Part, string? Parent, Vector3 Center, Vector3 Size, float Mass)[] pieces =
    [
        (SoldierRig.Hips, null, new(0, -0.03f, 0), new(0.34f, 0.22f, 0.22f), 10),
        (SoldierRig.Spine, SoldierRig.Hips, new(0, 0.27f, 0), new(0.4f, 0.52f, 0.24f), 18),
        (SoldierRig.Head, SoldierRig.Spine, new(0, 0.1f, 0), new(0.24f, 0.26f, 0.26f), 4),
        (SoldierRig.ArmL, SoldierRig.Spine, new(0, -0.15f, 0), new(0.11f, 0.32f, 0.11f), 2.5f),
        (SoldierRig.ArmR, SoldierRig.Spine, new(0, -0.15f, 0), new(0.11f, 0.32f, 0.11f), 2.5f),
        (SoldierRig.ForearmL, SoldierRig.ArmL, new(0, -0.15f, 0), new(0.1f, 0.32f, 0.1f), 1.8f),
        (SoldierRig.ForearmR, SoldierRig.ArmR, new(0, -0.15f, 0), new(0.1f, 0.32f, 0.1f), 1.8f),
        (SoldierRig.ThighL, SoldierRig.Hips, new(0, -0.22f, 0), new(0.15f, 0.46f, 0.15f), 7),
        (SoldierRig.ThighR, SoldierRig.Hips, new(0, -0.22f, 0), new(0.15f, 0.46f, 0.15f), 7),
        (SoldierRig.ShinL, SoldierRig.ThighL, new(0, -0.21f, 0.02f), new(0.12f, 0.44f, 0.14f), 4.5f),
        (SoldierRig.ShinR, SoldierRig.ThighR, new(0, -0.21f, 0.02f), new(0.12f, 0.44f, 0.14f), 4.5f),
        (SoldierRig.Rifle, null, new(0, 0, 0.12f), new(0.06f, 0.12f, 0.8f), 3.5f),
    ];

    public static Template Create(SoldierLook look) => new("Ragdoll", w =>
    {
        var root = new GameObject("Soldier", w) { Layer = MissionLayers.Ragdoll };
        var pose = SoldierRig.Solve(SoldierPose.Idle);
        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var (name, _, center, size, mass) in pieces)
        {
            var part = new GameObject(name, w) { Layer = MissionLayers.Ragdoll };
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = pose[name].Position;
            part.Transform.LocalRotation = pose[name].Rotation;
            SoldierModels.Dress(part.AddComponent<MeshRenderer>(), look, name);
            var box = part.AddComponent<BoxCollider>();
            box.Center = center;
            box.Size = size;
            box.Friction = 0.8f;
            var body = part.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.Drag = 0.1f;
            body.AngularDrag = 1.5f;
            bodies[name] = body;
        }
        foreach (var (name, parent, _, _, _) in pieces)
        {
            if (parent == null) continue;
            // The joint sits at the part's own origin, which is where it meets its parent.
            var joint = bodies[name].GameObject.AddComponent<BallJoint>();
            joint.Anchor = Vector3.Zero;
            joint.ConnectedBody = bodies[parent];
            joint.Damping = 4f;
        }
        root.AddComponent<RagdollReset>().Remember(root.Transform);
        return root;
    });
}

/// <summary>
/// Puts a pooled ragdoll's parts back in the standing pose they were built in before it is used
/// again: its joints take their anchors from the pose they find when they start, and a fallen
/// one's parts have drifted a little apart at the joints.
/// </summary>
public sealed class RagdollReset : Component, IPooled
{
    readonly List<(Transform Part, Vector3 Position, Quaternion Rotation)> built = [];

    internal void Remember(Transform root)
    {
        built.Clear();
        foreach (var part in root.Children) built.Add((part, part.LocalPosition, part.LocalRotation));
    }

    public void OnReuse()
    {
        foreach (var (part, position, rotation) in built)
        {
            part.LocalPosition = position;
            part.LocalRotation = rotation;
        }
    }
}
