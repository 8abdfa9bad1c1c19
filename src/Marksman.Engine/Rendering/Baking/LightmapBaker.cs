using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Bakes light maps: for every texel a mesh's light map coordinates reach, the sun (with a hard
/// shadow ray through the occluders) and the sky (three-colour ambient, darkened by ambient
/// occlusion from a few short rays). Texels are independent and every ray direction comes from
/// the texel's own index, so the result is the same on any number of threads. Light is stored
/// at half scale (the shader doubles it), so a texel may be up to twice white.
/// </summary>
public static class LightmapBaker
{
    /// <summary>One mesh to bake: its world matrix, and where its block lies in which page (texels).</summary>
    public readonly record struct Receiver(Mesh Mesh, Matrix4x4 World, int Page, int X, int Y, int Width, int Height);

    public sealed record Light(Vector3 SunDirection, Vector3 SunColor, Vector3 Sky, Vector3 Equator, Vector3 Ground);

    public const int OcclusionRays = 6;
    public const float OcclusionDistance = 6f;

    /// <summary>The pages' RGBA pixels, top row first, <paramref name="pageSize"/> square each.</summary>
    public static byte[][] Bake(IReadOnlyList<Receiver> receivers, TriangleBvh occluders, Light light, int pages, int pageSize,
        Action<float>? progress = null, int maxThreads = -1)
    {
        var light4 = new Vector4[pages][];
        var covered = new bool[pages][];
        for (int p = 0; p < pages; p++) { light4[p] = new Vector4[pageSize * pageSize]; covered[p] = new bool[pageSize * pageSize]; }

        // The texels each face covers, found first (cheap) so the costly part can be shared out evenly.
        var work = new List<(int Page, int Texel, Vector3 Position, Vector3 Normal)>();
        foreach (var r in receivers) Rasterize(r, pageSize, covered[r.Page], work);

        var toSun = -Vector3.Normalize(light.SunDirection);
        int done = 0;
        const int Chunk = 4096;
        int chunks = (work.Count + Chunk - 1) / Chunk;
        System.Threading.Tasks.Parallel.For(0, chunks, new ParallelOptions { MaxDegreeOfParallelism = maxThreads }, c =>
        {
            int end = Math.Min(work.Count, (c + 1) * Chunk);
            for (int i = c * Chunk; i < end; i++)
            {
                var (page, texel, pos, n) = work[i];
                light4[page][texel] = new Vector4(Shade(occluders, light, toSun, pos, n, (uint)(page * pageSize * pageSize + texel)), 1);
            }
            int finished = Interlocked.Increment(ref done);
            progress?.Invoke(finished / (float)chunks);
        });

        var result = new byte[pages][];
        for (int p = 0; p < pages; p++)
        {
            Dilate(light4[p], covered[p], pageSize);
            result[p] = Encode(light4[p], pageSize);
        }
        return result;
    }

    static Vector3 Shade(TriangleBvh occluders, Light light, Vector3 toSun, Vector3 pos, Vector3 n, uint seed)
    {
        var start = pos + n * 0.04f;
        var colour = Vector3.Zero;
        float facing = Vector3.Dot(n, toSun);
        if (facing > 0 && !occluders.Occluded(start + toSun * 0.02f, toSun, 2000f)) colour += light.SunColor * facing;

        var ambient = Vector3.Lerp(light.Equator, n.Y >= 0 ? light.Sky : light.Ground, MathF.Abs(n.Y));
        // Cosine-weighted directions about the normal, turned by the texel's own angle.
        Tangents(n, out var t, out var b);
        float turn = Hash(seed) * MathF.Tau;
        int open = 0;
        for (int k = 0; k < OcclusionRays; k++)
        {
            float r = MathF.Sqrt((k + 0.5f) / OcclusionRays);
            float phi = turn + k * 2.39996323f;
            var dir = t * (r * MathF.Cos(phi)) + b * (r * MathF.Sin(phi)) + n * MathF.Sqrt(MathF.Max(0, 1 - r * r));
            if (!occluders.Occluded(start, Vector3.Normalize(dir), OcclusionDistance)) open++;
        }
        float occlusion = 0.25f + 0.75f * open / OcclusionRays;
        return colour + ambient * occlusion;
    }

    static void Tangents(Vector3 n, out Vector3 t, out Vector3 b)
    {
        var up = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        t = Vector3.Normalize(Vector3.Cross(up, n));
        b = Vector3.Cross(n, t);
    }

    static float Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return (x & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Every texel centre inside a face of the receiver, with the world point and normal there.</summary>
    static void Rasterize(Receiver r, int pageSize, bool[] covered, List<(int, int, Vector3, Vector3)> work)
    {
        var mesh = r.Mesh;
        var uv2 = mesh.Uv2!;
        Matrix4x4.Invert(r.World, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            // Texel coordinates of the corners in the page.
            var q0 = Texel(uv2[i0], r); var q1 = Texel(uv2[i1], r); var q2 = Texel(uv2[i2], r);
            float area = Cross(q1 - q0, q2 - q0);
            if (MathF.Abs(area) < 1e-8f) continue;
            var p0 = Vector3.Transform(mesh.Vertices[i0], r.World);
            var p1 = Vector3.Transform(mesh.Vertices[i1], r.World);
            var p2 = Vector3.Transform(mesh.Vertices[i2], r.World);
            var n0 = Vector3.TransformNormal(mesh.Normals[i0], normalMatrix);
            var n1 = Vector3.TransformNormal(mesh.Normals[i1], normalMatrix);
            var n2 = Vector3.TransformNormal(mesh.Normals[i2], normalMatrix);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(q0.X, MathF.Min(q1.X, q2.X))));
            int x1 = Math.Min(pageSize - 1, (int)MathF.Ceiling(MathF.Max(q0.X, MathF.Max(q1.X, q2.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(q0.Y, MathF.Min(q1.Y, q2.Y))));
            int y1 = Math.Min(pageSize - 1, (int)MathF.Ceiling(MathF.Max(q0.Y, MathF.Max(q1.Y, q2.Y))));
            int before = work.Count;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int texel = y * pageSize + x;
                    if (covered[texel]) continue;
                    var c = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = Cross(q1 - c, q2 - c) / area, w1 = Cross(q2 - c, q0 - c) / area, w2 = 1 - w0 - w1;
                    // A little past the edge, so the texels a sliver of face touches are baked too.
                    const float Slack = -0.02f;
                    if (w0 < Slack || w1 < Slack || w2 < Slack) continue;
                    covered[texel] = true;
                    w0 = Math.Clamp(w0, 0, 1); w1 = Math.Clamp(w1, 0, 1); w2 = Math.Max(0, 1 - w0 - w1);
                    var n = n0 * w0 + n1 * w1 + n2 * w2;
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                    work.Add((r.Page, texel, p0 * w0 + p1 * w1 + p2 * w2, n));
                }
            if (work.Count == before)
            {
                // A face too thin to hold a texel centre still lights the texel under its middle.
                var m = (q0 + q1 + q2) / 3;
                int tx = Math.Clamp((int)m.X, 0, pageSize - 1), ty = Math.Clamp((int)m.Y, 0, pageSize - 1);
                int texel = ty * pageSize + tx;
                if (!covered[texel])
                {
                    covered[texel] = true;
                    var n = n0 + n1 + n2;
                    work.Add((r.Page, texel, (p0 + p1 + p2) / 3, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY));
                }
            }
        }
    }

    static Vector2 Texel(Vector2 uv, Receiver r) => new(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Texels no face covers take the mean of covered neighbours (twice), so filtering at a chart's edge reads its own light.</summary>
    static void Dilate(Vector4[] light, bool[] covered, int size)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var grown = (bool[])covered.Clone();
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    int i = y * size + x;
                    if (covered[i]) continue;
                    var sum = Vector4.Zero;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= size || (uint)ny >= size) continue;
                            int j = ny * size + nx;
                            if (covered[j]) sum += light[j];
                        }
                    if (sum.W > 0) { light[i] = sum / sum.W; grown[i] = true; }
                }
            Array.Copy(grown, covered, covered.Length);
        }
    }

    static byte[] Encode(Vector4[] light, int size)
    {
        var bytes = new byte[size * size * 4];
        for (int i = 0; i < light.Length; i++)
        {
            var c = light[i];
            bytes[4 * i] = ToByte(c.X / 2);
            bytes[4 * i + 1] = ToByte(c.Y / 2);
            bytes[4 * i + 2] = ToByte(c.Z / 2);
            bytes[4 * i + 3] = 255;
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
