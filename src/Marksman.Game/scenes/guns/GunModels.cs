/*
 * Builds each gun's meshes from boxes and tubes and supplies the animation clips that move them.
 * Of is the way in: it returns the cached GunMeshes for an id, or has Build make them from GunLook
 * and the unit shapes. Build also works out the anchor points for bolt, magazine, muzzle, port and
 * eye in the same coordinates as the gun mesh. Clips calls Of for those anchors, so the bolt and
 * magazine keys start and end where the parts rest. The cache and the one flash mesh are shared by
 * all guns.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The player's gun models, as the gun camera sees them: built along +Z from the grip, with the
/// moving bits on nodes of their own ("Model" carries the whole gun and is what the recoil,
/// bolt and reload animations move; "Model/Bolt", "Model/Mag" and "Model/Flash" move inside it).
/// </summary>
public static class GunModels
{
    /// <summary>
    /// Slash-separated node paths that the clips use as targets; the node tree must use the same
    /// names for the animations to find their parts.
    /// </summary>
    public const string Model = "Model", Bolt = "Model/Bolt", Mag = "Model/Mag", Flash = "Model/Flash", ShellPort = "Model/ShellPort";

    /// <summary>
    /// Keyed by the id as given, without clamping, so ids 8 and 9 hold separate meshes of the same
    /// look.
    /// </summary>
    static readonly ConcurrentDictionary<int, GunMeshes> cache = new();

    /// <summary>
    /// Threads racing on a new id may each run Build, but one result is stored and returned to all
    /// of them.
    /// </summary>
    public static GunMeshes Of(int id) => cache.GetOrAdd(id, Build);

    /// <summary>
    /// Scales first, then turns, then moves, so size is measured along the box's own axes and the
    /// turn is about its own centre.
    /// </summary>
    static Matrix4x4 At(Vector3 size, Vector3 centre, Vector3 euler = default) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// Lays the upright unit cylinder along +Z. Its radius is 0.5, hence the doubling: a radius of
    /// 0.012 gives a scale of 0.024, and 0.5 × 0.024 is 0.012 again.
    /// </summary>
    static Matrix4x4 Along(float radius, float length, Vector3 centre) =>
        Matrix4x4.CreateScale(radius * 2, length, radius * 2) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(centre);

    static GunMeshes Build(int id)
    {
        var k = GunLook.Of(id);
        var box = UnitShapes.Box;
        var tube = UnitShapes.SmoothCylinder;
        var b = new MeshBuilder();
        var metal = k.Metal;
        var dark = k.Metal * 0.7f;
        var lens = new Color(0.2f, 0.35f, 0.45f);

        // Receiver: a block above the grip, the action.
        float recvLen = k.Stock == "bullpup" ? 0.3f : 0.26f;
        // A bullpup's action sits further back, which keeps a long barrel from making a long gun:
        // its front is at 0.07, against 0.19 for the others.
        float recvZ = k.Stock == "bullpup" ? -0.08f : 0.06f;
        b.Add(box, At(new(0.052f, 0.07f, recvLen), new(0, 0.05f, recvZ)), k.Stock is "sporter" ? metal : k.Body);
        // Barrel and its end.
        float front = recvZ + recvLen / 2;
        b.Add(tube, Along(k.BarrelRadius, k.Barrel, new(0, 0.06f, front + k.Barrel / 2)), metal);
        // Running front end of the gun. Each fitting below is placed from it and then pushes it
        // forward, so the order counts. Gun 3 goes from 0.49 to 0.69 with its suppressor; gun 7
        // goes from 0.69 to 0.76 with its brake.
        float muzzle = front + k.Barrel;
        if (k.Suppressor) { b.Add(tube, Along(0.022f, 0.2f, new(0, 0.06f, muzzle + 0.1f)), dark); muzzle += 0.2f; }
        if (k.MuzzleBrake)
        {
            b.Add(box, At(new(0.05f, 0.035f, 0.07f), new(0, 0.06f, muzzle + 0.035f)), dark);
            for (int s = -1; s <= 1; s += 2) b.Add(box, At(new(0.012f, 0.02f, 0.04f), new(s * 0.027f, 0.06f, muzzle + 0.04f)), metal * 0.5f);
            muzzle += 0.07f;
        }
        // Fore-end under the barrel.
        float foreLen = k.Stock == "sporter" ? k.Barrel * 0.55f : k.Barrel * 0.42f;
        b.Add(box, At(new(0.055f, 0.06f, foreLen), new(0, 0.035f, front + foreLen / 2)), k.Furniture);
        // Grip.
        b.Add(box, At(new(0.042f, 0.12f, 0.05f), new(0, -0.04f, k.Stock == "bullpup" ? 0.12f : 0), new(-16, 0, 0)), k.Stock == "sporter" ? k.Furniture : k.Body * 0.9f);
        b.Add(box, At(new(0.012f, 0.05f, 0.06f), new(0, -0.005f, (k.Stock == "bullpup" ? 0.12f : 0) + 0.04f)), metal);
        // Stock.
        switch (k.Stock)
        {
            case "sporter":
                b.Add(box, At(new(0.05f, 0.09f, 0.34f), new(0, 0.01f, -0.2f), new(-5, 0, 0)), k.Furniture);
                b.Add(box, At(new(0.048f, 0.06f, 0.2f), new(0, 0.04f, -0.26f)), k.Furniture * 1.05f);
                b.Add(box, At(new(0.052f, 0.12f, 0.02f), new(0, 0.0f, -0.375f)), dark);
                break;
            case "polymer":
                b.Add(box, At(new(0.04f, 0.035f, 0.3f), new(0, 0.06f, -0.18f)), k.Furniture);
                b.Add(box, At(new(0.04f, 0.1f, 0.05f), new(0, 0.03f, -0.33f)), k.Furniture);
                b.Add(box, At(new(0.03f, 0.03f, 0.26f), new(0, -0.005f, -0.2f), new(-14, 0, 0)), k.Furniture * 0.9f);
                break;
            case "bullpup":
                b.Add(box, At(new(0.058f, 0.1f, 0.3f), new(0, 0.03f, -0.18f)), k.Body);
                b.Add(box, At(new(0.05f, 0.05f, 0.16f), new(0, 0.1f, -0.24f)), k.Furniture);
                b.Add(box, At(new(0.06f, 0.13f, 0.025f), new(0, 0.02f, -0.34f)), dark);
                break;
            // Takes "chassis" and any stock name not listed above.
            default:
                b.Add(box, At(new(0.03f, 0.03f, 0.34f), new(0, 0.07f, -0.2f)), k.Furniture);
                b.Add(box, At(new(0.03f, 0.03f, 0.3f), new(0, -0.02f, -0.2f), new(-6, 0, 0)), k.Furniture);
                b.Add(box, At(new(0.045f, 0.05f, 0.12f), new(0, 0.105f, -0.22f)), k.Body);
                b.Add(box, At(new(0.06f, 0.15f, 0.025f), new(0, 0.03f, -0.37f)), dark);
                break;
        }
        // The scope on two rings; bigger rifles carry bigger glass.
        float scopeY = 0.06f + 0.035f + k.ScopeRadius + 0.012f;
        float scopeZ = k.Stock == "bullpup" ? -0.02f : 0.08f;
        b.Add(tube, Along(k.ScopeRadius * 0.75f, k.ScopeLength, new(0, scopeY, scopeZ)), dark);
        b.Add(tube, Along(k.ScopeRadius * 1.2f, 0.07f, new(0, scopeY, scopeZ + k.ScopeLength / 2 - 0.02f)), dark);
        b.Add(tube, Along(k.ScopeRadius, 0.06f, new(0, scopeY, scopeZ - k.ScopeLength / 2 + 0.03f)), dark);
        b.Add(tube, Along(k.ScopeRadius * 1.05f, 0.005f, new(0, scopeY, scopeZ + k.ScopeLength / 2 + 0.016f)), lens);
        b.Add(tube, Along(k.ScopeRadius * 0.8f, 0.03f, new(0, scopeY + k.ScopeRadius * 0.9f, scopeZ)), dark);
        // Two rings, fore and aft of the scope's middle. They rise from 0.085, the receiver's top
        // (0.05 + 0.07 / 2), to the scope's axis, so they stretch with ScopeRadius: 0.044 tall on
        // gun 1.
        for (int s = -1; s <= 1; s += 2)
            b.Add(box, At(new(0.03f, scopeY - 0.085f, 0.02f), new(0, 0.085f + (scopeY - 0.085f) / 2, scopeZ + s * k.ScopeLength * 0.28f)), metal);
        if (k.Bipod)
            for (int s = -1; s <= 1; s += 2)
                b.Add(box, At(new(0.012f, 0.012f, 0.2f), new(s * 0.02f, 0.02f, front + foreLen - 0.08f), new(0, s * 4, 0)), dark);
        // A sling swivel and a trigger guard for the eye to rest on.
        b.Add(box, At(new(0.008f, 0.03f, 0.015f), new(0, -0.005f, front + foreLen - 0.04f)), metal);
        // The fixed body ends here. The bolt and magazine go into builders of their own, modelled
        // about their own origin, because their nodes carry them to BoltAt and MagAt.
        var gun = b.Build($"Gun{id}");

        var boltAt = new Vector3(0.04f, 0.06f, recvZ - recvLen * 0.15f);
        var bb = new MeshBuilder();
        // Both branches put something in the bolt mesh, since Clips yields a "Bolt" clip for every
        // id, semi-automatics included.
        if (k.BoltHandle)
        {
            bb.Add(tube, Matrix4x4.CreateScale(0.014f, 0.07f, 0.014f) * Matrix4x4.CreateRotationZ(-MathF.PI / 2 + 0.5f) * Matrix4x4.CreateTranslation(0.03f, -0.015f, 0), metal);
            bb.Add(MeshBuilder.Sphere(0.013f, dark, 10, 6), Matrix4x4.CreateTranslation(0.06f, -0.035f, 0));
        }
        else bb.Add(box, At(new(0.02f, 0.02f, 0.03f), new(0.005f, 0, 0)), metal);
        // On a bullpup the magazine hangs at z = -0.18, behind the grip at 0.12; on the others it
        // is at 0.11, ahead of the grip.
        var magAt = new Vector3(0, -0.02f, recvZ + (k.Stock == "bullpup" ? -0.1f : 0.05f));
        var mb = new MeshBuilder();
        switch (k.Magazine)
        {
            case "curved":
                mb.Add(box, At(new(0.035f, 0.09f, 0.07f), new(0, -0.04f, 0)), k.Furniture * 1.1f);
                mb.Add(box, At(new(0.035f, 0.08f, 0.065f), new(0, -0.115f, 0.02f), new(-22, 0, 0)), k.Furniture * 1.1f);
                break;
            case "box":
                mb.Add(box, At(new(0.04f, 0.1f, 0.08f), new(0, -0.05f, 0)), dark);
                mb.Add(box, At(new(0.044f, 0.015f, 0.084f), new(0, -0.1f, 0)), metal);
                break;
            // Reached by "none" and by any unlisted name.
            default:
                // Loaded through the top: the floor plate is all there is to see.
                mb.Add(box, At(new(0.036f, 0.02f, 0.08f), new(0, -0.01f, 0)), metal);
                break;
        }
        var muzzleAt = new Vector3(0, 0.06f, muzzle);
        var portAt = new Vector3(0.03f, 0.07f, recvZ);
        // The eye sits behind the scope's eyepiece.
        var eye = new Vector3(0, scopeY, scopeZ - k.ScopeLength / 2 - 0.09f);
        return new GunMeshes(gun, bb.Build($"Gun{id}Bolt"), mb.Build($"Gun{id}Mag"), FlashMesh, boltAt, magAt, muzzleAt, portAt, eye);
    }

    /// <summary>
    /// One mesh handed to every GunMeshes, so a change to it shows on all guns.
    /// </summary>
    static readonly Mesh FlashMesh = BuildFlash();

    static Mesh BuildFlash()
    {
        var b = new MeshBuilder();
        var core = new Color(1f, 0.92f, 0.65f);
        var tip = new Color(1f, 0.55f, 0.18f);
        // Four blades turned 45 degrees apart about the barrel's axis. Each spans both sides of
        // that axis, so from the front they make an eight-pointed star.
        for (int k = 0; k < 4; k++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI / 4);
            Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, 0, z), q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            b.AddFlatTriangle(P(-0.03f, 0), P(0.03f, 0), P(0, 0.2f), tip, up);
            // The same triangle wound the other way with the opposite normal, so the blade shows
            // from both sides.
            b.AddFlatTriangle(P(-0.03f, 0), P(0, 0.2f), P(0.03f, 0), tip, -up);
        }
        b.Add(MeshBuilder.Sphere(0.035f, core, 10, 6), Matrix4x4.CreateTranslation(0, 0, 0.02f));
        return b.Build("GunFlash");
    }

    /// <summary>The gun's animations: "Idle" breathing, "Shoot" (recoil and flash), "Bolt" (worked by the hand), "Reload" (magazine out and in).</summary>
    public static IEnumerable<AnimationClip> Clips(int id, GunSpec gunData)
    {
        // As an iterator, this method does nothing until it is enumerated; the meshes are fetched,
        // or built, at the first step.
        var m = Of(id);
        var rest = Vector3.Zero;
        // Idle, Bolt and Reload each hold the flash at zero scale, which hides it; Shoot alone
        // opens it.
        yield return new AnimationClip("Idle", 3f, WrapMode.Loop)
            .Position(Model, CurveInterpolation.Smooth, (0f, rest), (1.5f, new Vector3(0, -0.003f, 0)), (3f, rest))
            .Euler(Model, CurveInterpolation.Smooth, (0f, Vector3.Zero), (1.5f, new Vector3(0.4f, 0.2f, 0)), (3f, Vector3.Zero))
            .Scale(Flash, (0f, Vector3.Zero));
        // Recoil grows with KickPower: gun 1 (2.5) slides back 0.045 and pitches -4, gun 8 (8)
        // slides back 0.078 and pitches -7.3. The peak comes at 0.04 s and the flash is gone by
        // 0.06 s.
        float kick = 0.03f + 0.006f * gunData.KickPower;
        yield return new AnimationClip("Shoot", 0.3f)
            .Position(Model, CurveInterpolation.Smooth, (0f, rest), (0.04f, new Vector3(0, 0.01f, -kick)), (0.3f, rest))
            .Euler(Model, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.04f, new Vector3(-2.5f - gunData.KickPower * 0.6f, 0, 0)), (0.3f, Vector3.Zero))
            .Scale(Flash, (0f, Vector3.One), (0.05f, new Vector3(0.7f, 0.7f, 1.2f)), (0.06f, Vector3.Zero));
        // Key times keep the bolt's moves in order: it turns up by 0.32 s, slides back 0.09 by
        // 0.45, is home at 0.62 and only then turns down by 0.7. The gun stays tilted from 0.2 to
        // 0.75 to cover all of it.
        var boltBack = m.BoltAt + new Vector3(0, 0, -0.09f);
        yield return new AnimationClip("Bolt", 0.9f)
            .Position(Model, CurveInterpolation.Smooth, (0f, rest), (0.2f, new Vector3(0.02f, -0.03f, -0.02f)), (0.75f, new Vector3(0.02f, -0.03f, -0.02f)), (0.9f, rest))
            .Euler(Model, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.2f, new Vector3(4, -6, -14)), (0.75f, new Vector3(4, -6, -14)), (0.9f, Vector3.Zero))
            .Euler(Bolt, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.22f, Vector3.Zero), (0.32f, new Vector3(0, 0, 70)), (0.62f, new Vector3(0, 0, 70)), (0.7f, Vector3.Zero))
            .Position(Bolt, CurveInterpolation.Smooth, (0f, m.BoltAt), (0.32f, m.BoltAt), (0.45f, boltBack), (0.55f, boltBack), (0.62f, m.BoltAt))
            .Scale(Flash, (0f, Vector3.Zero));
        // The magazine leaves after the gun has tipped (0.3 s), stays out from 0.6 to 1.0 and is
        // seated at 1.3, before the gun levels from 1.5. On gun 1 it travels from (0, -0.02, 0.11)
        // to (0, -0.32, 0.16).
        var magOut = m.MagAt + new Vector3(0, -0.3f, 0.05f);
        yield return new AnimationClip("Reload", 1.8f)
            .Position(Model, CurveInterpolation.Smooth, (0f, rest), (0.3f, new Vector3(-0.02f, -0.06f, 0)), (1.5f, new Vector3(-0.02f, -0.06f, 0)), (1.8f, rest))
            .Euler(Model, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(14, 10, 24)), (1.5f, new Vector3(14, 10, 24)), (1.8f, Vector3.Zero))
            .Position(Mag, CurveInterpolation.Smooth, (0f, m.MagAt), (0.35f, m.MagAt), (0.6f, magOut), (1.0f, magOut), (1.3f, m.MagAt))
            .Scale(Flash, (0f, Vector3.Zero));
    }
}
