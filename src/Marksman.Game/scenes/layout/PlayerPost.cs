using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The player's firing position: a tower in the region's manner (a stone belfry in the town, a
/// timber watchtower in the desert and the snow, a steel lookout on the quay), or a sandbag nest
/// on a rise. Returns where the player's feet stand.
/// </summary>
public static class PlayerPost
{
    /// <summary>How far toward the front of the post the player stands.</summary>
    public const float Forward = 1.5f;

    public static Vector3 Build(PlayerSpot spot, MapTerrain ground, RegionStyle style, PartList parts)
    {
        float x = spot.Position[0], z = spot.Position[1];
        float g = ground.Height(x, z);
        // The post faces −Z, where the player looks.
        parts.Frame(new Vector3(x, g, z), 180);
        if (spot.Stand == "rise")
        {
            Nest(parts, style);
            return new Vector3(x, g, z);
        }
        float h = spot.Height;
        StructureKit.Footing(ground, new Vector2(x, z), 5, 5, 180, out float low);
        if (style.Name == "town") Belfry(parts, style, h, low - g);
        else StructureKit.Tower(parts, style, 4.2f, h, 4.2f, style.Name == "harbour" ? style.Metal * 1.25f : null, roof: true, low - g);
        // The player stands near the front, looking over the low wall rather than at it.
        return new Vector3(x, g + h, z - Forward);
    }

    static void Nest(PartList p, RegionStyle st)
    {
        // A low curve of sandbags open at the back; the player looks over the front.
        var frame = p.CurrentFrame;
        for (int k = -2; k <= 2; k++)
        {
            float a = k * 0.5f;
            var at = new Vector3(MathF.Sin(a) * 1.7f, 0, MathF.Cos(a) * 1.7f);
            p.Frame(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(at) * frame);
            // Low in front, so the player can look steeply down the slope; higher at the sides.
            StructureKit.Sandbags(p, st, k + 9, 1.1f, k == 0 ? 0.45f : Math.Abs(k) == 1 ? 0.6f : 0.8f, 0.6f, null);
        }
        p.Frame(frame);
        p.Box(new Vector3(0, 0.04f, 0.4f), new Vector3(2.6f, 0.08f, 2.6f), st.Wood);
        p.Box(new Vector3(-1.4f, 0.3f, -0.6f), new Vector3(0.7f, 0.6f, 0.7f), st.Wood * 1.1f, PartRole.Solid);
    }

    static void Belfry(PartList p, RegionStyle st, float h, float below)
    {
        float w = 5.2f;
        var stone = st.WallColors[3] * 0.92f;
        float bottom = MathF.Min(0, below) - 0.4f;
        p.Box(new Vector3(0, (h + bottom) / 2, 0), new Vector3(w, h - bottom, w), stone, PartRole.Solid | PartRole.Walkable);
        p.Box(new Vector3(0, 0.5f, 0), new Vector3(w + 0.4f, 1.0f, w + 0.4f), st.Stone);
        for (float y = 3.2f; y < h - 1; y += 3.2f) p.Box(new Vector3(0, y, 0), new Vector3(w + 0.12f, 0.18f, w + 0.12f), st.Trim);
        for (float y = 4.5f; y < h - 2; y += 4.5f)
            p.Box(new Vector3(0, y, -w / 2 - 0.03f), new Vector3(0.7f, 1.6f, 0.08f), st.Window);
        // The platform and the battlements are what the player sees closest, lit from above: in the
        // pale tower stone they burnt out to plain white, so they take a darker weathered stone.
        var cap = st.Stone * 1.12f;
        p.Box(new Vector3(0, h + 0.03f, 0), new Vector3(w - 0.1f, 0.06f, w - 0.1f), st.Stone * 0.9f);
        // Battlements: a low wall with gaps; the player looks over the front.
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90;
            for (int k = -2; k <= 2; k++)
            {
                bool merlon = (k & 1) == 0 && side != 0;
                float wallTop = side == 0 ? 0.8f : merlon ? 1.1f : 0.9f;
                var local = new Vector3(k * 1.0f, h + wallTop / 2, w / 2 - 0.2f);
                var q = MathUtil.FromEuler(0, yaw, 0);
                var at = Vector3.Transform(local, q);
                p.Box(at, new Vector3(1.0f, wallTop, 0.4f), cap * (k % 2 == 0 ? 1.04f : 0.97f), PartRole.Solid | PartRole.Cover, new Vector3(0, yaw, 0));
            }
        }
        float top = h + 2.9f;
        foreach (var (cx, cz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            p.Box(new Vector3(cx * (w / 2 - 0.3f), (h + top) / 2, cz * (w / 2 - 0.3f)), new Vector3(0.35f, top - h, 0.35f), stone);
        p.Prism(new Vector3(0, top + 1.2f, 0), new Vector3(w + 0.6f, 2.4f, w + 0.6f), st.RoofColors[1], PartRole.Opaque);
        p.Box(new Vector3(0, top + 0.1f, 0), new Vector3(w + 0.3f, 0.2f, w + 0.3f), st.Trim);
    }
}
