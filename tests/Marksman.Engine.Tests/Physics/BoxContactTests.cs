/*
 * Feeds pairs of boxes straight to Narrowphase.Collide, with no world or stepping, and checks the
 * contacts it adds to a list. The first test sets one box above another in poses that should meet
 * in a face, a corner, crossing edges or not at all. The second swaps the arguments and expects
 * the same patch with its normals reversed.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Physics;

public class BoxContactTests
{
    const float Margin = 0.02f;

    // A unit box (first, moving) over a unit box at the origin: how many points, the normal from the
    // lower box toward the upper one, and the gap they report.
    [Theory]
    [InlineData("resting", 0.995f, 4, -0.005f)]
    [InlineData("hovering inside the margin", 1.01f, 4, 0.01f)]
    [InlineData("apart along the first box's face", 1.03f, 0, 0f)]
    [InlineData("turned, apart along the second box's face", 1.3723f, 0, 0f)]
    [InlineData("turned, resting on a corner", 1.3413f, 1, -0.001f)]
    [InlineData("edges crossing", 1.4242f, 1, 0.01f)]
    [InlineData("edges crossing, apart past the margin", 1.445f, 0, 0f)]
    public void Boxes_meet_in_the_contacts_their_shapes_make(string pose, float height, int points, float gap)
    {
        // The pose text picks the rotations, so a renamed row must be renamed here too or it falls
        // through to two unturned boxes.
        var (upper, lower) = pose switch
        {
            "turned, apart along the second box's face" or "turned, resting on a corner" =>
                (Quaternion.CreateFromYawPitchRoll(0.7f, 0.6f, 0.5f), Quaternion.Identity),
            "edges crossing" or "edges crossing, apart past the margin" =>
                (Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4)),
            _ => (Quaternion.Identity, Quaternion.Identity),
        };
        // Gap is height less the two boxes' vertical reach. Unturned that is 0.5 + 0.5, so 0.995
        // gives -0.005. Two boxes on edge reach 0.7071 each, so 1.4242 gives 0.01 and 1.445 gives
        // about 0.031, past the margin. The turned box reaches 0.8423, so 1.3413 gives -0.001.
        var a = ShapeData.Box(new Vector3(0, height, 0), upper, new Vector3(0.5f));
        var b = ShapeData.Box(Vector3.Zero, lower, new Vector3(0.5f));
        var found = new List<RawContact>();

        Narrowphase.Collide(in a, in b, Margin, found);

        Assert.Equal(points, found.Count);
        // Rows that expect no points skip this loop, so their gap value is not used.
        foreach (var c in found)
        {
            Assert.True(Vector3.Distance(Vector3.UnitY, c.Normal) < 1e-3f, $"normal {c.Normal}");
            Assert.Equal(gap, c.Separation, 1e-3f);
            Assert.True(c.Separation < Margin);
        }
        if (points == 4)
        {
            // The whole face, one point per corner, halfway across the gap.
            Assert.Equal(4, found.Select(c => c.Feature).Distinct().Count());
            Assert.All(found, c => Assert.Equal(0.5f, MathF.Abs(c.Point.X), 1e-4f));
            // Resting at 0.995, the upper box's underside is at 0.495 and the lower box's top at
            // 0.5, so the points lie at 0.4975.
            Assert.All(found, c => Assert.Equal(0.5f + gap / 2, c.Point.Y, 1e-4f));
        }
    }

    [Fact]
    public void A_box_turned_under_a_box_finds_the_same_patch_from_either_side()
    {
        // The underside is at 0.99 - 0.5 = 0.49 and the other box's top at 0.5, which makes the
        // -0.01 expected below. The yaws differ by half a radian, so the footprints cross at an
        // angle.
        var a = ShapeData.Box(new Vector3(0.1f, 0.99f, -0.05f), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), new Vector3(0.4f, 0.5f, 0.3f));
        var b = ShapeData.Box(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(-0.2f, 0, 0), new Vector3(0.6f, 0.5f, 0.5f));
        var down = new List<RawContact>();
        var up = new List<RawContact>();

        Narrowphase.Collide(in a, in b, Margin, down);
        Narrowphase.Collide(in b, in a, Margin, up);

        // A turned footprint clipped by another: more than four corners, all on the plane between.
        Assert.True(down.Count > 4, $"{down.Count} points");
        Assert.Equal(down.Count, up.Count);
        Assert.All(down, c => Assert.Equal(-0.01f, c.Separation, 1e-4f));
        Assert.All(down, c => Assert.True(Vector3.Distance(Vector3.UnitY, c.Normal) < 1e-5f));
        // The normal points toward the first argument, so swapping the boxes turns it over.
        Assert.All(up, c => Assert.True(Vector3.Distance(-Vector3.UnitY, c.Normal) < 1e-5f));
    }
}
