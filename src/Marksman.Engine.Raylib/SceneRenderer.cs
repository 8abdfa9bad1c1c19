using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Draws the 3D world through every enabled camera in depth order. The world is left-handed
/// and OpenGL right-handed, so the view flips the camera's Z axis: +X stays on the right, the
/// camera looks down -Z as GL expects, and clockwise front faces come out clockwise on screen,
/// which is why culling is turned to the other side while the world draws.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;

    readonly MeshCache meshes;
    readonly TextureCache textures;
    /// <summary>One compiled lit program and the frame and camera its uniforms were last set for.</summary>
    sealed class LitProgram(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly Dictionary<string, int> Loc = [];
        public int Frame = -1, Camera = -1;
        /// <summary>Which of the frame's point lights its light uniforms hold, and for which frame.</summary>
        public int LightMask = -1, LightFrame = -1;
    }

    readonly Shader outline;
    readonly Dictionary<LitVariant, LitProgram> litPrograms = [];
    readonly Shader sky;
    readonly Texture2D dot;
    readonly Dictionary<string, int> outlineLoc = [], skyLoc = [];

    /// <summary>A renderer a camera draws, with the mesh it sees, its program's group and its distance (squared) from the eye.</summary>
    readonly record struct Seen(MeshRenderer Renderer, Engine.Mesh Mesh, int Group, float Distance, Vector3 Centre, float Radius);
    // Baked meshes, then live-lit ones, then unlit: one program each mostly; within each the
    // underlays (the ground) after the rest, and near first.
    static readonly Comparison<Seen> NearFirst = (a, b) =>
        a.Group != b.Group ? a.Group.CompareTo(b.Group)
        : a.Renderer.Underlay != b.Renderer.Underlay ? a.Renderer.Underlay.CompareTo(b.Renderer.Underlay)
        : a.Distance.CompareTo(b.Distance);
    static readonly Comparison<Seen> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    readonly List<Seen> opaque = [], transparent = [];
    readonly List<MeshRenderer> outlined = [];
    // Small live-lit meshes (far soldiers' parts) drawn as one, where each sits in it, and the
    // runs of outline hulls in it: (outline's index, first index, count).
    readonly SmallMeshBatch small = new();
    readonly Dictionary<MeshRenderer, SmallMeshBatch.Range> inBatch = [];
    readonly List<(int Outline, int First, int Count)> outlineRuns = [];
    // The frame's point lights, and those that reach the mesh being drawn.
    readonly Vector4[] pointPosRange = new Vector4[ShaderSources.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[ShaderSources.MaxPointLights];
    readonly Vector4[] drawPosRange = new Vector4[ShaderSources.MaxPointLights];
    readonly Vector3[] drawColor = new Vector3[ShaderSources.MaxPointLights];
    int pointLights;
    Vector3 viewPos;
    // The camera being drawn: its view volume and its pixels per metre at one metre.
    ViewVolume volume;
    float pixelsPerMetre;
    int frame, cameraPass, fogMode;
    bool trilight;
    RenderSettings? settings;

    public DrawCounts Counts { get; } = new();

    public SceneRenderer(MeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        // The common programs are compiled up front, so the first mission frame does not wait for them.
        Program(new LitVariant(true, 3, true, 0, false));
        Program(new LitVariant(true, 3, true, 0, true));
        Program(new LitVariant(false, 0, false, 0, false));
        outline = LoadShader(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment, "outline");
        sky = LoadShader(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        var image = Rl.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    static Shader LoadShader(string vertex, string fragment, string name)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile on this GPU.");
        return shader;
    }

    LitProgram Program(LitVariant v)
    {
        if (!v.Lit) v = v with { Trilight = false, PointLights = 0, Lightmapped = false };
        if (!litPrograms.TryGetValue(v, out var program))
            litPrograms[v] = program = new LitProgram(LoadShader(ShaderSources.LitVertex(v), ShaderSources.LitFragment(v), "lit"));
        return program;
    }

    static readonly int[] PointBuckets = [0, 2, 4, ShaderSources.MaxPointLights];
    readonly HashSet<(int, bool)> warmed = [];

    /// <summary>
    /// The first frame of a fog and ambient setting (a scene's first frame, a load) compiles every
    /// program that setting can need, so none compiles later in the middle of play.
    /// </summary>
    void WarmUp()
    {
        if (!warmed.Add((fogMode, trilight))) return;
        foreach (var points in PointBuckets)
        {
            Program(new LitVariant(true, fogMode, trilight, points, false));
            Program(new LitVariant(true, fogMode, trilight, points, true));
            // What is held close to the eye (the gun) is not fogged.
            Program(new LitVariant(true, 0, trilight, points, false));
        }
        Program(new LitVariant(false, fogMode, false, 0, false));
        Program(new LitVariant(false, 0, false, 0, false));
    }

    int Loc(Shader shader, Dictionary<string, int> cache, string name)
    {
        if (!cache.TryGetValue(name, out int loc)) cache[name] = loc = Rl.GetShaderLocation(shader, name);
        return loc;
    }

    void Set(Shader s, Dictionary<string, int> cache, string name, float v) { Rl.SetShaderValue(s, Loc(s, cache, name), v, ShaderUniformDataType.Float); boundProgram = s.Id; }
    void Set(Shader s, Dictionary<string, int> cache, string name, int v) { Rl.SetShaderValue(s, Loc(s, cache, name), v, ShaderUniformDataType.Int); boundProgram = s.Id; }
    void Set(Shader s, Dictionary<string, int> cache, string name, Vector2 v) { Rl.SetShaderValue(s, Loc(s, cache, name), v, ShaderUniformDataType.Vec2); boundProgram = s.Id; }
    void Set(Shader s, Dictionary<string, int> cache, string name, Vector3 v) { Rl.SetShaderValue(s, Loc(s, cache, name), v, ShaderUniformDataType.Vec3); boundProgram = s.Id; }

    /// <summary>A right-handed OpenGL perspective (depth -1..1), in System.Numerics layout.</summary>
    static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathUtil.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// A camera's solid meshes of this many triangles or more are sent to the rasteriser in
    /// <see cref="PassParts"/> parts (the town: 1.0–1.2 ms off the uncapped frame with two, a
    /// little more with three, no better with four; a flush every few thousand triangles made it
    /// slower: the raster threads and this one then fought over the cores).
    /// </summary>
    const int SplitPassTriangles = 8000, PassParts = 3;

    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public void Draw(World world)
    {
        Counts.Clear();
        var cameras = world.Render.CamerasInDrawOrder();
        int fbWidth = Rl.GetRenderWidth(), fbHeight = Rl.GetRenderHeight();
        if (cameras.Count == 0)
        {
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        SetFrameUniforms(world.Render);
        for (int i = 0; i < cameras.Count; i++) DrawCamera(world, cameras[i], fbWidth, fbHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        meshes.Sweep();
    }

    void SetFrameUniforms(RenderSettings rs)
    {
        frame++;
        settings = rs;
        fogMode = LitVariant.FogOf(rs);
        trilight = rs.AmbientMode != AmbientMode.Flat;
        int n = 0;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || n == ShaderSources.MaxPointLights) continue;
            var p = l.Transform.Position;
            pointPosRange[n] = new Vector4(p, l.Range);
            pointColor[n] = l.Color.Rgb() * l.Intensity;
            n++;
        }
        pointLights = n;
        WarmUp();

        var (sunDir, sunColor, sunIntensity) = rs.EffectiveSun();
        var sunRgb = sunColor.Rgb() * sunIntensity;
        Set(sky, skyLoc, "skyTop", (rs.Skybox?.Top ?? rs.SkyTopColor).Rgb());
        Set(sky, skyLoc, "skyHorizon", (rs.Skybox?.Horizon ?? rs.SkyHorizonColor).Rgb());
        Set(sky, skyLoc, "skyGround", (rs.Skybox?.Ground ?? rs.SkyGroundColor).Rgb());
        Set(sky, skyLoc, "sunDir", sunDir);
        Set(sky, skyLoc, "sunColor", sunRgb);
        Set(sky, skyLoc, "fogOn", rs.Fog ? 1f : 0f);
        Set(sky, skyLoc, "fogColor", rs.FogColor.Rgb());
    }

    /// <summary>The scene-wide values of one program, set the first time it draws in a frame.</summary>
    void SetProgramUniforms(LitProgram p, RenderSettings rs)
    {
        var shader = p.Shader;
        var loc = p.Loc;
        var (sunDir, sunColor, sunIntensity) = rs.EffectiveSun();
        Set(shader, loc, "sunDir", sunDir);
        Set(shader, loc, "sunColor", sunColor.Rgb() * sunIntensity);
        Set(shader, loc, "ambientFlat", rs.AmbientLight.Rgb() * rs.AmbientIntensity);
        Set(shader, loc, "ambientSky", rs.AmbientSkyColor.Rgb() * rs.AmbientIntensity);
        Set(shader, loc, "ambientEquator", rs.AmbientEquatorColor.Rgb() * rs.AmbientIntensity);
        Set(shader, loc, "ambientGround", rs.AmbientGroundColor.Rgb() * rs.AmbientIntensity);
        Set(shader, loc, "fogColor", rs.FogColor.Rgb());
        Set(shader, loc, "fogDensity", rs.FogDensity);
        Set(shader, loc, "fogStart", rs.FogStartDistance);
        Set(shader, loc, "fogEnd", rs.FogEndDistance);
    }

    /// <summary>
    /// Programs exist for a few counts of point lights only (unused slots light nothing), so a
    /// light coming on never waits for a new program to compile.
    /// </summary>
    static int Bucket(int lights)
    {
        foreach (var b in PointBuckets) if (b >= lights) return b;
        return PointBuckets[^1];
    }

    /// <summary>
    /// The frame's point lights whose reach meets a sphere, into the draw's slots: a light lights
    /// nothing past its range, so a mesh out of every light's reach draws with the program that has
    /// no light loop (a pickup's glow or a blast lit the whole town's pixels before). A bit a light.
    /// </summary>
    int LightsReaching(Vector3 centre, float radius, out int count)
    {
        int mask = 0;
        count = 0;
        for (int i = 0; i < pointLights; i++)
        {
            var l = pointPosRange[i];
            float reach = radius + l.W;
            if (Vector3.DistanceSquared(centre, new Vector3(l.X, l.Y, l.Z)) >= reach * reach) continue;
            drawPosRange[count] = l;
            drawColor[count] = pointColor[i];
            count++;
            mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Sends the draw's lights to a program whose light uniforms hold others.</summary>
    void SetLights(LitProgram p, int mask, int count, int slots)
    {
        if (slots == 0 || (p.LightMask == mask && p.LightFrame == frame)) return;
        for (int i = count; i < slots; i++) { drawPosRange[i] = Vector4.Zero; drawColor[i] = Vector3.Zero; }
        Rl.SetShaderValueV(p.Shader, Loc(p.Shader, p.Loc, "pointPosRange"), drawPosRange, ShaderUniformDataType.Vec4, slots);
        Rl.SetShaderValueV(p.Shader, Loc(p.Shader, p.Loc, "pointColor"), drawColor, ShaderUniformDataType.Vec3, slots);
        boundProgram = p.Shader.Id;
        p.LightMask = mask;
        p.LightFrame = frame;
    }

    void DrawCamera(World world, Camera camera, int fbWidth, int fbHeight)
    {
        var screen = camera.ScreenSize;
        var r = camera.PixelRect;
        float kx = fbWidth / screen.X, ky = fbHeight / screen.Y;
        int x = (int)MathF.Round(r.X * kx), w = (int)MathF.Round(r.Width * kx);
        int h = (int)MathF.Round(r.Height * ky), y = fbHeight - (int)MathF.Round(r.Y * ky) - h;
        if (w <= 0 || h <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        switch (camera.ClearMode)
        {
            case CameraClearMode.DepthOnly:
                // glClear honours the colour mask, so this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearMode.SolidColor:
                var bg = camera.BackgroundColor.ToRaylib();
                Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            default:
                Rlgl.ClearScreenBuffers();
                break;
        }

        var view = camera.WorldToCamera * FlipZ;
        var projection = Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        var eye = camera.Transform.Position;
        Rlgl.SetMatrixProjection(projection.ToRaylib());
        Rlgl.SetMatrixModelView(view.ToRaylib());
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        cameraPass++;
        viewPos = eye;
        viewProjection = view * projection;

        var rs = world.Render;
        opaque.Clear();
        transparent.Clear();
        volume = camera.ViewVolume;
        pixelsPerMetre = camera.PixelsPerMetreAtOneMetre;
        var renderers = rs.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            // The layer first: a bit test, where ShouldDraw walks up the object's parents.
            if (!camera.DrawsLayer(mr.Layer) || !mr.ShouldDraw || mr.SeesOnlyBacksFrom(eye)) continue;
            var (centre, radius) = mr.WorldBoundingSphere();
            if (!volume.Contains(centre, radius)) continue;
            var mesh = mr.MeshSeenFrom(eye, pixelsPerMetre, centre)!;
            int group = !mr.Lit ? 2 : mesh.Uv2 != null && mr.BakedLight != null ? 0 : 1;
            bool solid = mr.Color.A >= 0.999f;
            if (group == 1 && solid && mr.Fogged && mesh.VertexCount <= SmallMeshBatch.MaxMeshVertices
                && small.TryAdd(mesh, mr.Transform.LocalToWorld, mr.Transform.WorldToLocal, mr.Color, out var range))
            {
                inBatch[mr] = range;
                Counts.InBatch(mr.Layer, mesh.TriangleCount, mesh.VertexCount);
                continue;
            }
            var seen = new Seen(mr, mesh, group, Vector3.DistanceSquared(centre, eye), centre, radius);
            (solid ? opaque : transparent).Add(seen);
        }
        // Near things first: the software rasteriser then skips the shading of most hidden pixels.
        // The still world (big, baked) goes before the soldiers, who are small and mostly in front of it.
        opaque.Sort(NearFirst);
        BatchOutlines(rs, camera);
        bool batched = small.Upload();
        // raylib's batch may have bound anything since: start from nothing bound.
        Unbind();
        // A big pass goes to the raster threads in parts: they draw one while this thread shades
        // and sorts the next (else they wait for the whole frame).
        int triangles = 0;
        for (int i = 0; i < opaque.Count; i++) triangles += opaque[i].Mesh.TriangleCount;
        int flushAt = triangles >= SplitPassTriangles ? triangles / PassParts : int.MaxValue, sent = 0;
        for (int i = 0; i < opaque.Count; i++)
        {
            DrawLit(opaque[i]);
            int before = sent;
            sent += opaque[i].Mesh.TriangleCount;
            if (before / flushAt != sent / flushAt && sent < triangles) GlFunctions.Flush();
        }
        if (batched) DrawBatch();

        DrawOutlines(rs, camera, new Vector2(w, h));
        Unbind();
        small.Clear();
        inBatch.Clear();
        outlineRuns.Clear();

        // The sky last among the solid things: only the pixels nothing covers pay for its shading.
        if (camera.ClearMode == CameraClearMode.Sky)
        {
            DrawSky(view, projection, eye);
            Rlgl.SetMatrixProjection(projection.ToRaylib());
            Rlgl.SetMatrixModelView(view.ToRaylib());
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }

        if (transparent.Count > 0)
        {
            transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            Unbind();
            for (int i = 0; i < transparent.Count; i++) DrawLit(transparent[i]);
            Unbind();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawLines(rs, camera, eye);
        DrawParticles(rs, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Binds the lit program for a draw, its frame's and camera's uniforms and the draw's point
    /// lights brought up to date first (each only when it last held others).
    /// </summary>
    LitProgram UseLitProgram(bool lit, int fog, bool baked, int lightMask, int lights)
    {
        int slots = lit ? Bucket(lights) : 0;
        var program = Program(new LitVariant(lit, fog, trilight, slots, baked));
        if (program.Frame != frame) { SetProgramUniforms(program, settings!); program.Frame = frame; }
        if (program.Camera != cameraPass) { Set(program.Shader, program.Loc, "viewPos", viewPos); program.Camera = cameraPass; }
        SetLights(program, lightMask, lights, slots);
        Use(program.Shader);
        return program;
    }

    void DrawLit(in Seen seen)
    {
        var (mr, mesh) = (seen.Renderer, seen.Mesh);
        // The gather put baked draws in group 0.
        var baked = seen.Group == 0 ? mr.BakedLight : null;
        int lights = 0, mask = mr.Lit ? LightsReaching(seen.Centre, seen.Radius, out lights) : 0;
        var program = UseLitProgram(mr.Lit, mr.Fogged ? fogMode : 0, baked != null, mask, lights);
        var shader = program.Shader;
        if (baked != null)
        {
            Rl.SetShaderValue(shader, Loc(shader, program.Loc, "lightmapST"), mr.LightmapScaleOffset, ShaderUniformDataType.Vec4);
            uint texture = textures.Get(baked).Id;
            if (texture != boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
                boundTexture = texture;
            }
        }
        Rl.SetShaderValue(shader, Loc(shader, program.Loc, "colDiffuse"), ColourOf(mr.Color), ShaderUniformDataType.Vec4);
        var model = mr.Transform.LocalToWorld;
        Rlgl.SetUniformMatrix(Loc(shader, program.Loc, "mvp"), Matrix4x4.Transpose(model * viewProjection));
        Rlgl.SetUniformMatrix(Loc(shader, program.Loc, "matModel"), Matrix4x4.Transpose(model));
        // raylib's normal matrix (the inverse transpose) in its layout is the plain inverse in ours.
        Rlgl.SetUniformMatrix(Loc(shader, program.Loc, "matNormal"), mr.Transform.WorldToLocal);
        Submit(meshes.Get(mesh));
        Counts.Mesh(mr.Layer, mesh.TriangleCount, mesh.VertexCount);
    }

    /// <summary>The batch of small meshes: their corners are in the world already, their colours tinted.</summary>
    void DrawBatch()
    {
        // The batch spans the view: every light of the frame.
        int mask = LightsReaching(viewPos, float.MaxValue / 4, out int lights);
        var program = UseLitProgram(true, fogMode, false, mask, lights);
        var shader = program.Shader;
        Rl.SetShaderValue(shader, Loc(shader, program.Loc, "colDiffuse"), Vector4.One, ShaderUniformDataType.Vec4);
        Rlgl.SetUniformMatrix(Loc(shader, program.Loc, "mvp"), Matrix4x4.Transpose(viewProjection));
        Rlgl.SetUniformMatrix(Loc(shader, program.Loc, "matModel"), Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(Loc(shader, program.Loc, "matNormal"), Matrix4x4.Identity);
        small.Draw(0, small.MeshIndexCount);
    }

    /// <summary>
    /// Before the batch is sent: copies the triangles of its outlined meshes after its own, one run
    /// per outline, so each outline's batched hulls are one draw (the same test as a hull drawn alone).
    /// </summary>
    void BatchOutlines(RenderSettings rs, Camera camera)
    {
        if (inBatch.Count == 0) return;
        var outlines = rs.Outlines;
        for (int k = 0; k < outlines.Count; k++)
        {
            var o = outlines[k];
            if (!o.ShouldDraw) continue;
            int first = -1, count = 0;
            o.GameObject.GetComponentsInChildren(outlined);
            foreach (var mr in outlined)
            {
                if (!inBatch.TryGetValue(mr, out var range) || !camera.DrawsLayer(mr.Layer)) continue;
                var (centre, radius) = mr.WorldBoundingSphere();
                if (!volume.Contains(centre, radius * 1.1f + 0.05f)) continue;
                int at = small.AppendCopy(range);
                if (first < 0) first = at;
                count += range.Count;
                Counts.OutlineInBatch(range.Count / 3);
            }
            if (count > 0) outlineRuns.Add((k, first, count));
        }
    }

    static Vector4 ColourOf(Color c) { var k = c.Clamped(); return new(k.R, k.G, k.B, k.A); }

    // What this renderer left bound between its own draws. raylib's DrawMesh binds and unbinds the
    // program, every texture slot and the vertex array around each draw, and sends matrices the
    // programs do not read; here each draw sends only its own uniforms.
    uint boundProgram, boundTexture;
    Matrix4x4 viewProjection;

    void Use(Shader shader)
    {
        if (boundProgram == shader.Id) return;
        Rlgl.EnableShader(shader.Id);
        boundProgram = shader.Id;
    }

    void Submit(RlMesh gpu)
    {
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return;
        if (gpu.Indices != null) Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.VertexCount);
    }

    /// <summary>Leaves nothing of ours bound, before raylib's own batch draws again.</summary>
    void Unbind()
    {
        Rlgl.DisableVertexArray();
        if (boundTexture != 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        Rlgl.DisableShader();
        boundProgram = boundTexture = 0;
    }

    void DrawOutlines(RenderSettings rs, Camera camera, Vector2 viewport)
    {
        if (rs.Outlines.Count == 0) return;
        var shader = outline;
        Set(shader, outlineLoc, "viewportSize", viewport);
        // The hull shows only its far side, so the body covers it except around the silhouette.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthMask();
        var outlines = rs.Outlines;
        for (int k = 0; k < outlines.Count; k++)
        {
            var o = outlines[k];
            if (!o.ShouldDraw) continue;
            Set(shader, outlineLoc, "outlineWidth", o.Width);
            Rl.SetShaderValue(shader, Loc(shader, outlineLoc, "colDiffuse"), ColourOf(o.Color), ShaderUniformDataType.Vec4);
            o.GameObject.GetComponentsInChildren(outlined);
            foreach (var run in outlineRuns)
            {
                if (run.Outline != k) continue;
                Use(shader);
                Rlgl.SetUniformMatrix(Loc(shader, outlineLoc, "mvp"), Matrix4x4.Transpose(viewProjection));
                small.Draw(run.First, run.Count);
            }
            foreach (var mr in outlined)
            {
                // See-through parts (a blob shadow) get no hull; the batch's hulls are drawn above.
                if (!camera.DrawsLayer(mr.Layer) || mr.Color.A < 0.999f || !mr.ShouldDraw || inBatch.ContainsKey(mr)) continue;
                // The hull reaches a few pixels past the mesh; a little slack in the sphere covers it.
                var (centre, radius) = mr.WorldBoundingSphere();
                if (!volume.Contains(centre, radius * 1.1f + 0.05f)) continue;
                var mesh = mr.MeshSeenFrom(viewPos, pixelsPerMetre, centre)!;
                Use(shader);
                Rlgl.SetUniformMatrix(Loc(shader, outlineLoc, "mvp"), Matrix4x4.Transpose(mr.Transform.LocalToWorld * viewProjection));
                Submit(meshes.Get(mesh));
                Counts.Outline(mesh.TriangleCount);
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>
    /// The sky's grid over the screen, just short of the far plane (in clip space). The gradient
    /// bends sharply up and down the screen (at the horizon) and little across it: 16 columns
    /// keep it within a thousandth of the exact colour, under a step of the 8-bit screen.
    /// </summary>
    static readonly Engine.Mesh SkyGrid = MakeSkyGrid(16, 24);

    static Engine.Mesh MakeSkyGrid(int across, int down)
    {
        const float FarDepth = 0.99999f;
        var b = new MeshBuilder();
        for (int j = 0; j <= down; j++)
            for (int i = 0; i <= across; i++)
                b.AddVertex(new Vector3(-1 + 2f * i / across, -1 + 2f * j / down, FarDepth), Vector3.UnitZ, Color.White);
        for (int j = 0; j < down; j++)
            for (int i = 0; i < across; i++)
            {
                int a = j * (across + 1) + i, c = a + across + 1;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        return b.Build("SkyGrid");
    }

    void DrawSky(Matrix4x4 view, Matrix4x4 projection, Vector3 eye)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        // It fails the depth test wherever something was drawn; it writes no depth.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Use(sky);
        Rl.SetShaderValueMatrix(sky, Loc(sky, skyLoc, "invViewProjection"), inverse.ToRaylib());
        Set(sky, skyLoc, "viewPos", eye);
        Submit(meshes.Get(SkyGrid));
        Unbind();
        Rlgl.EnableDepthMask();
    }

    void DrawLines(RenderSettings rs, Camera camera, Vector3 eye)
    {
        // Texture 0 would keep whatever texture the batch used last; lines want plain white.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var lines = rs.Lines;
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            if (!line.ShouldDraw || !camera.DrawsLayer(line.Layer)) continue;
            int n = line.Points.Count;
            for (int i = 0; i < n - 1; i++)
            {
                var a = line.WorldPoint(i);
                var b = line.WorldPoint(i + 1);
                var along = b - a;
                var side = Vector3.Cross(along, eye - a);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                float ta = i / (float)(n - 1), tb = (i + 1) / (float)(n - 1);
                float wa = MathUtil.Lerp(line.StartWidth, line.EndWidth, ta) / 2, wb = MathUtil.Lerp(line.StartWidth, line.EndWidth, tb) / 2;
                var ca = Color.Lerp(line.StartColor, line.EndColor, ta).ToRaylib();
                var cb = Color.Lerp(line.StartColor, line.EndColor, tb).ToRaylib();
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Vertex(a - side * wa, ca, 0, 0);
                Vertex(a + side * wa, ca, 0, 1);
                Vertex(b + side * wb, cb, 1, 1);
                Vertex(b - side * wb, cb, 1, 0);
                Rlgl.End();
            }
        }
    }

    void DrawParticles(RenderSettings rs, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool any = false;
            var emitters = rs.Emitters;
            for (int k = 0; k < emitters.Count; k++)
            {
                var e = emitters[k];
                if (e.Additive != additive || e.Count == 0 || !e.IsActiveAndEnabled || !camera.DrawsLayer(e.Layer)) continue;
                if (!any) { Rl.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha); any = true; }
                var tex = e.Sprite != null ? textures.Get(e.Sprite) : dot;
                var ps = e.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    ref readonly var p = ref ps[i];
                    if (p.Color.A <= 0 || p.Size <= 0) continue;
                    var c = e.WorldPosition(i);
                    float fade = ParticleEmitter.NearFade(Vector3.Dot(c - eye, forward), p.Size);
                    if (fade <= 0) continue;
                    var dr = right * (p.Size / 2);
                    var du = up * (p.Size / 2);
                    var col = (fade < 1 ? p.Color.WithAlpha(p.Color.A * fade) : p.Color).ToRaylib();
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Vertex(c - dr + du, col, 0, 0);
                    Vertex(c - dr - du, col, 0, 1);
                    Vertex(c + dr - du, col, 1, 1);
                    Vertex(c + dr + du, col, 1, 0);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
            }
            if (any) Rl.EndBlendMode();
        }
    }

    static void Vertex(Vector3 p, Raylib_cs.Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        Rl.UnloadTexture(dot);
        Rl.UnloadShader(sky);
        foreach (var program in litPrograms.Values) Rl.UnloadShader(program.Shader);
        small.Dispose();
        Rl.UnloadShader(outline);
    }
}
