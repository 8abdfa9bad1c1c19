/*
 * Checks how baked light maps and lighting settings reach a world's render state and its mesh
 * renderers. The first tests build a config or a small object by hand, mostly inside
 * DeferLifecycle so that fields are set before the creation calls run, and then read world.Render.
 * The middle ones ask LightingSets which set a level gets and how the two sets differ. The last
 * ones build whole mission scenes through MissionBench, first without a bake and then with a real
 * one written to a temporary folder. Light map indices are the shared thread: the scene's maps
 * come first in the list and each object's own maps follow.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Lighting;

public class LightMappingTests
{
    /// <summary>
    /// Each call makes a new Sprite, so Assert.Same can tell two maps apart by instance although
    /// all of them are 4 by 4.
    /// </summary>
    static Sprite Map(string name) => new(name, 4, 4);

    [Fact]
    public void Three_light_maps_two_direction_maps_and_no_masks_make_three_entries_the_third_without_direction()
    {
        var light = new[] { Map("l0"), Map("l1"), Map("l2") };
        // One direction map fewer than light maps: index 2 has no partner, and its entry must
        // still be made, with a null direction.
        var dir = new[] { Map("d0"), Map("d1") };
        var config = new LightMappingConfig { lightmapLight = light, lightmapDir = dir, lightmapShadowMask = null };

        var entries = config.LightmapData;

        Assert.Equal(3, entries.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(light[i], entries[i].LightmapColor);
            Assert.Null(entries[i].ShadowMask);
        }
        Assert.Same(dir[0], entries[0].LightmapDir);
        Assert.Same(dir[1], entries[1].LightmapDir);
        Assert.Null(entries[2].LightmapDir);
        // Built once: a later change to the arrays does not rebuild it.
        config.lightmapLight = [Map("other")];
        Assert.Same(entries, config.LightmapData);
    }

    [Fact]
    public void Apply_puts_the_maps_and_every_render_setting_on_the_scene_and_the_switcher_does_it_on_creation()
    {
        using var world = TestWorld.New(1);
        world.MakeCurrent();
        var sunNode = new GameObject("Sun", world);
        var sun = sunNode.AddComponent<Light>();
        var sky = new SkyboxMaterial { Top = new Color(0.1f, 0.2f, 0.3f) };
        var probe = new SphericalHarmonicsL2();
        probe.Coefficients[5] = 0.25f;
        var cube = new Cubemap { Name = "harbour" };
        var config = new LightMappingConfig
        {
            lightmapLight = [Map("l0")],
            ambientMode = AmbientMode.Flat, ambientEquatorColor = new Color(0.3f, 0.3f, 0.3f), ambientGroundColor = new Color(0.1f, 0.1f, 0.1f),
            ambientIntensity = 0.7f, ambientLight = new Color(0.2f, 0.2f, 0.25f), ambientProbe = probe, ambientSkyColor = new Color(0.6f, 0.6f, 0.7f),
            customReflection = cube, defaultReflectionMode = DefaultReflectionMode.Custom, defaultReflectionResolution = 256,
            flareFadeSpeed = 2f, flareStrength = 0.5f, fog = true, fogColor = new Color(0.9f, 0.6f, 0.4f), fogDensity = 0.004f,
            fogEndDistance = 500, fogMode = FogMode.Linear, fogStartDistance = 40, reflectionBounces = 3, reflectionIntensity = 0.8f,
            skybox = sky, subtractiveShadowColor = new Color(0.2f, 0.2f, 0.4f), sun = sun,
        };

        // As a scene builds it: the creation call comes once the fields are set.
        using (world.DeferLifecycle())
        {
            var node = new GameObject("LightMapping", world);
            node.AddComponent<LightMappingSwitcher>()._config = config;
            // Still inside the deferred scope, so the creation call has not run and the scene has
            // no maps yet. Leaving the block runs it, and all the asserts below depend on that.
            Assert.Empty(world.Render.Lightmaps);
        }

        var rs = world.Render;
        Assert.Same(config.LightmapData, rs.Lightmaps);
        // One channel stands for each colour. For ambientLight it is B, 0.25, which differs from
        // its R and G of 0.2, so a mixed-up channel would show. The floats are compared exactly,
        // so the settings must arrive without any arithmetic on them.
        Assert.Equal((AmbientMode.Flat, 0.3f, 0.1f, 0.7f, 0.25f, 0.6f), (rs.AmbientMode, rs.AmbientEquatorColor.R, rs.AmbientGroundColor.R, rs.AmbientIntensity, rs.AmbientLight.B, rs.AmbientSkyColor.R));
        Assert.Same(probe, rs.AmbientProbe);
        Assert.Same(cube, rs.CustomReflection);
        Assert.Equal((DefaultReflectionMode.Custom, 256, 2f, 0.5f), (rs.DefaultReflectionMode, rs.DefaultReflectionResolution, rs.FlareFadeSpeed, rs.FlareStrength));
        Assert.Equal((true, 0.9f, 0.004f, 500f, FogMode.Linear, 40f), (rs.Fog, rs.FogColor.R, rs.FogDensity, rs.FogEndDistance, rs.FogMode, rs.FogStartDistance));
        Assert.Equal((3, 0.8f, 0.4f), (rs.ReflectionBounces, rs.ReflectionIntensity, rs.SubtractiveShadowColor.B));
        Assert.Same(sky, rs.Skybox);
        Assert.Same(sun, rs.Sun);
    }

    /// <summary>An object with its own maps, made as a template or scene makes it: fields first, then the creation calls.</summary>
    static PrefabLightmapData Prefab(World world, string name, int maps, int renderers)
    {
        // The scope ends when the method returns, after m_Lightmaps and m_RendererInfo are set.
        // The creation calls run at that point, so the caller gets an object whose maps are
        // already appended to the scene's.
        using var _ = world.DeferLifecycle();
        var node = new GameObject(name, world);
        var infos = new PrefabLightmapData.RendererInfo[renderers];
        for (int i = 0; i < renderers; i++)
        {
            var child = new GameObject($"{name} part {i}", world);
            child.Transform.SetParent(node.Transform, false);
            // The index counts within the object's own maps, not the scene's. With two maps and
            // two renderers it gives 0 and 1; with one map, both renderers get 0.
            infos[i] = new PrefabLightmapData.RendererInfo
            {
                renderer = child.AddComponent<MeshRenderer>(),
                lightmapIndex = i % maps,
                lightmapOffsetScale = new Vector4(0.5f, 0.5f, i * 0.5f, 0),
            };
        }
        var data = node.AddComponent<PrefabLightmapData>();
        data.m_Lightmaps = [.. Enumerable.Range(0, maps).Select(i => Map($"{name} map {i}"))];
        data.m_RendererInfo = infos;
        return data;
    }

    [Fact]
    public void Two_objects_with_their_own_maps_each_append_theirs_and_the_second_points_past_the_first()
    {
        using var world = TestWorld.New(1);
        world.MakeCurrent();
        // The scene starts with a map of its own, so even the first object has to shift its
        // indices. With an empty list, a forgotten shift would go unnoticed for the crate.
        var scene = new[] { new LightmapData { LightmapColor = Map("scene") } };
        world.Render.Lightmaps = scene;

        var first = Prefab(world, "crate", maps: 2, renderers: 2);
        var second = Prefab(world, "truck", maps: 1, renderers: 2);

        var maps = world.Render.Lightmaps;
        // One scene map, two of the crate's and one of the truck's, in the order they were
        // created.
        Assert.Equal(4, maps.Length);
        Assert.Same(scene[0], maps[0]);
        Assert.Same(first.m_Lightmaps![0], maps[1].LightmapColor);
        Assert.Same(first.m_Lightmaps[1], maps[2].LightmapColor);
        Assert.Same(second.m_Lightmaps![0], maps[3].LightmapColor);
        Assert.Null(maps[3].LightmapDir);
        // The final index is the local one plus the number of maps present when the object was
        // created: the crate's 0 and 1 become 1 and 2 after one scene map, the truck's 0 and 0
        // become 3 and 3 after three maps.
        Assert.Equal([1, 2], first.m_RendererInfo!.Select(i => i.renderer!.LightmapIndex));
        Assert.Equal([3, 3], second.m_RendererInfo!.Select(i => i.renderer!.LightmapIndex));
        // Only the index is shifted. The offset and scale reach the renderer as given: part 1 has
        // 1 * 0.5 = 0.5 in Z.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0), second.m_RendererInfo[1].renderer!.LightmapScaleOffset);
    }

    [Fact]
    public void An_object_without_renderer_entries_leaves_the_scene_maps_alone()
    {
        using var world = TestWorld.New(1);
        world.MakeCurrent();
        var scene = new[] { new LightmapData { LightmapColor = Map("scene") } };
        world.Render.Lightmaps = scene;

        using (world.DeferLifecycle())
        {
            var node = new GameObject("Empty", world);
            var data = node.AddComponent<PrefabLightmapData>();
            // A map is supplied on purpose, so the empty renderer list is the only reason for
            // nothing being appended.
            data.m_Lightmaps = [Map("unused")];
            data.m_RendererInfo = [];
        }

        // The same array instance, so even an equal copy put in its place would fail here.
        Assert.Same(scene, world.Render.Lightmaps);
    }

    /// <summary>
    /// The rows stand on both sides of the step: level 20 still gets set 0 and level 21 is the
    /// first to get set 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(40, 1)]
    public void A_level_band_picks_the_lighting_set(int level, int set) => Assert.Equal(set, LightingSets.SetFor(level));

    [Fact]
    public void The_two_sets_of_every_region_differ_in_their_sun()
    {
        foreach (var region in new[] { "town", "desert", "snow", "harbour" })
        {
            var style = RegionStyles.Of(region);
            var (a, b) = (LightingSets.LookOf(style, 0), LightingSets.LookOf(style, 1));
            // For unit vectors a dot product below 0.95 means the two suns stand more than about
            // 18 degrees apart. The region is passed as the message so that a failure names it.
            Assert.True(Vector3.Dot(a.SunDirection, b.SunDirection) < 0.95f, region);
            Assert.NotEqual(a.SunColor, b.SunColor);
        }
    }

    /// <summary>
    /// One row for each band: level 5 falls in set 0 and level 40 in set 1, so the scene must pick
    /// the look by level.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0)]
    [InlineData(4, 40, 1)]
    public void A_mission_scene_applies_its_band_set_and_points_its_still_meshes_at_the_maps(int map, int level, int set)
    {
        using var world = MissionBench.NewWorld(map, level);
        var rs = world.Render;
        var look = LightingSets.LookOf(MissionScenes.Layout(map).Style, set);

        Assert.NotNull(rs.Sun);
        // The direction is read back from the sun's transform, so it is compared with a tolerance:
        // above 0.999 is within about 2.6 degrees for unit vectors.
        Assert.True(Vector3.Dot(rs.Sun!.Transform.Forward, look.SunDirection) > 0.999f);
        Assert.Equal(look.Fog, rs.FogColor);
        Assert.NotNull(world.FindObjectOfType<SceneLightMapSetting>());
        var ground = world.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Ground ")).ToList();
        Assert.NotEmpty(ground);
        // The scene's pages fill the start of the list, so with P pages a ground tile may point at
        // 0 to P - 1. The props checked below must start at P or later.
        Assert.All(ground, r => Assert.InRange(r.LightmapIndex, 0, MissionScenes.Scenery(map).Pages - 1));
        Assert.All(ground, r => Assert.NotNull(r.Mesh!.Uv2));
        // Headless there is nothing to draw, so nothing is baked and the maps stay empty.
        Assert.All(ground, r => Assert.Null(r.BakedLight));
        // The props that come and go append their own maps after the scene's.
        var props = world.FindObjectsOfType<PrefabLightmapData>(includeInactive: true).ToList();
        // Inactive props are included in the search, because one that is away at the start must
        // still be counted against the layout.
        Assert.Equal(MissionScenes.Layout(map).RangeProps.Count, props.Count);
        Assert.All(props, p => Assert.True(p.m_RendererInfo![0].renderer!.LightmapIndex >= MissionScenes.Scenery(map).Pages));
    }

    [Fact]
    public void Where_a_window_draws_the_mission_fills_its_maps_and_says_the_baked_light_is_on()
    {
        // The name is new on each run, so no files of another run can be in the folder.
        var folder = Path.Combine(Path.GetTempPath(), "marksman-bake-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The world is declared inside the try, so it is disposed before the finally block
            // deletes the folder it was given.
            using var world = MissionBench.NewWorld(3, 5, lightmapFolder: folder, bakeLight: true);
            // The bake runs off the main thread; frames go on meanwhile, as in the window.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // The limit is 60 seconds of real time, not of game time. Running out of it only ends
            // the loop; the assert after it is what fails the test.
            while (!MissionBench.BakedLightReady(world) && wait.Elapsed.TotalSeconds < 60) { world.Step(1 / 60f); Thread.Sleep(1); }
            // The bench waits on this before it measures a window frame; it must hold once the filler has stopped.
            Assert.True(MissionBench.BakedLightReady(world));
            var ground = world.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Ground ")).ToList();
            Assert.NotEmpty(ground);
            // The counterpart of the headless mission test, where the same tiles have no baked
            // light.
            Assert.All(ground, r => Assert.NotNull(r.BakedLight));
        }
        finally
        {
            // The folder may not exist if the test failed early, and deleting a missing one would
            // throw and hide the first failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
