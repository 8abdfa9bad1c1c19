/*
 * Walks the colliders of a world, builds a coloured mesh from each box's, sphere's or capsule's
 * own dimensions and shows it through a new MeshRenderer. The returned count covers the renderers
 * added, not the colliders met.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop;

/// <summary>Gives every box, sphere and capsule collider of a world a mesh of its own shape, so a physics scene can be watched.</summary>
static class ColliderMeshes
{
    public static int Dress(World world, Color staticColour, Color bodyColour)
    {
        int dressed = 0;
        foreach (var collider in world.FindObjectsOfType<Collider>(includeInactive: true))
        {
            var colour = collider.GetComponent<Rigidbody>() != null ? bodyColour : staticColour;
            Mesh? shape = collider switch
            {
                BoxCollider box => MeshBuilder.Cube(box.Size, colour),
                SphereCollider sphere => MeshBuilder.Sphere(sphere.Radius, colour, 16, 10),
                CapsuleCollider capsule => MeshBuilder.Capsule(capsule.Radius, capsule.Height, colour, 14, 8),
                _ => null,
            };
            // Other collider kinds have no shape and are skipped. An existing renderer is kept, so
            // a repeated call does not add a second one.
            if (shape == null || collider.GetComponent<MeshRenderer>() != null) continue;
            // MeshBuilder.Capsule is given no direction, so X and Z capsules are turned a quarter
            // circle here.
            var turn = collider is CapsuleCollider { Direction: var d } ? d switch
            {
                CapsuleDirection.X => MathUtil.FromEuler(0, 0, 90),
                CapsuleDirection.Z => MathUtil.FromEuler(90, 0, 0),
                _ => Quaternion.Identity,
            } : Quaternion.Identity;
            collider.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().Add(shape, collider.Center, turn, Vector3.One).Build(shape.Name);
            dressed++;
        }
        return dressed;
    }
}
