/*
 * Builds each prop from simple shapes in a local frame whose y = 0 is where the prop stands. Build
 * sets that frame on the shared list, then picks one builder by kind, and the builder appends its
 * parts. Roles are given shape by shape: a part may stop bullets, block sight, do both or merely
 * be drawn, so changing a role alters play without changing the look. Vehicles run along local X
 * with their wheels spread along Z. The index feeds colour choices, and in palms it also turns the
 * crown.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Turns props into parts: trees, rocks, vehicles, lamp posts, barrels, bollards and the like.</summary>
public static class PropKit
{
    const PartRole Solid = PartRole.Solid;
    /// <summary>
    /// Unlike PartRole.Cover, this includes Solid, because the bare flag brings no collider.
    /// </summary>
    const PartRole Cover = PartRole.Solid | PartRole.Cover;
    const PartRole Opaque = PartRole.Opaque;
    /// <summary>
    /// For an undrawn block that stands in for a shape drawn in pieces or with curves.
    /// </summary>
    const PartRole HiddenCover = PartRole.Solid | PartRole.Cover | PartRole.Hidden;

    /// <summary>Where a prop stands: the ground, or the water for boats.</summary>
    public static float GroundOf(PropData prop, MapTerrain ground)
    {
        float g = ground.Height(prop.Position[0], prop.Position[1]);
        // Puts the boat's origin 0.6 below the water but never under the ground. With water at 0,
        // a bed at -3 gives -0.6, while a bed at -0.2 gives -0.2, so the boat rests on it. At
        // scale 1 the hull is 1.2 high, so a floating boat sits half under.
        if (prop.Kind == "boat" && ground.WaterLevel is { } w) return MathF.Max(g, w - 0.6f);
        return g;
    }

    public static void Build(PropData prop, int index, MapTerrain ground, RegionStyle st, PartList p)
    {
        var origin = new Vector3(prop.Position[0], GroundOf(prop, ground), prop.Position[1]);
        // Must come before the builder runs, since parts take the frame in force when they are
        // added. The frame stays on the list afterwards, so a caller that adds more parts has to
        // set its own.
        p.Frame(origin, prop.Rotation, prop.Scale);
        // Null lets the builder choose a colour. Kinds whose builder takes no such argument, such
        // as trees and lamps, ignore a colour set on the prop.
        Color? given = prop.Color != null ? Color.FromHex(prop.Color) : null;
        int v = prop.Variant;
        // A kind not listed here adds no parts and raises no error, though the frame has moved by
        // then.
        switch (prop.Kind)
        {
            case "tree": Tree(p, st, index, v); break;
            case "pine": Pine(p, st, index, v); break;
            case "palm": Palm(p, st, index); break;
            case "rock": Rock(p, st, index, v, given); break;
            case "bush": Bush(p, st, index); break;
            case "car": Car(p, st, index, given); break;
            case "truck": Truck(p, st, index, v, given); break;
            case "jeep": Jeep(p, st, given); break;
            case "lamp": Lamp(p, st); break;
            case "barrel": Barrel(p, given ?? RegionStyle.Pick([new Color(0.2f, 0.32f, 0.5f), new Color(0.3f, 0.36f, 0.28f), new Color(0.45f, 0.45f, 0.42f)], index)); break;
            case "bollard": Bollard(p, st); break;
            case "pole": Pole(p, st); break;
            case "forklift": Forklift(p, st, given); break;
            case "boat": Boat(p, st, index, given); break;
            case "dish": Dish(p, st); break;
            case "logs": Logs(p, st); break;
            case "bench": Bench(p, st); break;
        }
    }

    /// <summary>
    /// Variant 1 is tall and narrow, about 9.7 high; any other value gives a broad crown, about 6.2
    /// high. The trunk stops bullets, while the crown hides what is behind it but lets shots
    /// through. The crown spheres reach below the trunk's top, so no gap shows between them.
    /// </summary>
    static void Tree(PartList p, RegionStyle st, int i, int v)
    {
        float h = v == 1 ? 5.5f : 3.2f;
        p.Cylinder(new Vector3(0, h / 2, 0), 0.22f, h, st.Bark, Solid);
        var leaf = RegionStyle.Vary(st.Foliage, i, 0.1f);
        if (v == 1)
        {
            p.Sphere(new Vector3(0, h + 1.6f, 0), new Vector3(2.6f, 5.2f, 2.6f), leaf, Opaque);
            p.Sphere(new Vector3(0.3f, h + 0.2f, 0.2f), new Vector3(2.8f, 2.6f, 2.8f), st.FoliageDark, Opaque);
        }
        else
        {
            p.Sphere(new Vector3(0, h + 1.3f, 0), new Vector3(4.2f, 3.4f, 4.2f), leaf, Opaque);
            p.Sphere(new Vector3(1.0f, h + 0.6f, 0.5f), new Vector3(2.8f, 2.4f, 2.8f), st.FoliageDark, Opaque);
            p.Sphere(new Vector3(-0.9f, h + 0.9f, -0.6f), new Vector3(2.6f, 2.4f, 2.6f), RegionStyle.Vary(leaf, i + 5, 0.12f), Opaque);
        }
    }

    static void Pine(PartList p, RegionStyle st, int i, int v)
    {
        float h = v == 1 ? 11f : 8f;
        p.Cylinder(new Vector3(0, 1.2f, 0), 0.25f, 2.4f, st.Bark, Solid);
        var leaf = RegionStyle.Vary(st.Foliage, i, 0.1f);
        float r = h * 0.3f;
        for (int k = 0; k < 3; k++)
        {
            // Tiers shrink as they rise, and each starts below the tip of the one before, so they
            // overlap. For h = 8 they span 1.6 to 4.96, 3.36 to 6.24 and 5.12 to 7.52. The trunk
            // ends at 2.4, inside the lowest tier.
            float y0 = 1.6f + k * h * 0.22f, ch = h * 0.42f - k * h * 0.06f, cr = r * (1 - k * 0.27f);
            p.Cone(new Vector3(0, y0 + ch / 2, 0), cr, ch, k == 1 ? st.FoliageDark : leaf, Opaque);
            if (st.Snow is { } snow) p.Cone(new Vector3(0, y0 + ch * 0.78f, 0), cr * 0.42f, ch * 0.44f, snow);
        }
    }

    static void Palm(PartList p, RegionStyle st, int i)
    {
        var bark = st.Bark * 1.2f;
        var top = new Vector3(0.9f, 7.5f, 0.2f);
        // Three beams, each starting where the last ended, make the leaning trunk. The lowest
        // alone has a collider, so shots pass through the trunk above 2.5.
        p.Beam(Vector3.Zero, new Vector3(0.2f, 2.5f, 0), 0.42f, bark, Solid);
        p.Beam(new Vector3(0.2f, 2.5f, 0), new Vector3(0.5f, 5f, 0.1f), 0.36f, bark * 0.95f);
        p.Beam(new Vector3(0.5f, 5f, 0.1f), top, 0.3f, bark);
        for (int k = 0; k < 7; k++)
        {
            // Seven fronds about 51 degrees apart. The index is added in radians, so palms with
            // different indexes are turned differently.
            float a = k * MathF.PI * 2 / 7 + i;
            var tip = top + new Vector3(MathF.Cos(a) * 3.2f, -1.4f, MathF.Sin(a) * 3.2f);
            var mid = top + new Vector3(MathF.Cos(a) * 1.7f, 0.3f, MathF.Sin(a) * 1.7f);
            // A frond rises 0.3 to its middle and then droops to 1.4 below the crown. The inner
            // half blocks sight; the outer half is just drawn.
            p.Beam(top, mid, 0.5f, st.Foliage, Opaque);
            p.Beam(mid, tip, 0.42f, st.FoliageDark);
        }
    }

    static void Rock(PartList p, RegionStyle st, int i, int v, Color? given)
    {
        var c = given ?? RegionStyle.Vary(st.Rock, i, 0.1f);
        var size = v == 1 ? new Vector3(3.4f, 2.4f, 2.8f) : new Vector3(2.2f, 1.3f, 1.8f);
        // The centre lies at 0.35 of the height, so the lowest 0.15 is sunk and the rock does not
        // seem to balance on a point. The spheres block sight but carry no collider; the hidden
        // box stops the bullets. Resize them together, or shots will no longer match the drawn
        // rock.
        p.Sphere(new Vector3(0, size.Y * 0.35f, 0), size, c, Opaque);
        p.Sphere(new Vector3(size.X * 0.35f, size.Y * 0.15f, size.Z * 0.2f), size * 0.55f, c * 0.9f, Opaque);
        // The collider sits inside the drawn rock.
        p.Box(new Vector3(0, size.Y * 0.35f, 0), size * 0.62f, c, HiddenCover);
        if (st.Snow is { } snow) p.Sphere(new Vector3(0, size.Y * 0.62f, 0), new Vector3(size.X * 0.8f, size.Y * 0.35f, size.Z * 0.8f), snow);
    }

    /// <summary>
    /// Has no solid part: it hides what is behind it and stops nothing.
    /// </summary>
    static void Bush(PartList p, RegionStyle st, int i)
    {
        var c = RegionStyle.Vary(st.FoliageDark, i, 0.12f);
        p.Sphere(new Vector3(0, 0.5f, 0), new Vector3(1.8f, 1.2f, 1.6f), c, Opaque);
        p.Sphere(new Vector3(0.6f, 0.4f, 0.3f), new Vector3(1.2f, 0.9f, 1.1f), st.Foliage, Opaque);
    }

    /// <summary>
    /// Cylinders stand along Y, so the turn about X lays the axle along Z, across the vehicle.
    /// Callers pass a height equal to the radius, which rests the wheel on y = 0. Wheels have no
    /// role, so bullets pass through them.
    /// </summary>
    static void Wheel(PartList p, Vector3 at, float r, float width) =>
        p.Cylinder(at, r, width, new Color(0.12f, 0.12f, 0.13f), PartRole.None, new Vector3(90, 0, 0));

    static void Car(PartList p, RegionStyle st, int i, Color? given)
    {
        var c = given ?? RegionStyle.Pick(st.VehicleColors, i);
        p.Box(new Vector3(0, 0.68f, 0), new Vector3(4.2f, 0.72f, 1.8f), c, Cover);
        // Starts at 1.02, just under the body's top at 1.04, so that no slit opens between the
        // two.
        p.Box(new Vector3(-0.25f, 1.32f, 0), new Vector3(2.3f, 0.6f, 1.62f), c * 0.96f, Solid);
        // The glass is one box slightly larger than the cabin, standing 0.01 proud on each side.
        // At equal size the faces would coincide and flicker. Being lower than the cabin, it shows
        // as a band with body colour above and below.
        p.Box(new Vector3(-0.25f, 1.32f, 0), new Vector3(2.32f, 0.42f, 1.64f), st.Window);
        p.Box(new Vector3(2.11f, 0.7f, 0), new Vector3(0.05f, 0.3f, 1.5f), new Color(0.85f, 0.85f, 0.8f));
        foreach (float x in new[] { -1.35f, 1.35f })
            foreach (float z in new[] { -0.82f, 0.82f })
                Wheel(p, new Vector3(x, 0.34f, z), 0.34f, 0.24f);
    }

    static void Truck(PartList p, RegionStyle st, int i, int v, Color? given)
    {
        // Asks for the entry after the one a car with the same index would ask for.
        var c = given ?? RegionStyle.Pick(st.VehicleColors, i + 1);
        p.Box(new Vector3(2.6f, 1.45f, 0), new Vector3(1.9f, 1.9f, 2.3f), c, Solid);
        p.Box(new Vector3(3.56f, 1.8f, 0), new Vector3(0.05f, 0.8f, 2.0f), st.Window);
        p.Box(new Vector3(-0.9f, 0.75f, 0), new Vector3(5.4f, 0.35f, 2.3f), st.Metal, Solid);
        if (v == 1)
        {
            // The canvas sides reach 3.1, exactly where the roof cylinder has its axis, so its
            // lower half is buried in the box and its upper half forms an arch up to 4.27. The
            // arch blocks sight without stopping bullets.
            p.Box(new Vector3(-0.9f, 2.0f, 0), new Vector3(5.2f, 2.2f, 2.35f), st.Canvas, Cover);
            p.Cylinder(new Vector3(-0.9f, 3.1f, 0), 1.17f, 5.2f, st.Canvas * 0.95f, Opaque, new Vector3(0, 0, 90));
        }
        else
        {
            p.Box(new Vector3(-0.9f, 1.05f, 1.12f), new Vector3(5.2f, 0.6f, 0.08f), c * 0.9f);
            p.Box(new Vector3(-0.9f, 1.05f, -1.12f), new Vector3(5.2f, 0.6f, 0.08f), c * 0.9f);
            // The open bed is drawn as two side boards without colliders. This unseen block fills
            // the space between them from 0.8 to 1.4 and gives the cover.
            p.Box(new Vector3(-0.9f, 1.1f, 0), new Vector3(5.0f, 0.6f, 2.1f), c, HiddenCover);
        }
        foreach (float x in new[] { -2.6f, -1.4f, 2.6f })
            foreach (float z in new[] { -1.0f, 1.0f })
                Wheel(p, new Vector3(x, 0.48f, z), 0.48f, 0.36f);
    }

    static void Jeep(PartList p, RegionStyle st, Color? given)
    {
        // No index is passed in, so jeeps without a colour of their own look alike. The style
        // needs at least one vehicle colour.
        var c = given ?? st.VehicleColors[0];
        p.Box(new Vector3(0, 0.8f, 0), new Vector3(3.8f, 0.8f, 1.8f), c, Cover);
        p.Box(new Vector3(0.5f, 1.5f, 0), new Vector3(0.08f, 0.6f, 1.6f), st.Window);
        p.Box(new Vector3(-0.8f, 1.5f, 0), new Vector3(1.6f, 0.6f, 1.7f), c * 0.9f);
        // A spare wheel on the tail: the turn about Z points its axle along the jeep, unlike the
        // road wheels.
        p.Cylinder(new Vector3(-1.95f, 1.0f, 0), 0.38f, 0.25f, new Color(0.12f, 0.12f, 0.13f), PartRole.None, new Vector3(0, 0, 90));
        foreach (float x in new[] { -1.2f, 1.2f })
            foreach (float z in new[] { -0.85f, 0.85f })
                Wheel(p, new Vector3(x, 0.4f, z), 0.4f, 0.3f);
    }

    static void Lamp(PartList p, RegionStyle st)
    {
        var c = st.Metal * 0.8f;
        // The pole is the one solid part. The arm and head reach toward local +Z, so the prop's
        // rotation decides where the lamp hangs.
        p.Cylinder(new Vector3(0, 2.6f, 0), 0.08f, 5.2f, c, Solid);
        p.Cylinder(new Vector3(0, 0.25f, 0), 0.16f, 0.5f, c);
        p.Beam(new Vector3(0, 5.1f, 0), new Vector3(0, 5.1f, 1.1f), 0.07f, c);
        p.Box(new Vector3(0, 5.0f, 1.15f), new Vector3(0.32f, 0.18f, 0.5f), c);
        // The glowing plate overlaps the head by 0.01 and shows 0.03 beneath it.
        p.Box(new Vector3(0, 4.9f, 1.15f), new Vector3(0.26f, 0.04f, 0.42f), new Color(1f, 0.93f, 0.7f));
    }

    static void Barrel(PartList p, Color c)
    {
        p.Cylinder(new Vector3(0, 0.45f, 0), 0.3f, 0.9f, c, Cover);
        // Hoops 0.01 wider than the barrel, so they stand out from its surface.
        p.Cylinder(new Vector3(0, 0.3f, 0), 0.31f, 0.05f, c * 0.7f);
        p.Cylinder(new Vector3(0, 0.62f, 0), 0.31f, 0.05f, c * 0.7f);
    }

    static void Bollard(PartList p, RegionStyle st)
    {
        p.Cylinder(new Vector3(0, 0.3f, 0), 0.22f, 0.6f, new Color(0.18f, 0.18f, 0.2f), Solid);
        // The wider cap is drawn but has no collider; shots stop at the shaft, up to 0.6.
        p.Cylinder(new Vector3(0, 0.63f, 0), 0.3f, 0.08f, new Color(0.18f, 0.18f, 0.2f));
    }

    static void Pole(PartList p, RegionStyle st)
    {
        p.Cylinder(new Vector3(0, 3.6f, 0), 0.13f, 7.2f, st.Wood * 0.8f, Solid);
        p.Box(new Vector3(0, 6.8f, 0), new Vector3(1.8f, 0.12f, 0.12f), st.Wood * 0.8f);
    }

    static void Forklift(PartList p, RegionStyle st, Color? given)
    {
        var c = given ?? new Color(0.85f, 0.62f, 0.15f);
        // The body is the sole collider. Cabin, mast and forks let both bullets and sight through.
        p.Box(new Vector3(0, 0.8f, 0), new Vector3(2.2f, 1.0f, 1.2f), c, Cover);
        p.Box(new Vector3(-0.3f, 1.8f, 0), new Vector3(1.1f, 1.0f, 1.1f), st.Window * 1.4f);
        p.Box(new Vector3(1.2f, 1.6f, 0.35f), new Vector3(0.1f, 2.8f, 0.1f), st.Metal);
        p.Box(new Vector3(1.2f, 1.6f, -0.35f), new Vector3(0.1f, 2.8f, 0.1f), st.Metal);
        p.Box(new Vector3(1.75f, 0.25f, 0.3f), new Vector3(1.1f, 0.06f, 0.12f), st.Metal);
        p.Box(new Vector3(1.75f, 0.25f, -0.3f), new Vector3(1.1f, 0.06f, 0.12f), st.Metal);
        foreach (float x in new[] { -0.7f, 0.7f })
            foreach (float z in new[] { -0.55f, 0.55f })
                Wheel(p, new Vector3(x, 0.3f, z), 0.3f, 0.2f);
    }

    static void Boat(PartList p, RegionStyle st, int i, Color? given)
    {
        var c = given ?? RegionStyle.Pick([new Color(0.85f, 0.85f, 0.82f), new Color(0.25f, 0.4f, 0.55f), new Color(0.6f, 0.2f, 0.18f)], i);
        p.Box(new Vector3(0, 0.6f, 0), new Vector3(6f, 1.2f, 2.4f), c, Solid);
        // The bow. Its sizes pair up with the hull: 2.4 for the width, 1.2 for the hull's height
        // and 1.4 for the reach forward. Centred at 3.7, it starts at x = 3, where the hull ends,
        // so a change to the hull's size must be carried over here.
        p.Prism(new Vector3(3.7f, 0.6f, 0), new Vector3(2.4f, 1.4f, 1.2f), c, Solid, new Vector3(90, 90, 0));
        p.Box(new Vector3(-1f, 1.8f, 0), new Vector3(2f, 1.3f, 1.8f), st.Trim);
        p.Box(new Vector3(0.01f, 2.0f, 0), new Vector3(0.05f, 0.5f, 1.6f), st.Window);
    }

    static void Dish(PartList p, RegionStyle st)
    {
        p.Box(new Vector3(0, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f), st.Metal, Solid);
        // A sphere flattened to 0.5 along Z serves as the dish, facing the +Z side where the feed
        // arm sticks out. It blocks sight, but the post alone stops bullets.
        p.Sphere(new Vector3(0, 5.6f, 0.3f), new Vector3(3.2f, 3.2f, 0.5f), new Color(0.86f, 0.86f, 0.84f), Opaque);
        p.Beam(new Vector3(0, 5.6f, 0.5f), new Vector3(0, 5.6f, 1.6f), 0.08f, st.Metal);
    }

    /// <summary>
    /// No part has a role, so a bench is scenery that bullets and sight pass through.
    /// </summary>
    static void Bench(PartList p, RegionStyle st)
    {
        p.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.45f), st.Wood * 1.1f);
        p.Box(new Vector3(0, 0.75f, -0.2f), new Vector3(1.8f, 0.45f, 0.06f), st.Wood * 1.1f);
        p.Box(new Vector3(-0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), st.Metal);
        p.Box(new Vector3(0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), st.Metal);
    }

    static void Logs(PartList p, RegionStyle st)
    {
        // Rows of three, two and one. Subtracting (2 - r) / 2 centres a row: the first lies at
        // -0.56, 0 and 0.56, the second at -0.28 and 0.28. Rows rise by 0.48, less than the 0.56
        // diameter, so logs settle into the grooves below.
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 3 - r; k++)
                p.Cylinder(new Vector3(0, 0.28f + r * 0.48f, (k - (2 - r) / 2f) * 0.56f), 0.28f, 4f, st.Bark * (1.1f - 0.05f * k), k == 0 && r == 0 ? Cover : PartRole.None, new Vector3(0, 0, 90));
        // Gives the pile its cover as one block, since beyond the first log the drawn ones have no
        // collider. It is 1.2 high, while the top log reaches 1.52.
        p.Box(new Vector3(0, 0.6f, 0), new Vector3(3.8f, 1.2f, 1.3f), st.Bark, HiddenCover);
        if (st.Snow is { } snow) p.Box(new Vector3(0, 1.3f, 0), new Vector3(3.6f, 0.1f, 0.5f), snow);
    }
}
