/*
 * Build takes one structure record and appends boxes, prisms, cylinders, spheres, cones and beams
 * to the PartList it is given. Linear kinds go to BuildLinear, which sets a frame for each wall
 * segment or fence post. Other kinds get a single frame at the footing height, turned by the
 * structure's rotation, and then one method per kind places its parts in local coordinates: y = 0
 * at the base, width along X, depth along Z. The frame is state held by the list, so it must be
 * set before the parts that rely on it. Many pitched or round roofs are drawn as one shape and
 * paired with a simpler hidden box that carries the Solid role.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Turns the structures of a map into parts: houses with windows and roofs, towers, hangars,
/// containers, cover (sandbags, crates, barriers, walls), cranes, ships. Each stands on the ground
/// at its spot; a foundation fills in where the ground falls away beneath it.
/// </summary>
public static class StructureKit
{
    const PartRole Solid = PartRole.Solid;
    /// <summary>
    /// The local names Cover and Walk already contain Solid, unlike PartRole.Cover and
    /// PartRole.Walkable, so passing one of them is enough for a part that must also be solid.
    /// </summary>
    const PartRole Cover = PartRole.Solid | PartRole.Cover;
    const PartRole Walk = PartRole.Solid | PartRole.Walkable;
    const PartRole Opaque = PartRole.Opaque;
    /// <summary>
    /// Goes on a box tucked inside a roof or tent whose visible shape is given Opaque without
    /// Solid.
    /// </summary>
    const PartRole HiddenSolid = PartRole.Solid | PartRole.Hidden;

    /// <summary>
    /// The index is used for picking and varying colours, so neighbouring structures of one kind
    /// need not look alike; it has no effect on shape or place.
    /// </summary>
    public static void Build(StructureData s, int index, MapTerrain ground, RegionStyle style, PartList parts)
    {
        // Linear kinds must leave here, before Size is read: they are described by Position, To,
        // Width and Height instead.
        if (MapKinds.IsLinear(s.Kind))
        {
            BuildLinear(s, index, ground, style, parts);
            return;
        }
        // The ! performs no check at run time: a structure that is not linear must have a Size of
        // three numbers, in the order width, height, depth.
        float w = s.Size![0], h = s.Size[1], d = s.Size[2];
        var at = new Vector2(s.Position[0], s.Position[1]);
        float baseY = Footing(ground, at, w, d, s.Rotation, out float lowest);
        // A fixed Base replaces the measured ground height, and a Lift is then added to whichever
        // height is in force. Both steps assign lowest together with baseY, so the gap between
        // them becomes zero, and neither a foundation nor longer tower legs are made for a
        // structure placed this way.
        if (s.Base is { } fixedBase) lowest = baseY = fixedBase;
        if (s.Lift > 0) lowest = baseY += s.Lift;
        // Every part below, the foundation included, is placed relative to this frame, so it has
        // to come first.
        parts.Frame(new Vector3(at.X, baseY, at.Y), s.Rotation);
        Color? given = s.Color != null ? Color.FromHex(s.Color) : null;
        // Gaps of up to 0.05 are ignored. The listed kinds get no foundation block; a tower
        // instead receives the gap as extra leg length in the switch below.
        if (baseY - lowest > 0.05f && s.Kind is not ("crate" or "sandbags" or "barrier" or "tower" or "crane" or "stall" or "fountain"))
        {
            // With a mean height of 9.8 and a lowest point of 9.0 the gap is 0.8, so the block is
            // 1.2 high and runs from -1.15 to 0.05: 0.35 into the ground below the lowest point,
            // and slightly up into the structure so no slit shows.
            float fh = baseY - lowest + 0.4f;
            parts.Box(new Vector3(0, -fh / 2 + 0.05f, 0), new Vector3(w + 0.2f, fh, d + 0.2f), style.Stone, Solid);
        }
        switch (s.Kind)
        {
            // A missing roof means "gable". House compares the value with "flat" alone, so other
            // text also gives a pitched roof.
            case "house": House(parts, style, index, w, h, d, s.Roof ?? "gable", given); break;
            case "warehouse": Warehouse(parts, style, index, w, h, d, given); break;
            case "hangar": Hangar(parts, style, index, w, h, d, given); break;
            case "tent": Tent(parts, style, w, h, d, given); break;
            case "bunker": Bunker(parts, style, w, h, d, given); break;
            // The last argument is zero or negative: how far below the platform's base the lowest
            // ground lies.
            case "tower": Tower(parts, style, w, h, d, given, roof: true, lowest - baseY); break;
            case "container": Container(parts, style, index, w, h, d, given); break;
            case "crate": Crate(parts, style, index, w, h, d, given); break;
            case "sandbags": Sandbags(parts, style, index, w, h, d, given); break;
            case "barrier": Barrier(parts, style, w, h, d, given); break;
            case "silo": Silo(parts, style, w, h, given); break;
            case "crane": Crane(parts, style, w, h, d, given); break;
            case "ship": Ship(parts, style, index, w, h, d, given); break;
            case "church": Church(parts, style, w, h, d, given); break;
            case "fountain": Fountain(parts, style, w, h, given); break;
            case "stall": Stall(parts, style, index, w, h, d, given); break;
            case "platform": parts.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), given ?? style.Concrete, Walk); break;
        }
    }

    /// <summary>The height a footprint stands at (the mean of its corners and centre) and its lowest corner.</summary>
    public static float Footing(MapTerrain ground, Vector2 at, float w, float d, float yawDegrees, out float lowest)
    {
        float yaw = yawDegrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // The centre is counted in the minimum as well as in the mean. The lowest value therefore
        // does not lie above the returned height, which keeps the gap in Build from going
        // negative.
        float sum = ground.Height(at.X, at.Y);
        lowest = sum;
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i chooses the X side and bit 1 the Z side, so 0 to 3 visit (-,-), (+,-),
            // (-,+), (+,+). The legs of Tower and Crane and the posts of Crate use the same trick.
            float lx = (i & 1) == 0 ? -w / 2 : w / 2, lz = (i & 2) == 0 ? -d / 2 : d / 2;
            // The same turn as a yaw about up: local +Z goes to (sin, cos).
            float x = at.X + lx * c + lz * s, z = at.Y - lx * s + lz * c;
            float g = ground.Height(x, z);
            sum += g;
            lowest = MathF.Min(lowest, g);
        }
        // Four corners plus the centre: heights of 10, 10, 10, 10 and 9 give 9.8, with 9 as the
        // lowest.
        return sum / 5;
    }

    static void House(PartList p, RegionStyle st, int i, float w, float h, float d, string roof, Color? given)
    {
        var wall = given ?? RegionStyle.Vary(RegionStyle.Pick(st.WallColors, i), i);
        bool flat = roof == "flat";
        // With a flat roof the top of this box is the floor enemies or players could stand on, so
        // it gets the walkable role; under a pitched roof it is just solid.
        p.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall, flat ? Walk : Solid);
        p.Box(new Vector3(0, 0.3f, 0), new Vector3(w + 0.12f, 0.6f, d + 0.12f), st.Stone);
        // One storey for about every 3 units, and at least one. A height of 7 gives 2.33, rounded
        // to 2 storeys of 3.5. MathF.Round sends halves to the even number, so 7.5 also gives 2.
        int floors = Math.Max(1, (int)MathF.Round(h / 3f));
        float floorH = h / floors;
        for (int f = 0; f < floors; f++)
        {
            // Window centres sit at 55% of each storey: 1.925 and 5.425 for two storeys of 3.5.
            float y = f * floorH + floorH * 0.55f;
            if (f > 0) p.Box(new Vector3(0, f * floorH, 0), new Vector3(w + 0.08f, 0.14f, d + 0.08f), st.Trim);
            Windows(p, st, w, d, y, doorAtCentre: f == 0);
            // The side walls reuse the same routine with width and depth swapped, and take no
            // door.
            Windows(p, st, d, w, y, doorAtCentre: false, side: true);
        }
        if (flat)
        {
            p.Box(new Vector3(0, h + 0.06f, 0), new Vector3(w - 0.3f, 0.12f, d - 0.3f), st.Concrete);
            Parapet(p, st.Trim, w, d, h, 1.05f);
        }
        else
        {
            p.Box(new Vector3(0, h - 0.1f, 0), new Vector3(w + 0.35f, 0.22f, d + 0.35f), st.Trim);
            // Snow, where the style has it, replaces the roof colour. The index is scrambled
            // differently from the wall's, so wall and roof choices do not move in step.
            var roofColor = st.Snow ?? RegionStyle.Vary(RegionStyle.Pick(st.RoofColors, i * 7 + 3), i, 0.05f);
            // The ridge follows the longer side, and a square house has it along X.
            bool alongX = w >= d;
            // The extra lengths are the eaves. For 10 by 6 the roof is 6.7 across and 10.5 along,
            // with a rise of 2.52. The prism's ridge lies along its own Z, so a ridge along X
            // needs the 90 degree turn.
            float across = (alongX ? d : w) + 0.7f, along = (alongX ? w : d) + 0.5f;
            float rh = MathF.Min(w, d) * 0.42f;
            var euler = alongX ? new Vector3(0, 90, 0) : Vector3.Zero;
            p.Prism(new Vector3(0, h + rh / 2, 0), new Vector3(across, rh, along), roofColor, Opaque, euler);
            // The gable ends in the wall colour, set a little inside the roof.
            p.Prism(new Vector3(0, h + rh * 0.45f, 0), new Vector3(across - 0.8f, rh * 0.9f, along - 0.4f), wall, PartRole.None, euler);
            // At half its height a triangular roof is half as wide, so a box of half the rise and
            // half the span just fits beneath the slopes. Its sizes are swapped by hand here
            // because it is added without the prism's turn.
            var inside = alongX ? new Vector3(along * 0.6f, rh * 0.5f, across * 0.5f) : new Vector3(across * 0.5f, rh * 0.5f, along * 0.6f);
            p.Box(new Vector3(0, h + rh * 0.25f, 0), inside, wall, HiddenSolid);
            // The chimney stands a little off the ridge and 28% of the way out from the centre. It
            // begins inside the roof and ends at 1.15 times the rise plus 0.3, so with a rise of
            // 2.52 it clears the ridge by about 0.68.
            float cx = alongX ? w * 0.28f : 0.45f, cz = alongX ? 0.45f : d * 0.28f;
            p.Box(new Vector3(cx, h + rh * 0.7f, cz), new Vector3(0.7f, rh * 0.9f + 0.6f, 0.7f), st.Stone, Opaque);
        }
    }

    // Windows along a face of width `len`, the face `depth / 2` out from the centre, front (+Z) and back.
    static void Windows(PartList p, RegionStyle st, float len, float depth, float y, bool doorAtCentre, bool side = false)
    {
        // The count is cut down to a whole number, with one as the least. A wall of 10 gives 9.2 /
        // 2.6 = 3.54, so 3 windows with centres at -3.33, 0 and 3.33.
        int n = Math.Max(1, (int)((len - 0.8f) / 2.6f));
        float step = len / n;
        for (int k = 0; k < n; k++)
        {
            float u = -len / 2 + step * (k + 0.5f);
            for (int face = -1; face <= 1; face += 2)
            {
                // The door takes the place of one front window. It is truly central for an odd
                // count; with 4 windows it is the one at k = 2, just right of the middle.
                bool door = doorAtCentre && face == 1 && k == n / 2;
                // The panel is 0.08 thick, so this offset sinks it 0.01 into the wall and leaves
                // 0.07 standing out, which avoids two faces in the same plane.
                float off = depth / 2 + 0.03f;
                float wy = door ? 1.1f : y, wh = door ? 2.2f : 1.3f, ww = door ? 1.1f : 1.0f;
                var colour = door ? st.Door : st.Window;
                if (!side)
                {
                    p.Box(new Vector3(u, wy, face * off), new Vector3(ww, wh, 0.08f), colour);
                    // The sill overlaps the window's lower edge by 0.02, as the window reaches
                    // 0.65 below its centre. A door has none.
                    if (!door) p.Box(new Vector3(u, wy - 0.72f, face * (off + 0.04f)), new Vector3(1.25f, 0.1f, 0.14f), st.Trim);
                }
                else
                {
                    p.Box(new Vector3(face * off, wy, u), new Vector3(0.08f, wh, ww), colour);
                    // No door test is needed for this sill, because House does not ask for a door
                    // together with side.
                    p.Box(new Vector3(face * (off + 0.04f), wy - 0.72f, u), new Vector3(0.14f, 0.1f, 1.25f), st.Trim);
                }
            }
        }
    }

    static void Parapet(PartList p, Color c, float w, float d, float top, float height)
    {
        // The walls stand on the given top height, with their outer faces flush with the w by d
        // footprint.
        float t = 0.25f, y = top + height / 2;
        p.Box(new Vector3(0, y, d / 2 - t / 2), new Vector3(w, height, t), c, Cover);
        p.Box(new Vector3(0, y, -d / 2 + t / 2), new Vector3(w, height, t), c, Cover);
        // The side pieces are shortened by both thicknesses so that they meet the front and back
        // pieces without overlapping at the corners.
        p.Box(new Vector3(w / 2 - t / 2, y, 0), new Vector3(t, height, d - 2 * t), c, Cover);
        p.Box(new Vector3(-w / 2 + t / 2, y, 0), new Vector3(t, height, d - 2 * t), c, Cover);
    }

    static void Warehouse(PartList p, RegionStyle st, int i, float w, float h, float d, Color? given)
    {
        var wall = given ?? RegionStyle.Vary(RegionStyle.Pick(st.WallColors, i), i);
        p.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall, Solid);
        var rib = wall * 0.86f;
        // Ribs start 1 in from the left end and repeat every 2, on both front and back. A width of
        // 10 gives them at -4, -2, 0, 2 and 4.
        for (float x = -w / 2 + 1; x < w / 2 - 0.5f; x += 2f)
        {
            p.Box(new Vector3(x, h / 2, d / 2 + 0.05f), new Vector3(0.25f, h, 0.1f), rib);
            p.Box(new Vector3(x, h / 2, -d / 2 - 0.05f), new Vector3(0.25f, h, 0.1f), rib);
        }
        // One loading door for each full 12 of width, at least one, each centred in an equal share
        // of the front: a width of 30 gives two, at -7.5 and 7.5.
        int doors = Math.Max(1, (int)(w / 12));
        for (int k = 0; k < doors; k++)
        {
            float x = -w / 2 + w / doors * (k + 0.5f);
            p.Box(new Vector3(x, 2.3f, d / 2 + 0.12f), new Vector3(4.2f, 4.6f, 0.1f), st.Metal);
            // The seven slats, from 0.6 to 4.2, lie farther out than the door panel so they show
            // as lines on it.
            for (float y = 0.6f; y < 4.6f; y += 0.6f) p.Box(new Vector3(x, y, d / 2 + 0.18f), new Vector3(4.2f, 0.06f, 0.04f), st.Metal * 0.8f);
        }
        for (float x = -w / 2 + 2; x < w / 2 - 1; x += 4f) p.Box(new Vector3(x, h - 1.2f, d / 2 + 0.08f), new Vector3(2.2f, 0.8f, 0.08f), st.Window);
        var roof = st.Snow ?? RegionStyle.Pick(st.RoofColors, i);
        float rh = MathF.Min(w, d) * 0.14f;
        // The ridge runs along the width here whatever the proportions, unlike in House. The prism
        // is turned 90 degrees, so its first size spans the depth.
        p.Prism(new Vector3(0, h + rh / 2, 0), new Vector3(d + 0.6f, rh, w + 0.4f), roof, Opaque, new Vector3(0, 90, 0));
        p.Box(new Vector3(0, h + rh * 0.25f, 0), new Vector3(w * 0.9f, rh * 0.5f, d * 0.5f), roof, HiddenSolid);
    }

    static void Hangar(PartList p, RegionStyle st, int i, float w, float h, float d, Color? given)
    {
        var c = given ?? RegionStyle.Vary(st.Metal * 1.35f, i);
        // The walls take half the height, and the roof cylinder is centred on their top with twice
        // the remaining height as its vertical size. With h = 8 the walls end at 4 and the arch, 8
        // high, peaks at exactly 8.
        float body = h * 0.5f;
        p.Box(new Vector3(0, body / 2, 0), new Vector3(w, body, d), c, Solid);
        // The arched roof: a cylinder lying along the depth, half of it above the walls.
        p.Add(PartShape.Cylinder, new Vector3(0, body, 0), new Vector3(w, d, (h - body) * 2), st.Snow ?? c * 1.08f, Opaque, new Vector3(90, 0, 0));
        // The box reaches 0.7 of the arch's half width and 0.7 of its rise. Since 0.49 + 0.49 =
        // 0.98 is under 1, its upper corners stay just inside the curve.
        p.Box(new Vector3(0, body + (h - body) * 0.35f, 0), new Vector3(w * 0.7f, (h - body) * 0.7f, d), c, HiddenSolid);
        // The front panel runs from the ground to 1.6 times the wall height, so it continues up
        // into the arch.
        p.Box(new Vector3(0, body * 0.8f, d / 2 + 0.06f), new Vector3(w * 0.62f, body * 1.6f, 0.1f), st.Window * 1.3f);
        for (float z = -d / 2 + 2; z < d / 2; z += 4) p.Box(new Vector3(0, body, z), new Vector3(w + 0.2f, 0.3f, 0.3f), c * 0.8f);
    }

    static void Tent(PartList p, RegionStyle st, float w, float h, float d, Color? given)
    {
        var c = given ?? st.Canvas;
        p.Prism(new Vector3(0, h / 2, 0), new Vector3(w, h, d), c, Opaque);
        // The sloping canvas is not solid itself; this box, half as wide and half as high, fits
        // under it and takes that role.
        p.Box(new Vector3(0, h * 0.25f, 0), new Vector3(w * 0.5f, h * 0.5f, d), c, HiddenSolid);
        p.Box(new Vector3(0, h * 0.3f, d / 2 + 0.02f), new Vector3(w * 0.3f, h * 0.6f, 0.04f), c * 0.55f);
    }

    static void Bunker(PartList p, RegionStyle st, float w, float h, float d, Color? given)
    {
        var c = given ?? st.Concrete;
        p.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), c, Walk);
        p.Box(new Vector3(0, h * 0.66f, d / 2 + 0.02f), new Vector3(w * 0.6f, 0.35f, 0.06f), st.Window * 0.6f);
        p.Box(new Vector3(0, h + 0.1f, 0), new Vector3(w + 0.3f, 0.2f, d + 0.3f), c * 0.9f, Solid);
        // Snow is an optional colour, so this layer exists just for styles that set it. It
        // overlaps the roof slab by 0.01 to leave no gap.
        if (st.Snow is { } snow) p.Box(new Vector3(0, h + 0.25f, 0), new Vector3(w + 0.2f, 0.12f, d + 0.2f), snow);
    }

    /// <summary>A lookout: four legs, braces, a platform at <paramref name="h"/> with a railing, and a roof.</summary>
    public static void Tower(PartList p, RegionStyle st, float w, float h, float d, Color? given, bool roof, float legsBelow = 0, bool openBack = true)
    {
        var c = given ?? st.Wood;
        // The legs go 0.3 deeper than the lowest ground, and a positive legsBelow is ignored. For
        // a gap of 0.8 the bottom is -1.1, so with h = 6 each leg is 7.1 long and ends level with
        // the platform's top.
        float bottom = MathF.Min(0, legsBelow) - 0.3f;
        float lx = w / 2 - 0.2f, lz = d / 2 - 0.2f;
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -lx : lx, z = (k & 2) == 0 ? -lz : lz;
            p.Box(new Vector3(x, (h + bottom) / 2, z), new Vector3(0.35f, h - bottom, 0.35f), c, Solid);
        }
        // Each side gets one diagonal per 3 of height, cut off at the underside of the platform.
        // With h = 6 the braces run 0 to 3 and 3 to 5.7; a tower no higher than 1 gets none.
        for (float y0 = 0; y0 < h - 1; y0 += 3)
        {
            float y1 = MathF.Min(h - 0.3f, y0 + 3);
            p.Beam(new Vector3(-lx, y0, lz), new Vector3(lx, y1, lz), 0.12f, c * 0.85f);
            p.Beam(new Vector3(-lx, y0, -lz), new Vector3(lx, y1, -lz), 0.12f, c * 0.85f);
            p.Beam(new Vector3(lx, y0, -lz), new Vector3(lx, y1, lz), 0.12f, c * 0.85f);
            p.Beam(new Vector3(-lx, y0, -lz), new Vector3(-lx, y1, lz), 0.12f, c * 0.85f);
        }
        p.Box(new Vector3(0, h - 0.15f, 0), new Vector3(w, 0.3f, d), c * 0.95f, Walk);
        // An open back has no rail on the side where the ladder comes up, and its front rail is
        // lower, 0.85 instead of 1.
        float rail = 1.0f, front = openBack ? 0.85f : 1.0f;
        p.Box(new Vector3(0, h + front / 2, d / 2 - 0.05f), new Vector3(w, front, 0.1f), c, Cover);
        p.Box(new Vector3(w / 2 - 0.05f, h + rail / 2, 0), new Vector3(0.1f, rail, d), c, Cover);
        p.Box(new Vector3(-w / 2 + 0.05f, h + rail / 2, 0), new Vector3(0.1f, rail, d), c, Cover);
        if (!openBack) p.Box(new Vector3(0, h + rail / 2, -d / 2 + 0.05f), new Vector3(w, rail, 0.1f), c, Cover);
        if (roof)
        {
            float top = h + 2.5f;
            for (int k = 0; k < 4; k++)
            {
                float x = (k & 1) == 0 ? -lx : lx, z = (k & 2) == 0 ? -lz : lz;
                p.Box(new Vector3(x, (h + top) / 2, z), new Vector3(0.14f, top - h, 0.14f), c);
            }
            // No structure index reaches this method, so the roof pick is a fixed one and does not
            // vary from tower to tower.
            var roofColor = st.Snow ?? RegionStyle.Pick(st.RoofColors, 1);
            p.Prism(new Vector3(0, top + 0.5f, 0), new Vector3(w + 0.8f, 1.0f, d + 0.8f), roofColor, Opaque);
        }
        // The ladder up the back.
        p.Beam(new Vector3(-0.3f, 0, -d / 2 - 0.35f), new Vector3(-0.3f, h + 0.8f, -d / 2 - 0.35f), 0.07f, c * 0.8f);
        p.Beam(new Vector3(0.3f, 0, -d / 2 - 0.35f), new Vector3(0.3f, h + 0.8f, -d / 2 - 0.35f), 0.07f, c * 0.8f);
        for (float y = 0.4f; y < h; y += 0.4f) p.Box(new Vector3(0, y, -d / 2 - 0.35f), new Vector3(0.6f, 0.05f, 0.05f), c * 0.8f);
    }

    static void Container(PartList p, RegionStyle st, int i, float w, float h, float d, Color? given)
    {
        var c = given ?? RegionStyle.Vary(RegionStyle.Pick(st.ContainerColors, i * 5 + 1), i, 0.08f);
        // A container's single box is solid, walkable and cover at once; the ribs, end panel and
        // bars are added without a role.
        p.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), c, Walk | PartRole.Cover);
        var rib = c * 0.82f;
        for (float x = -w / 2 + 0.45f; x < w / 2 - 0.3f; x += 0.6f)
        {
            p.Box(new Vector3(x, h / 2, d / 2 + 0.03f), new Vector3(0.22f, h - 0.3f, 0.06f), rib);
            p.Box(new Vector3(x, h / 2, -d / 2 - 0.03f), new Vector3(0.22f, h - 0.3f, 0.06f), rib);
        }
        p.Box(new Vector3(w / 2 + 0.03f, h / 2, 0), new Vector3(0.06f, h - 0.2f, d - 0.2f), c * 0.9f);
        // Two upright bars on the +X end, at 22% of the depth either side of the middle.
        for (int k = -1; k <= 1; k += 2) p.Box(new Vector3(w / 2 + 0.08f, h / 2, k * d * 0.22f), new Vector3(0.05f, h - 0.4f, 0.05f), st.Metal);
        if (st.Snow is { } snow) p.Box(new Vector3(0, h + 0.05f, 0), new Vector3(w, 0.1f, d), snow);
    }

    static void Crate(PartList p, RegionStyle st, int i, float w, float h, float d, Color? given)
    {
        var c = given ?? RegionStyle.Vary(st.Wood * 1.15f, i, 0.1f);
        p.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), c, Cover);
        var frame = c * 0.72f;
        // The frame's thickness follows the smaller side: 0.09 for a crate 1 wide.
        float t = MathF.Min(w, d) * 0.09f;
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -w / 2 : w / 2, z = (k & 2) == 0 ? -d / 2 : d / 2;
            // The posts are centred on the corners, so half of each stands out, and they are 0.01
            // taller than the box so their ends do not share a plane with its top and bottom.
            p.Box(new Vector3(x, h / 2, z), new Vector3(t, h + 0.01f, t), frame);
        }
        p.Box(new Vector3(0, h - t / 2, d / 2), new Vector3(w, t, t), frame);
        p.Box(new Vector3(0, t / 2, d / 2), new Vector3(w, t, t), frame);
        p.Box(new Vector3(0, h - t / 2, -d / 2), new Vector3(w, t, t), frame);
        p.Box(new Vector3(0, t / 2, -d / 2), new Vector3(w, t, t), frame);
        p.Beam(new Vector3(-w / 2, 0, d / 2 + 0.01f), new Vector3(w / 2, h, d / 2 + 0.01f), t, frame);
    }

    /// <summary>A row of sandbags <paramref name="len"/> long, drawn bag by bag, with one collider.</summary>
    public static void Sandbags(PartList p, RegionStyle st, int i, float len, float h, float d, Color? given)
    {
        var c = given ?? st.Sandbag;
        // This hidden box does the work of a solid and of cover for the whole row, from the ground
        // to 0.04 below the top; the bags drawn over it carry no role.
        p.Box(new Vector3(0, h / 2 - 0.02f, 0), new Vector3(len, h - 0.04f, d * 0.9f), c, Cover | PartRole.Hidden);
        // Bags are about 0.27 high, stretched to fill the height exactly: h = 1 gives 4 rows of
        // 0.25.
        int rows = Math.Max(1, (int)MathF.Round(h / 0.27f));
        float rowH = h / rows;
        for (int r = 0; r < rows; r++)
        {
            // Odd rows start half a bag along, so the joints are staggered as in brickwork.
            float shift = (r & 1) == 0 ? 0 : 0.3f;
            // Higher rows are a little thinner: the top one of four has 0.91 of the depth. The
            // product is worked out left to right in floats, so r / rows is not cut to zero.
            float taper = 1 - 0.12f * r / rows;
            for (float x = -len / 2 + shift; x < len / 2 - 0.15f; x += 0.6f)
            {
                // The last bag is shortened to end at len. For a bottom row 2 long the bags start
                // at -1, -0.4, 0.2 and 0.8, the last 0.2 wide; the loop stops 0.15 early so that
                // no thinner sliver is made.
                float bw = MathF.Min(0.62f, len / 2 - x);
                // Mixes structure, row and position so each bag gets its own shade. The key can be
                // negative, such as -10 for i = 0, r = 0 and x = -1.
                int k = i * 131 + r * 17 + (int)(x * 10);
                p.Box(new Vector3(x + bw / 2, r * rowH + rowH / 2, 0), new Vector3(bw - 0.02f, rowH * 1.02f, d * taper),
                    RegionStyle.Vary(c, k, 0.09f), PartRole.None);
            }
        }
        if (st.Snow is { } snow) p.Box(new Vector3(0, h + 0.03f, 0), new Vector3(len - 0.1f, 0.07f, d * 0.8f), snow);
    }

    static void Barrier(PartList p, RegionStyle st, float len, float h, float d, Color? given)
    {
        var c = given ?? st.Concrete;
        p.Box(new Vector3(0, h * 0.15f, 0), new Vector3(len, h * 0.3f, d), c, Cover);
        // The narrow upper part starts where the wide foot ends, at 30% of the height, and
        // finishes at h.
        p.Box(new Vector3(0, h * 0.3f + h * 0.35f, 0), new Vector3(len, h * 0.7f, d * 0.45f), c * 1.04f, Cover);
        for (float x = -len / 2 + 1.5f; x < len / 2; x += 3f) p.Box(new Vector3(x, h / 2, 0), new Vector3(0.04f, h, d + 0.01f), c * 0.7f);
    }

    static void Silo(PartList p, RegionStyle st, float w, float h, Color? given)
    {
        var c = given ?? st.Metal * 1.4f;
        p.Cylinder(new Vector3(0, h / 2, 0), w / 2, h, c, Solid);
        // The dome is centred on the cylinder's rim, so its lower half is hidden inside the body
        // and the silo ends up taller than h.
        p.Sphere(new Vector3(0, h, 0), new Vector3(w, w * 0.45f, w), st.Snow ?? c * 1.05f, Opaque);
        // Bands go at each quarter below the top: 2, 4 and 6 for a height of 8.
        for (float y = h * 0.25f; y < h; y += h * 0.25f) p.Cylinder(new Vector3(0, y, 0), w / 2 + 0.05f, 0.18f, c * 0.8f);
        p.Beam(new Vector3(0, 0, w / 2 + 0.3f), new Vector3(0, h, w / 2 + 0.3f), 0.08f, st.Metal);
    }

    static void Crane(PartList p, RegionStyle st, float w, float h, float d, Color? given)
    {
        var c = given ?? st.CraneColor;
        float lx = w / 2, lz = d / 2;
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -lx : lx, z = (k & 2) == 0 ? -lz : lz;
            p.Box(new Vector3(x, h / 2, z), new Vector3(0.9f, h, 0.9f), c, Solid);
            p.Box(new Vector3(x, 0.4f, z), new Vector3(1.4f, 0.8f, 2.0f), st.Metal);
        }
        p.Box(new Vector3(0, h, lz), new Vector3(w + 0.9f, 1.4f, 0.9f), c, Solid);
        p.Box(new Vector3(0, h, -lz), new Vector3(w + 0.9f, 1.4f, 0.9f), c, Solid);
        p.Box(new Vector3(-lx, h * 0.55f, 0), new Vector3(0.6f, 0.6f, d), c * 0.9f);
        p.Box(new Vector3(lx, h * 0.55f, 0), new Vector3(0.6f, 0.6f, d), c * 0.9f);
        p.Beam(new Vector3(-lx, h * 0.55f, -lz), new Vector3(-lx, h - 0.7f, 0), 0.35f, c * 0.9f);
        p.Beam(new Vector3(lx, h * 0.55f, -lz), new Vector3(lx, h - 0.7f, 0), 0.35f, c * 0.9f);
        // The boom reaches out over the water in front, the back reach over the quay.
        float reach = d * 1.6f;
        // The two girders are 2.6 depths long and centred half a depth forward. With d = 10 they
        // run from -8 to 18 while the legs stand at -5 and 5, so 13 hangs out in front and 3
        // behind.
        p.Box(new Vector3(-w * 0.2f, h + 1.3f, reach / 2 - d * 0.3f), new Vector3(1.2f, 1.2f, reach + d), c, Solid);
        p.Box(new Vector3(w * 0.2f, h + 1.3f, reach / 2 - d * 0.3f), new Vector3(1.2f, 1.2f, reach + d), c, Solid);
        p.Box(new Vector3(0, h + 2.8f, 0), new Vector3(w * 0.55f, 2.8f, d * 0.8f), c * 0.95f, Solid);
        p.Box(new Vector3(0, h + 3.2f, d * 0.41f), new Vector3(w * 0.4f, 0.8f, 0.05f), st.Window);
        // The trolley cab hangs at 0.88 of the depth, beyond the front legs; the cable below
        // starts at its underside and ends at the lifting frame at 35% of the height.
        p.Box(new Vector3(0, h - 0.3f, reach * 0.55f), new Vector3(1.8f, 1.6f, 1.8f), c * 0.85f);
        p.Box(new Vector3(0, h - 0.3f, reach * 0.55f + 0.92f), new Vector3(1.4f, 0.7f, 0.04f), st.Window);
        p.Beam(new Vector3(0, h - 1.1f, reach * 0.55f), new Vector3(0, h * 0.35f, reach * 0.55f), 0.05f, st.Metal * 0.6f);
        p.Box(new Vector3(0, h * 0.35f - 0.3f, reach * 0.55f), new Vector3(2.4f, 0.5f, 1.2f), st.Metal);
    }

    static void Ship(PartList p, RegionStyle st, int i, float w, float h, float d, Color? given)
    {
        var hull = given ?? new Color(0.2f, 0.24f, 0.3f);
        // The hull box covers -0.5w to 0.32w, and the bow wedge fills the remaining 0.18w up to
        // 0.5w. These fractions depend on each other, so change them together.
        float body = w * 0.82f;
        p.Box(new Vector3(-w * 0.09f, h / 2, 0), new Vector3(body, h, d), hull, Walk);
        p.Box(new Vector3(-w * 0.09f, 0.6f, 0), new Vector3(body + 0.05f, 1.2f, d + 0.05f), new Color(0.55f, 0.16f, 0.14f));
        // The bow: a wedge lying flat, its point toward +X.
        p.Prism(new Vector3(body / 2 - w * 0.09f + w * 0.09f, h / 2, 0), new Vector3(d, w * 0.18f, h), hull, Solid, new Vector3(90, 90, 0));
        p.Box(new Vector3(-w * 0.36f, h + 3, 0), new Vector3(w * 0.14f, 6, d * 0.8f), st.Trim, Solid);
        // The bridge is 0.14w long, so 0.071w from its centre puts the window just proud of its
        // front face.
        p.Box(new Vector3(-w * 0.36f + w * 0.071f, h + 4.5f, 0), new Vector3(0.06f, 1.0f, d * 0.7f), st.Window);
        p.Cylinder(new Vector3(-w * 0.42f, h + 7.5f, 0), d * 0.12f, 4, new Color(0.7f, 0.2f, 0.15f), Opaque);
        for (int k = 0; k < 3; k++)
        {
            // The three stacks are 0.15w long and 0.18w apart, leaving gaps of 0.03w. Across the
            // deck they cover -0.4d to 0.2d, so the clear strip on the +Z side is 0.3d wide.
            float x = -w * 0.18f + k * w * 0.18f;
            // Deck cargo leaves a clear strip along the side facing the quay.
            p.Box(new Vector3(x, h + 1.3f, -d * 0.1f), new Vector3(w * 0.15f, 2.6f, d * 0.6f), RegionStyle.Pick(st.ContainerColors, i + k * 3), Walk);
        }
    }

    static void Church(PartList p, RegionStyle st, float w, float h, float d, Color? given)
    {
        // These colours are indexed directly rather than picked, so a style needs at least four
        // wall colours unless a colour is given, and at least three roof colours unless it has
        // snow.
        var wall = given ?? st.WallColors[3];
        var roof = st.Snow ?? st.RoofColors[2];
        // The nave runs along the depth; the tower stands at the front (+Z), facing the square.
        p.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall, Solid);
        p.Box(new Vector3(0, 0.3f, 0), new Vector3(w + 0.15f, 0.6f, d + 0.15f), st.Stone);
        float rh = w * 0.55f;
        p.Prism(new Vector3(0, h + rh / 2, 0), new Vector3(w + 0.6f, rh, d + 0.4f), roof, Opaque);
        p.Box(new Vector3(0, h + rh * 0.25f, 0), new Vector3(w * 0.5f, rh * 0.5f, d), wall, HiddenSolid);
        for (float z = -d / 2 + 2.5f; z < d / 2 - 2; z += 3.2f)
            for (int s = -1; s <= 1; s += 2)
            {
                p.Box(new Vector3(s * (w / 2 + 0.03f), h * 0.55f, z), new Vector3(0.08f, h * 0.45f, 1.1f), st.Window * 1.2f);
                // A disc turned to face sideways, centred on the window's top edge and exactly as
                // wide as the window, gives it a round arch.
                p.Cylinder(new Vector3(s * (w / 2 + 0.03f), h * 0.55f + h * 0.225f, z), 0.55f, 0.08f, st.Window * 1.2f, PartRole.None, new Vector3(0, 0, 90));
            }
        // The tower is never narrower than 3.5: a nave 8 wide would give 3.36, so 3.5 is used.
        float tw = MathF.Max(3.5f, w * 0.42f), th = h * 2.1f;
        // Pushes the tower 0.4 into the nave's front wall so the two join without a seam.
        float tz = d / 2 + tw / 2 - 0.4f;
        p.Box(new Vector3(0, th / 2, tz), new Vector3(tw, th, tw), wall * 0.97f, Solid);
        p.Box(new Vector3(0, th - 2.2f, tz + tw / 2 + 0.03f), new Vector3(1.0f, 1.8f, 0.08f), st.Window);
        p.Box(new Vector3(0, th * 0.45f, tz + tw / 2 + 0.03f), new Vector3(0.9f, 1.6f, 0.08f), st.Window);
        p.Box(new Vector3(0, 1.4f, tz + tw / 2 + 0.03f), new Vector3(1.6f, 2.8f, 0.1f), st.Door);
        p.Cylinder(new Vector3(0, th - 4.5f, tz + tw / 2 + 0.03f), 0.7f, 0.08f, st.Trim, PartRole.None, new Vector3(90, 0, 0));
        p.Box(new Vector3(0, th + 0.15f, tz), new Vector3(tw + 0.3f, 0.3f, tw + 0.3f), st.Trim);
        // The spire's centre is half its height above the trim slab, which ends at th + 0.3, so
        // its base rests on the slab. The cross then starts at its tip.
        p.Cone(new Vector3(0, th + 0.3f + tw * 1.1f, tz), tw * 0.62f, tw * 2.2f, roof, Opaque);
        p.Box(new Vector3(0, th + 0.3f + tw * 2.2f + 0.6f, tz), new Vector3(0.1f, 1.2f, 0.1f), st.Metal);
        p.Box(new Vector3(0, th + 0.3f + tw * 2.2f + 0.8f, tz), new Vector3(0.6f, 0.1f, 0.1f), st.Metal);
    }

    static void Fountain(PartList p, RegionStyle st, float w, float h, Color? given)
    {
        var c = given ?? st.Stone * 1.15f;
        // The height h is not the fountain's full height: the basin takes 0.6h, the column goes on
        // to 1.7h and the ball sits on that. The basin is the part that gives cover.
        p.Cylinder(new Vector3(0, h * 0.3f, 0), w / 2, h * 0.6f, c, Cover);
        p.Cylinder(new Vector3(0, h * 0.58f, 0), w / 2 - 0.35f, 0.06f, new Color(0.3f, 0.45f, 0.55f));
        p.Cylinder(new Vector3(0, h * 1.1f, 0), 0.35f, h * 1.2f, c, Solid);
        p.Cylinder(new Vector3(0, h * 1.5f, 0), w * 0.22f, 0.25f, c);
        p.Sphere(new Vector3(0, h * 1.8f, 0), new Vector3(0.6f, 0.8f, 0.6f), c);
    }

    static void Stall(PartList p, RegionStyle st, int i, float w, float h, float d, Color? given)
    {
        Color[] awnings = [new(0.72f, 0.2f, 0.17f), new(0.2f, 0.42f, 0.62f), new(0.85f, 0.7f, 0.25f), new(0.3f, 0.55f, 0.3f)];
        var awning = given ?? RegionStyle.Pick(awnings, i);
        // The counter is 0.9 high whatever h is, since h sets the height of the posts and awning.
        p.Box(new Vector3(0, 0.45f, 0), new Vector3(w, 0.9f, d * 0.6f), st.Wood * 1.1f, Cover);
        p.Box(new Vector3(0, 0.95f, 0), new Vector3(w - 0.2f, 0.1f, d * 0.55f), RegionStyle.Vary(new Color(0.75f, 0.55f, 0.3f), i, 0.2f));
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            p.Box(new Vector3(sx * (w / 2 - 0.06f), h / 2, sz * (d / 2 - 0.06f)), new Vector3(0.08f, h, 0.08f), st.Wood);
        p.Prism(new Vector3(0, h + 0.3f, 0), new Vector3(d + 0.3f, 0.6f, w + 0.3f), awning, Opaque, new Vector3(0, 90, 0));
    }

    static void BuildLinear(StructureData s, int index, MapTerrain ground, RegionStyle style, PartList parts)
    {
        var a = new Vector2(s.Position[0], s.Position[1]);
        var b = new Vector2(s.To![0], s.To[1]);
        if (s.Kind == "road") return; // drawn as a strip on the ground, not as parts
        // The two ends must be apart, because the direction is divided by this length. Roads have
        // already returned and do not need it.
        float len = Vector2.Distance(a, b);
        // A unit vector on the ground, its Y holding world z. A run toward +z is (0, 1) and gives
        // a yaw of -90, which by the turn in Footing sends local +X to (0, 1) again.
        var dir = (b - a) / len;
        // The yaw that turns local +X along the run.
        float yaw = MathF.Atan2(-dir.Y, dir.X) * MathUtil.Rad2Deg;
        Color? given = s.Color != null ? Color.FromHex(s.Color) : null;
        if (s.Kind == "wall")
        {
            float thick = s.Width > 0 ? s.Width : 0.45f;
            var c = given ?? style.Stone;
            // Segments are at most 6 long, so 20 becomes 4 of 5. Each finds its own footing, which
            // lets the wall step along with the slope.
            int segments = Math.Max(1, (int)MathF.Ceiling(len / 6f));
            float segLen = len / segments;
            for (int k = 0; k < segments; k++)
            {
                var mid = a + dir * (segLen * (k + 0.5f));
                float baseY = Footing(ground, mid, segLen, thick, yaw, out float low);
                // Depth needed to reach the segment's lowest ground, plus 0.3 to bury the foot.
                float below = baseY - low + 0.3f;
                parts.Frame(new Vector3(mid.X, baseY, mid.Y), yaw);
                float total = s.Height + below;
                // The top stays at Height while the extra goes downward: Height 2 with 0.5 below
                // gives a box 2.5 high, from -0.5 to 2. Segments overlap by 0.02 to hide the
                // joints. Walls up to 1.8 count as cover, higher ones are just solid.
                parts.Box(new Vector3(0, s.Height - total / 2, 0), new Vector3(segLen + 0.02f, total, thick), RegionStyle.Vary(c, index * 31 + k, 0.03f),
                    s.Height <= 1.8f ? Cover : Solid);
                parts.Box(new Vector3(0, s.Height + 0.06f, 0), new Vector3(segLen + 0.04f, 0.12f, thick + 0.12f), style.Snow ?? c * 0.85f);
            }
        }
        else
        {
            var c = given ?? style.Wood;
            // This counts the spans, and the loop below runs one further: a length of 10 gives 4
            // spans of 2.5 and 5 posts.
            int posts = Math.Max(1, (int)MathF.Ceiling(len / 2.5f));
            float step = len / posts;
            for (int k = 0; k <= posts; k++)
            {
                var at = a + dir * (step * k);
                float g = ground.Height(at.X, at.Y);
                parts.Frame(new Vector3(at.X, g, at.Y), yaw);
                // Each post is sunk 0.2 into the ground and ends at Height.
                parts.Box(new Vector3(0, s.Height / 2 - 0.1f, 0), new Vector3(0.12f, s.Height + 0.2f, 0.12f), c);
                // The last post has no neighbour to run rails to.
                if (k == posts) break;
                var next = a + dir * (step * (k + 1));
                float g2 = ground.Height(next.X, next.Y);
                // The rails join points given in world coordinates, so the post's frame must be
                // cleared first; the next pass sets a new one for its post.
                parts.Frame(Matrix4x4.Identity);
                for (int r = 1; r <= 2; r++)
                {
                    // Both ends are raised by the same amount over their own ground height, so the
                    // rails follow the slope between posts.
                    float y = s.Height * (r == 1 ? 0.4f : 0.85f);
                    parts.Beam(new Vector3(at.X, g + y, at.Y), new Vector3(next.X, g2 + y, next.Y), 0.07f, c * 0.9f);
                }
            }
        }
    }
}
