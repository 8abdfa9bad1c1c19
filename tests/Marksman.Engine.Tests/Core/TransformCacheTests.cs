/*
 * Compares the world values a transform hands out with values worked out afresh from local ones,
 * bit for bit. The Walked helpers climb the parents recursively and form the reference, and
 * AssertSameBits holds a transform against them. One test does this through thousands of seeded
 * random edits mixed with reads. The others fix when Moved fires, which depends on whether the
 * listener's matrix had been read since the last change.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Core;

/// <summary>
/// A transform keeps its world matrix, its inverse, rotation and scale until it or a parent changes. The kept
/// values must be the very bits a walk up the parents would give, or seeded missions drift.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Multiplies local by the parent's whole world matrix, from the right. Float products depend
    /// on grouping, so (a * b) * c may differ from a * (b * c) in the last bit; changing the
    /// grouping here would break the bit comparison.
    /// </summary>
    static Matrix4x4 WalkedMatrix(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * WalkedMatrix(t.Parent);
    }

    /// <summary>
    /// The parent stands on the left here, the reverse of the matrix product, because quaternions
    /// compose the other way round.
    /// </summary>
    static Quaternion WalkedRotation(Transform t) => t.Parent == null ? t.LocalRotation : WalkedRotation(t.Parent) * t.LocalRotation;
    static Vector3 WalkedScale(Transform t) => t.Parent == null ? t.LocalScale : t.LocalScale * WalkedScale(t.Parent);

    /// <summary>
    /// Compares bits because == calls 0 and -0 equal and NaN unequal to itself. The step text names
    /// the edit after which a mismatch was found.
    /// </summary>
    static void AssertSameBits(Transform t, string step)
    {
        var m = t.LocalToWorld; var wm = WalkedMatrix(t);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(BitConverter.SingleToInt32Bits(m[r, c]) == BitConverter.SingleToInt32Bits(wm[r, c]),
                    $"{step}: matrix [{r},{c}] of {t.Name} is {m[r, c]:R}, the walk gives {wm[r, c]:R}");
        var inverse = t.WorldToLocal;
        // A matrix without an inverse, such as one with a zero scale on an axis, is expected to
        // give the identity.
        var walkedInverse = Matrix4x4.Invert(wm, out var wi) ? wi : Matrix4x4.Identity;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(BitConverter.SingleToInt32Bits(inverse[r, c]) == BitConverter.SingleToInt32Bits(walkedInverse[r, c]),
                    $"{step}: inverse [{r},{c}] of {t.Name} is {inverse[r, c]:R}, the walk gives {walkedInverse[r, c]:R}");
        var q = t.Rotation; var wq = WalkedRotation(t);
        Assert.True(Bits(q.X) == Bits(wq.X) && Bits(q.Y) == Bits(wq.Y) && Bits(q.Z) == Bits(wq.Z) && Bits(q.W) == Bits(wq.W),
            $"{step}: rotation of {t.Name} is {q}, the walk gives {wq}");
        var s = t.LossyScale; var ws = WalkedScale(t);
        Assert.True(Bits(s.X) == Bits(ws.X) && Bits(s.Y) == Bits(ws.Y) && Bits(s.Z) == Bits(ws.Z),
            $"{step}: scale of {t.Name} is {s}, the walk gives {ws}");
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Each axis lies between about -range and range. Three numbers are drawn per call, so an added
    /// draw shifts everything that follows for that seed.
    /// </summary>
    static Vector3 RandomVector(Random r, float range) =>
        new((float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range, (float)(r.NextDouble() * 2 - 1) * range);

    static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion(RandomVector(r, 1), (float)r.NextDouble() * 2 - 1));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Kept_world_values_match_a_walk_up_the_parents_bit_for_bit_through_random_edits(int seed)
    {
        using var world = TestWorld.New();
        // The sole source of chance in the test, so a failing seed replays the same tree and the
        // same edits.
        var r = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 24; i++)
        {
            var t = new GameObject($"n{i}").Transform;
            // About four in five nodes hang under an earlier one and the rest stay roots. Picking
            // only among earlier nodes rules out a cycle.
            if (nodes.Count > 0 && r.Next(5) > 0) t.SetParent(nodes[r.Next(nodes.Count)], false);
            t.LocalPosition = RandomVector(r, 5);
            t.LocalRotation = RandomRotation(r);
            // Gives each axis a scale of roughly 0.5 to 1.5, well clear of zero, where the matrix
            // would have no inverse.
            t.LocalScale = Vector3.One + RandomVector(r, 0.5f);
            nodes.Add(t);
        }

        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[r.Next(nodes.Count)];
            // Values 0 to 7 edit the tree; 8 and 9 fall to the default and only read.
            switch (r.Next(10))
            {
                case 0: t.LocalPosition = RandomVector(r, 5); break;
                case 1: t.LocalRotation = RandomRotation(r); break;
                case 2: t.LocalScale = Vector3.One + RandomVector(r, 0.5f); break;
                case 3: t.Position = RandomVector(r, 10); break;
                case 4: t.Rotation = RandomRotation(r); break;
                case 5: t.Rotate(RandomVector(r, 30)); break;
                case 6:
                    // Reparent (never under its own subtree), now and then to the root.
                    var p = nodes[r.Next(nodes.Count)];
                    if (r.Next(6) == 0) t.SetParent(null, r.Next(2) == 0);
                    else if (!p.IsChildOf(t)) t.SetParent(p, r.Next(2) == 0);
                    break;
                case 7: t.SiblingIndex = r.Next(4); break;
                default:
                    // Reads in between edits leave parts of the tree fresh and parts stale.
                    _ = nodes[r.Next(nodes.Count)].Rotation;
                    _ = nodes[r.Next(nodes.Count)].LossyScale;
                    _ = nodes[r.Next(nodes.Count)].LocalToWorld;
                    _ = nodes[r.Next(nodes.Count)].WorldToLocal;
                    break;
            }
            // Checking also reads and so refreshes values. Doing it on every seventh step lets
            // stale ones pile up in between.
            if (step % 7 == 0) AssertSameBits(nodes[r.Next(nodes.Count)], $"step {step}");
        }
        foreach (var t in nodes) AssertSameBits(t, "end");
    }

    [Fact]
    public void A_parent_moved_after_its_child_was_read_moves_the_child_and_tells_its_listeners()
    {
        using var world = TestWorld.New();
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        int moves = 0;
        leaf.Moved += () => moves++;

        // Rotation and scale are now kept but the matrix is not, so the root's turn must still
        // drop the kept rotation although Moved stays silent.
        _ = leaf.Rotation; _ = leaf.LossyScale; // the matrix left stale
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(0, moves); // its matrix was stale already, so it had been told
        // A quarter turn about Y carries (0, 0, 1) to (1, 0, 0). Reading Position also makes the
        // matrix fresh, so the next change is announced.
        Assert.Equal(1, leaf.Position.X, 5);
        Assert.Equal(1, leaf.Forward.X, 5);

        mid.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(1, moves);
        Assert.Equal(new Vector3(2, 2, 2), leaf.LossyScale);
        // The doubled scale of mid stretches the leaf's offset from 1 to 2.
        Assert.Equal(2, leaf.Position.X, 5);
    }

    /// <summary>
    /// Each name picks the branch of SetAgain to run; "scale" is the default one.
    /// </summary>
    public static TheoryData<string> SetsOfTheSameBits => ["position", "rotation", "scale"];

    [Theory]
    [MemberData(nameof(SetsOfTheSameBits))]
    public void A_value_set_to_the_bits_it_holds_moves_nothing_and_a_signed_zero_is_a_move(string what)
    {
        using var world = TestWorld.New();
        var root = new GameObject("root").Transform;
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(root, false);
        root.LocalPosition = new Vector3(0, 0, 1);
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // The zero on Y gives the scale case a component whose sign can flip without changing its
        // value.
        root.LocalScale = new Vector3(1, 0, 2);
        root.LocalRotation = new Quaternion(0, 0, 0, 1);
        int moves = 0;
        leaf.Moved += () => moves++;
        // Makes the leaf's matrix fresh; with a stale one Moved would stay silent and the count
        // would prove nothing.
        _ = leaf.Position;

        void SetAgain(bool negativeZero)
        {
            float zero = negativeZero ? -0f : 0f;
            switch (what)
            {
                case "position": root.LocalPosition = new Vector3(zero, 0, 1); break;
                case "rotation": root.LocalRotation = new Quaternion(zero, 0, 0, 1); break;
                default: root.LocalScale = new Vector3(1, zero, 2); break;
            }
        }

        SetAgain(negativeZero: false);
        Assert.Equal(0, moves);
        // -0 equals 0 under == but has other bits, so a setter comparing by value would miss this
        // change and leave the count at 0.
        SetAgain(negativeZero: true);
        Assert.Equal(1, moves);
        AssertSameBits(leaf, what + " set to -0");
    }
}
