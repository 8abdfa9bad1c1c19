/*
 * Checks the values and lists a renderer reads from a world's render settings: fog amount, the
 * effective sun, and the drawable components. Fog is tested on bare settings objects, while the
 * sun and drawables need a world, because components join and leave its lists as they are added,
 * disabled or destroyed.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    /// <summary>
    /// Linear fog runs from 10 to 90, so distance 50 gives 40 / 80 = 0.5, and distances outside
    /// that range are held at 0 and 1. The exponential modes use density × distance, here 0.01 ×
    /// 100 = 1, and ignore the start distance.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 50f, 0.5f)]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 200f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]       // 1 - e^-1
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)] // 1 - e^-(1^2)
    [InlineData(FogMode.ExponentialSquared, 50f, 0.2212f)]  // 1 - e^-(0.5^2)
    public void Fog_thickens_with_distance_by_its_mode(FogMode mode, float distance, float expected)
    {
        var rs = new RenderSettings { Fog = true, FogMode = mode, FogDensity = 0.01f, FogStartDistance = 10, FogEndDistance = 90 };

        Assert.Equal(expected, rs.FogAmount(distance), 3);
    }

    [Fact]
    public void Fog_that_is_off_covers_nothing()
    {
        var rs = new RenderSettings { Fog = false, FogDensity = 1 };
        Assert.Equal(0f, rs.FogAmount(1000));
    }

    [Fact]
    public void The_sun_is_the_first_directional_light_or_else_the_settings()
    {
        using var world = TestWorld.New();
        // No light exists yet, so the direction comes from the settings and is returned at unit
        // length.
        var (fallback, _, _) = world.Render.EffectiveSun();
        Assert.Equal(Vector3.Normalize(world.Render.SunDirection), fallback);

        var go = new GameObject("sun", world);
        go.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        var light = go.AddComponent<Light>();
        light.Intensity = 2;
        var (dir, _, intensity) = world.Render.EffectiveSun();
        Assert.True(Vector3.Distance(-Vector3.UnitY, dir) < 1e-5f, "a light pitched down 90 degrees shines straight down");
        Assert.Equal(2f, intensity);

        light.Enabled = false;
        // A disabled light no longer counts as the sun, even though its object is still active.
        Assert.Null(world.Render.ActiveSun);
    }

    [Fact]
    public void Drawables_are_listed_only_while_enabled_and_alive()
    {
        using var world = TestWorld.New();
        var go = new GameObject("thing", world);
        var mesh = go.AddComponent<MeshRenderer>();
        var line = go.AddComponent<LineRenderer>();
        var outline = go.AddComponent<Outline>();
        // Components are listed as soon as they are added, with no step in between.
        Assert.Contains(mesh, world.Render.Renderers);
        Assert.Contains(line, world.Render.Lines);
        Assert.Contains(outline, world.Render.Outlines);

        go.SetActive(false);
        Assert.Empty(world.Render.Renderers);
        go.SetActive(true);
        Assert.Contains(mesh, world.Render.Renderers);

        world.Destroy(go);
        // The lists are checked after a step, by which time the destruction has been carried out.
        world.Step(1f / 60f);
        Assert.Empty(world.Render.Renderers);
        Assert.Empty(world.Render.Lines);
        Assert.Empty(world.Render.Outlines);
    }

    [Fact]
    public void An_outline_draws_only_when_shown_with_width_and_colour()
    {
        using var world = TestWorld.New();
        var outline = new GameObject("enemy", world).AddComponent<Outline>();
        Assert.True(outline.ShouldDraw);

        outline.Shown = false;
        Assert.False(outline.ShouldDraw);
        outline.Shown = true;
        outline.Color = outline.Color.WithAlpha(0);
        Assert.False(outline.ShouldDraw);
        // Makes the colour visible again so that the zero width is the only reason left not to
        // draw.
        outline.Color = outline.Color.WithAlpha(0.5f);
        outline.Width = 0;
        Assert.False(outline.ShouldDraw);
    }
}
