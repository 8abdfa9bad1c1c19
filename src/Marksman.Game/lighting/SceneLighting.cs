using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The baked light of one mission scene: the lighting set for its level band, its light map
/// pages (empty until the bake is ready, so the scene draws with the live sun until then), and
/// the props' own maps. The bake of a map and set runs once per run on a worker thread, and is
/// kept in the data folder by the hash of what it bakes, so a later run only reads it.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>Raise when the baker's output for the same input changes, so kept bakes are not reused.</summary>
    const int BakerVersion = 1;

    static readonly ConcurrentDictionary<string, Lazy<Task<byte[][]>>> bakes = new();
    static readonly ConditionalWeakTable<SceneryMeshes, ConcurrentDictionary<int, string>> keys = new();

    readonly SceneryMeshes meshes;
    readonly LightingSets.Look look;
    readonly Sprite[] pages;
    readonly List<(Sprite Sprite, SceneryMeshes.Piece Piece)> props = [];
    readonly Task<byte[][]>? bake;

    public LightMappingConfig? Config { get; private set; }
    public int Set { get; }
    /// <summary>The bake this scene waits for; null where nothing draws (headless), which needs no baked light.</summary>
    public Task<byte[][]>? BakeTask => bake;

    public SceneLighting(MapLayout layout, SceneryMeshes meshes, int level, string? folder, bool bake)
    {
        this.meshes = meshes;
        Set = LightingSets.SetFor(level);
        look = LightingSets.LookOf(layout.Style, Set);
        pages = [.. Enumerable.Range(0, meshes.Pages).Select(i => new Sprite($"Lightmap {layout.Map.Region} {LightingSets.NameOf(layout.Style, Set)} {i}", SceneryMeshes.PageSize, SceneryMeshes.PageSize))];
        this.bake = bake ? Start(meshes, look, folder) : null;
    }

    /// <summary>The bake of a map's meshes under a look: the one already running or done in this run, else read from the folder, else baked.</summary>
    public static Task<byte[][]> Start(SceneryMeshes meshes, LightingSets.Look look, string? folder, Action<float>? progress = null)
    {
        string key = KeyOf(meshes, look);
        return bakes.GetOrAdd(key, k => new Lazy<Task<byte[][]>>(() => Task.Run(() =>
        {
            if (folder != null && LightmapCache.TryRead(folder, k, meshes.Pages, SceneryMeshes.PageSize) is { } kept) return kept;
            var pixels = BakeNow(meshes, look, progress);
            if (folder != null) LightmapCache.Write(folder, k, pixels, SceneryMeshes.PageSize);
            return pixels;
        }))).Value;
    }

    /// <summary>Forgets this run's bakes, so the next load reads the kept ones again (for the load figures).</summary>
    public static void ForgetBakes() => bakes.Clear();

    /// <summary>Bakes the pages now, on this thread and the pool's.</summary>
    public static byte[][] BakeNow(SceneryMeshes meshes, LightingSets.Look look, Action<float>? progress = null)
    {
        var occluders = new List<(Vector3, Vector3, Vector3)>();
        foreach (var p in meshes.Occluders)
        {
            var v = p.Mesh.Vertices;
            var idx = p.Mesh.Indices;
            for (int i = 0; i < idx.Length; i += 3)
                occluders.Add((v[idx[i]] + p.Position, v[idx[i + 1]] + p.Position, v[idx[i + 2]] + p.Position));
        }
        var bvh = new TriangleBvh(occluders);
        var receivers = meshes.Baked.Select(p => new LightmapBaker.Receiver(p.Mesh, Matrix4x4.CreateTranslation(p.Position),
            p.Block!.Value.Page, p.Block.Value.X, p.Block.Value.Y, p.Block.Value.Width, p.Block.Value.Height)).ToList();
        var light = new LightmapBaker.Light(look.SunDirection, Rgb(look.SunColor) * look.SunIntensity,
            Rgb(look.AmbientSky), Rgb(look.AmbientEquator), Rgb(look.AmbientGround));
        return LightmapBaker.Bake(receivers, bvh, light, meshes.Pages, SceneryMeshes.PageSize, progress);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static string KeyOf(SceneryMeshes meshes, LightingSets.Look look)
    {
        var perLook = keys.GetOrCreateValue(meshes);
        return perLook.GetOrAdd(look.GetHashCode(), _ =>
        {
            var key = new LightmapCache.Key().Add(BakerVersion).Add(SceneryMeshes.PageSize).Add(meshes.Pages)
                .Add(LightmapBaker.OcclusionRays).Add(LightmapBaker.OcclusionDistance)
                .Add(look.SunDirection).Add(Rgb(look.SunColor) * look.SunIntensity)
                .Add(Rgb(look.AmbientSky)).Add(Rgb(look.AmbientEquator)).Add(Rgb(look.AmbientGround));
            foreach (var p in meshes.Baked.Concat(meshes.Occluders))
            {
                key.Add(p.Name).Add(p.Position).Add(p.Mesh.Vertices).Add(p.Mesh.Normals).Add(p.Mesh.Indices);
                if (p.Block is { } b) key.Add(b.Page).Add(b.X).Add(b.Y).Add(b.Width).Add(b.Height);
                if (p.Mesh.Uv2 != null) key.Add(p.Mesh.Uv2);
            }
            return key.Finish();
        });
    }

    /// <summary>The set's sun and its switcher in the scene, and the object that fills the maps when the bake is ready.</summary>
    public void Install(World world)
    {
        Config = LightingSets.Create(world, look, pages);
        var node = new GameObject("LightMapping", world);
        node.AddComponent<LightMappingSwitcher>()._config = Config;
        node.AddComponent<BakedLightArrival>().lighting = this;
    }

    /// <summary>Points a still renderer at its block of the pages.</summary>
    public void Bake(MeshRenderer renderer, SceneryMeshes.Piece piece)
    {
        if (piece.Block is not { } b) return;
        renderer.LightmapIndex = b.Page;
        renderer.LightmapScaleOffset = piece.ScaleOffset(SceneryMeshes.PageSize);
    }

    /// <summary>A prop that comes and goes keeps its own map, cut from the pages, and appends it to the scene's when it is made.</summary>
    public void CarryOwnLight(GameObject node, MeshRenderer renderer, SceneryMeshes.Piece piece)
    {
        if (piece.Block is not { } b) return;
        var own = new Sprite($"Lightmap {piece.Mesh.Name}", b.Width, b.Height);
        props.Add((own, piece));
        var data = node.AddComponent<PrefabLightmapData>();
        data.m_Lightmaps = [own];
        data.m_RendererInfo = [new PrefabLightmapData.RendererInfo { renderer = renderer, lightmapIndex = 0, lightmapOffsetScale = new Vector4(1, 1, 0, 0) }];
    }

    /// <summary>Copies the baked pixels into the maps (on the main thread); from the next frame the scene draws with them.</summary>
    public void Fill(byte[][] pixels)
    {
        for (int p = 0; p < pages.Length && p < pixels.Length; p++)
        {
            pixels[p].CopyTo(pages[p].Pixels, 0);
            pages[p].Touch();
        }
        foreach (var (sprite, piece) in props)
        {
            var b = piece.Block!.Value;
            var page = pixels[b.Page];
            for (int y = 0; y < b.Height; y++)
                Array.Copy(page, ((b.Y + y) * SceneryMeshes.PageSize + b.X) * 4, sprite.Pixels, y * b.Width * 4, b.Width * 4);
            sprite.Touch();
        }
    }
}

/// <summary>Fills the scene's light maps on the first frame the bake is ready.</summary>
public sealed class BakedLightArrival : Component
{
    internal SceneLighting? lighting;
    bool filled;

    public bool Filled => filled;

    protected override void OnCreate() => TryFill();
    protected override void OnUpdate() => TryFill();

    void TryFill()
    {
        if (filled || lighting?.BakeTask is not { IsCompleted: true } task) return;
        filled = true;
        // Nothing more to wait for this mission.
        Enabled = false;
        if (task.IsCompletedSuccessfully) lighting.Fill(task.Result);
        else Log.Error($"The light bake failed: {task.Exception?.GetBaseException().Message}");
    }
}
