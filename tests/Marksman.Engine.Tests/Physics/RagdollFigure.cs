/*
 * Builds a jointed figure of seven bodies and six ball joints under one root object, for tests
 * that need a ragdoll. Build creates the pelvis first and hangs the rest from it, since a part
 * needs its parent's transform and body to exist already.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Physics;

/// <summary>A small ragdoll: pelvis, torso, head, two arms and two legs, each a body joined to its parent.</summary>
internal sealed class RagdollFigure
{
    /// <summary>
    /// Carries no body or collider of its own, so the figure's motion has to be read from Parts.
    /// </summary>
    public required GameObject Root { get; init; }
    public required List<Rigidbody> Parts { get; init; }
    public required List<BallJoint> Joints { get; init; }

    /// <summary>
    /// The position is the pelvis centre. The legs reach 0.52 + 0.4 = 0.92 below it, so a figure
    /// meant to stand clear of the ground needs at least that height.
    /// </summary>
    public static RagdollFigure Build(World world, Vector3 at)
    {
        var parts = new List<Rigidbody>();
        var joints = new List<BallJoint>();
        var root = new GameObject("Figure", world);
        root.Transform.Position = at;

        GameObject Part(string name, Transform parent, Vector3 local, Action<GameObject> shape, float mass, Rigidbody? joinTo, Vector3 anchor)
        {
            var go = new GameObject(name, world);
            // Parented without keeping the world position, then placed in the parent's space, so
            // offsets add up from the pelvis outwards.
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = local;
            shape(go);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            parts.Add(rb);
            // The pelvis passes null and gets no joint, which is why Joints is one shorter than
            // Parts.
            if (joinTo != null)
            {
                var j = go.AddComponent<BallJoint>();
                j.Anchor = anchor;
                j.ConnectedBody = joinTo;
                joints.Add(j);
            }
            return go;
        }

        void Box(GameObject g, Vector3 size) => g.AddComponent<BoxCollider>().Size = size;
        void Limb(GameObject g, float r, float h) { var c = g.AddComponent<CapsuleCollider>(); c.Radius = r; c.Height = h; }

        var pelvis = Part("Pelvis", root.Transform, Vector3.Zero, g => Box(g, new Vector3(0.35f, 0.2f, 0.25f)), 10f, null, default);
        var pelvisBody = pelvis.GetComponent<Rigidbody>()!;
        // The anchor is in the part's own space: 0.25 down is the torso's bottom face, just above
        // the top of the pelvis.
        var torso = Part("Torso", pelvis.Transform, new Vector3(0, 0.36f, 0), g => Box(g, new Vector3(0.4f, 0.5f, 0.25f)), 15f, pelvisBody, new Vector3(0, -0.25f, 0));
        var torsoBody = torso.GetComponent<Rigidbody>()!;
        Part("Head", torso.Transform, new Vector3(0, 0.4f, 0), g => g.AddComponent<SphereCollider>().Radius = 0.12f, 4f, torsoBody, new Vector3(0, -0.13f, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            // The inner side of the arm is at 0.28 - 0.06 = 0.22, just outside the torso's half
            // width of 0.2, so the two do not start overlapped.
            Part(side < 0 ? "LeftArm" : "RightArm", torso.Transform, new Vector3(side * 0.28f, -0.05f, 0), g => Limb(g, 0.06f, 0.6f), 3f, torsoBody, new Vector3(0, 0.27f, 0));
            Part(side < 0 ? "LeftLeg" : "RightLeg", pelvis.Transform, new Vector3(side * 0.1f, -0.52f, 0), g => Limb(g, 0.08f, 0.8f), 6f, pelvisBody, new Vector3(0, 0.4f, 0));
        }
        return new RagdollFigure { Root = root, Parts = parts, Joints = joints };
    }
}
