using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Scenes;

/// <summary>Sight lines through the shapes models are made of.</summary>
public class PartTests
{
    static Part Unit(PartShape shape, Vector3 size, Vector3? at = null, float yaw = 0) => new(shape,
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(at ?? Vector3.Zero),
        Color.White, PartRole.Solid);

    [Theory]
    // A 2 × 2 × 2 box at the origin.
    [InlineData(PartShape.Box, -5, 0, 0, 5, 0, 0, true)]
    [InlineData(PartShape.Box, -5, 1.1f, 0, 5, 1.1f, 0, false)]
    [InlineData(PartShape.Box, -5, 0.9f, 0.9f, 5, 0.9f, 0.9f, true)]
    // A cylinder of radius 1: the box's corner region is empty.
    [InlineData(PartShape.Cylinder, -5, 0, 0.9f, 5, 0, 0.9f, true)]
    [InlineData(PartShape.Cylinder, -5, 0, 0, 5, 0, 0, true)]
    [InlineData(PartShape.Cylinder, 0.9f, -5, 0.9f, 0.9f, 5, 0.9f, false)]
    // A sphere of radius 1.
    [InlineData(PartShape.Sphere, -5, 0.75f, 0.75f, 5, 0.75f, 0.75f, false)]
    [InlineData(PartShape.Sphere, -5, 0.5f, 0.5f, 5, 0.5f, 0.5f, true)]
    // A gable roof 2 wide with its ridge along Z at y = 1: high at the middle, low at the eaves.
    [InlineData(PartShape.Prism, 0, 0.9f, -5, 0, 0.9f, 5, true)]
    [InlineData(PartShape.Prism, 0.8f, 0.9f, -5, 0.8f, 0.9f, 5, false)]
    [InlineData(PartShape.Prism, 0.8f, -0.9f, -5, 0.8f, -0.9f, 5, true)]
    // A segment that stops short of the shape misses it.
    [InlineData(PartShape.Box, -5, 0, 0, -1.5f, 0, 0, false)]
    public void A_segment_meets_a_shape_only_where_the_shape_is(PartShape shape, float ax, float ay, float az, float bx, float by, float bz, bool meets)
    {
        var part = Unit(shape, new Vector3(2));

        Assert.Equal(meets, part.Intersects(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
    }

    [Fact]
    public void A_turned_box_is_met_along_its_own_axes()
    {
        // 10 long along its X, turned 90 degrees: it now runs along Z.
        var wall = Unit(PartShape.Box, new Vector3(10, 2, 0.5f), yaw: 90);

        Assert.True(wall.Intersects(new Vector3(-3, 0, 4), new Vector3(3, 0, 4)));
        Assert.False(wall.Intersects(new Vector3(4, 0, -3), new Vector3(4, 0, 3)));
    }

    [Fact]
    public void The_entry_point_is_where_the_segment_first_touches()
    {
        var box = Unit(PartShape.Box, new Vector3(2), new Vector3(5, 0, 0));

        Assert.Equal(0.4f, box.Entry(Vector3.Zero, new Vector3(10, 0, 0))!.Value, 4);
        Assert.True(box.Contains(new Vector3(5.5f, 0.5f, -0.5f)));
        Assert.False(box.Contains(new Vector3(6.5f, 0, 0)));
    }
}
