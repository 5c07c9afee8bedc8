using System.Numerics;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes.Prefabs;

/// <summary>
/// The outside of a bus, in shape buffers by material: painted panels cut round the wheel arches, the band
/// and roof above the windows, the windscreen leaning as the shape has it, the glass, the stripes of each
/// bus's own livery, bumpers, mirrors on their arms and lamps.
/// </summary>
internal static class BusBody
{
    /// <summary>The painted panels: what a skin or a colour choice changes.</summary>
    public static ShapeBuffer Panels(BusModel m, in BusFrame f)
    {
        var b = new ShapeBuffer();
        float w = m.Width;
        // Below the window line, in pieces between the arches with the panel above each arch. Under the floor
        // the body is solid; above it only the sides stand, so the inside stays open.
        float floor = BusInterior.Floor;
        float[] cuts = { f.Rear, f.RearAxle - f.ArchHalf, f.RearAxle + f.ArchHalf, f.FrontAxle - f.ArchHalf, f.FrontAxle + f.ArchHalf };
        for (int i = 0; i < cuts.Length - 1; i++)
        {
            bool arch = i % 2 == 1;
            if (!arch) Box(b, 0, (f.Bottom + floor) / 2f, cuts[i], cuts[i + 1], w, floor - f.Bottom);
            Sides(b, f, arch ? f.ArchTop : floor, f.WindowLow, cuts[i], cuts[i + 1]);
        }
        Box(b, 0, (floor + f.WindowLow) / 2f, f.Rear, f.Rear + Skin, w, f.WindowLow - floor);
        float z0 = cuts[^1];
        if (m.Shape == BusShape.Micro)
        {
            // The bonnet: the nose stands lower, and its top slopes up to the windscreen's foot.
            float noseY = f.WindowLow - 0.28f;
            Box(b, 0, (f.Bottom + floor) / 2f, z0, f.ScreenZ, w, floor - f.Bottom);
            Sides(b, f, floor, f.WindowLow, z0, f.ScreenZ);
            Box(b, 0, (f.Bottom + noseY) / 2f, f.ScreenZ, f.Front, w, noseY - f.Bottom);
            Box(b, 0, (noseY + f.WindowLow) / 2f, f.ScreenZ - Skin, f.ScreenZ, w, f.WindowLow - noseY);
            Facing(b, Vector3.Normalize(new Vector3(0, 1, 0.4f)), new Vector3(-f.HalfWidth, noseY, f.Front), new Vector3(f.HalfWidth, noseY, f.Front), new Vector3(f.HalfWidth, f.WindowLow, f.ScreenZ), new Vector3(-f.HalfWidth, f.WindowLow, f.ScreenZ));
            foreach (float sx in new[] { -1f, 1f })
                Facing(b, new Vector3(sx, 0, 0), new Vector3(sx * f.HalfWidth, noseY, f.ScreenZ), new Vector3(sx * f.HalfWidth, noseY, f.Front), new Vector3(sx * f.HalfWidth, f.WindowLow, f.ScreenZ));
        }
        else
        {
            // Up to the windscreen's foot the front runs to the nose; above it the sides stop under the windscreen's top.
            Box(b, 0, (f.Bottom + floor) / 2f, z0, f.Front, w, floor - f.Bottom);
            Sides(b, f, floor, MathF.Min(f.ScreenLow, f.WindowLow), z0, f.Front);
            Box(b, 0, (floor + f.ScreenLow) / 2f, f.Front - Skin, f.Front, w, f.ScreenLow - floor);
            if (f.ScreenLow < f.WindowLow) Sides(b, f, f.ScreenLow, f.WindowLow, z0, f.UpperFront);
        }
        // The band between the windows and the roof, ending where the windscreen's top is.
        Box(b, 0, (f.WindowHigh + f.RoofY) / 2f, f.Rear, f.UpperFront, w, f.RoofY - f.WindowHigh);
        // Pillars between the side panes, none crowding the windscreen's corner.
        for (float z = f.Rear + 0.12f; z <= f.UpperFront - 0.9f; z += f.Pane)
            foreach (float sx in new[] { -1f, 1f })
                b.Box(new Vector3(sx * (f.HalfWidth - 0.03f), (f.WindowLow + f.WindowHigh) / 2f, z), new Vector3(0.06f, f.WindowHigh - f.WindowLow, 0.12f));
        // The rear corner pillars.
        foreach (float sx in new[] { -1f, 1f })
            b.Box(new Vector3(sx * (f.HalfWidth - 0.1f), (f.WindowLow + f.WindowHigh) / 2f, f.Rear + 0.05f), new Vector3(0.2f, f.WindowHigh - f.WindowLow, 0.1f));
        // The windscreen's corner pillars, slim and leaning with it.
        foreach (float sx in new[] { -1f, 1f }) Strut(b, new Vector3(sx * (f.HalfWidth - 0.05f), f.ScreenLow, f.ScreenZ), new Vector3(sx * (f.HalfWidth - 0.05f), f.WindowHigh, f.UpperFront), 0.1f, 0.08f);
        return b;
    }

    public static ShapeBuffer Roof(BusModel m, in BusFrame f)
    {
        var r = new ShapeBuffer();
        r.Box(new Vector3(0, (f.RoofY + m.Height) / 2f, (f.Rear + f.UpperFront) / 2f + 0.02f), new Vector3(m.Width - 0.06f, m.Height - f.RoofY, f.UpperFront - f.Rear - 0.1f));
        switch (m.Shape)
        {
            case BusShape.City:
                // The air-conditioning pod over the middle of the bus.
                r.Box(new Vector3(0, m.Height + 0.14f, f.MidZ + f.Length * 0.15f), new Vector3(m.Width * 0.72f, 0.28f, 2.8f));
                r.Box(new Vector3(0, m.Height + 0.08f, f.MidZ - f.Length * 0.3f), new Vector3(m.Width * 0.5f, 0.16f, 1.2f));
                break;
            case BusShape.Micro:
                r.Box(new Vector3(0, m.Height + 0.06f, f.MidZ), new Vector3(m.Width * 0.8f, 0.12f, f.Length * 0.6f));
                break;
            case BusShape.HighDeck:
                // A low crown along the roof and the cap over the windscreen.
                r.Box(new Vector3(0, m.Height + 0.05f, f.MidZ), new Vector3(m.Width * 0.6f, 0.1f, f.Length * 0.75f));
                break;
        }
        return r;
    }

    /// <summary>Each bus's own livery: stripes and shapes in its second colour over the painted panels.</summary>
    public static ShapeBuffer Stripes(BusModel m, in BusFrame f)
    {
        var s = new ShapeBuffer();
        float w = m.Width + 0.02f, len = f.Length + 0.02f;
        switch (m.Shape)
        {
            case BusShape.City:
                // A belt under the windows and a swoosh rising to the rear.
                s.Box(new Vector3(0, f.WindowLow - 0.22f, f.MidZ), new Vector3(w, 0.16f, len));
                s.Box(new Vector3(0, f.WindowHigh + 0.1f, f.MidZ - 0.05f), new Vector3(w, 0.07f, f.UpperFront - f.Rear));
                foreach (float sx in new[] { -1f, 1f })
                    for (int k = 0; k < 3; k++)
                    {
                        // Three slanted bars rising to the rear, all behind the rear wheel.
                        float z1 = f.RearAxle - f.ArchHalf - 0.1f - k * 0.5f;
                        Strut(s, new Vector3(sx * (f.HalfWidth + 0.01f), f.Bottom + 0.1f, z1), new Vector3(sx * (f.HalfWidth + 0.01f), f.WindowLow - 0.3f, MathF.Max(f.Rear + 0.1f, z1 - 1.4f)), 0.02f, 0.22f);
                    }
                break;
            case BusShape.Micro:
                // A dark belt round the windows, the school look.
                s.Box(new Vector3(0, f.WindowLow - 0.12f, f.MidZ - (f.Front - f.ScreenZ) / 2f), new Vector3(w, 0.2f, f.ScreenZ - f.Rear + 0.02f));
                ClearOfArches(s, f, f.Bottom + 0.16f, 0.12f, w);
                break;
            case BusShape.Coach:
                // A wave along each side: a low band that climbs over the rear wheels.
                ClearOfArches(s, f, f.Bottom + 0.32f, 0.14f, w);
                foreach (float sx in new[] { -1f, 1f })
                {
                    Strut(s, new Vector3(sx * (f.HalfWidth + 0.01f), f.Bottom + 0.32f, f.RearAxle + 1.2f), new Vector3(sx * (f.HalfWidth + 0.01f), f.WindowLow - 0.12f, f.Rear + 0.4f), 0.02f, 0.16f);
                    Strut(s, new Vector3(sx * (f.HalfWidth + 0.01f), f.WindowLow - 0.12f, f.Rear + 0.4f), new Vector3(sx * (f.HalfWidth + 0.01f), f.WindowLow - 0.12f, f.Rear + 0.02f), 0.02f, 0.16f);
                }
                break;
            case BusShape.HighDeck:
                // A silver skirt, a fine line under the windows and three blocks on the rear quarter.
                ClearOfArches(s, f, f.Bottom + 0.12f, 0.24f, w);
                s.Box(new Vector3(0, f.WindowLow - 0.12f, f.MidZ), new Vector3(w, 0.05f, len));
                for (int k = 0; k < 3; k++)
                    s.Box(new Vector3(0, f.ArchTop + 0.15f + k * 0.28f, f.Rear + 0.9f + k * 0.35f), new Vector3(w, 0.14f, 1.2f));
                break;
        }
        return s;
    }

    public static ShapeBuffer Glass(BusModel m, in BusFrame f)
    {
        var g = new ShapeBuffer();
        float sideFront = f.UpperFront - 0.05f;
        foreach (float sx in new[] { -1f, 1f })
        {
            g.Box(new Vector3(sx * f.HalfWidth, (f.WindowLow + f.WindowHigh) / 2f, (f.Rear + 0.15f + sideFront) / 2f), new Vector3(0.03f, f.WindowHigh - f.WindowLow, sideFront - f.Rear - 0.15f));
            // The quarter-light between a leaning windscreen and the upright side.
            if (f.Rake > 0.02f)
                Facing(g, new Vector3(sx, 0, 0), new Vector3(sx * f.HalfWidth, f.ScreenLow, f.UpperFront), new Vector3(sx * f.HalfWidth, f.ScreenLow, f.ScreenZ), new Vector3(sx * f.HalfWidth, f.WindowHigh, f.UpperFront));
        }
        // The windscreen, leaning from its foot to its top edge.
        float hw = f.HalfWidth - 0.06f;
        g.Quad(new Vector3(-hw, f.ScreenLow, f.ScreenZ), new Vector3(hw, f.ScreenLow, f.ScreenZ), new Vector3(hw, f.WindowHigh, f.UpperFront), new Vector3(-hw, f.WindowHigh, f.UpperFront));
        // The rear window.
        g.Box(new Vector3(0, (f.WindowLow + f.WindowHigh) / 2f + 0.15f, f.Rear + 0.02f), new Vector3(m.Width - 0.3f, (f.WindowHigh - f.WindowLow) * 0.7f, 0.06f));
        return g;
    }

    /// <summary>Bumpers, the dark wheel wells behind the arches, the skirt under the floor and the mirrors' arms.</summary>
    public static ShapeBuffer Trim(BusModel m, in BusFrame f)
    {
        var d = new ShapeBuffer();
        d.Box(new Vector3(0, f.Bottom + 0.18f, f.Front + 0.04f), new Vector3(m.Width + 0.04f, 0.4f, 0.12f));
        d.Box(new Vector3(0, f.Bottom + 0.18f, f.Rear - 0.04f), new Vector3(m.Width + 0.04f, 0.4f, 0.12f));
        d.Box(new Vector3(0, f.Bottom - 0.05f, f.MidZ), new Vector3(m.Width - 0.2f, 0.15f, f.Length - 0.4f));
        foreach (float z in new[] { f.FrontAxle, f.RearAxle })
        {
            // The wells: the wheel turns inside them, and nothing shows through to the other side.
            d.Box(new Vector3(0, (f.Bottom + f.ArchTop) / 2f, z), new Vector3(m.Width - 1.3f, f.ArchTop - f.Bottom, f.ArchHalf * 2f));
            d.Box(new Vector3(0, f.ArchTop - 0.03f, z), new Vector3(m.Width - 0.04f, 0.06f, f.ArchHalf * 2f));
        }
        foreach (float sx in new[] { -1f, 1f })
        {
            var root = new Vector3(sx * (f.HalfWidth - 0.05f), f.WindowHigh - 0.05f, f.UpperFront + 0.05f);
            var head = MirrorHead(f, sx);
            Strut(d, root, head + new Vector3(0, 0.2f, 0), 0.04f, 0.04f);
            d.Box(head + new Vector3(0, 0, -0.03f), new Vector3(0.24f, 0.42f, 0.05f));
        }
        return d;
    }

    /// <summary>The centre of a mirror's glass: out from the windscreen's corner on its arm, facing back.</summary>
    public static Vector3 MirrorHead(in BusFrame f, float side) =>
        new(side * (f.HalfWidth + 0.32f), f.WindowHigh - 0.45f, f.UpperFront + 0.45f);

    public static ShapeBuffer Headlamps(BusModel m, in BusFrame f)
    {
        var l = new ShapeBuffer();
        foreach (float sx in new[] { -1f, 1f })
        {
            l.Box(new Vector3(sx * (f.HalfWidth - 0.35f), f.Bottom + 0.55f, f.Front + 0.02f), new Vector3(0.42f, 0.16f, 0.06f));
            l.Box(new Vector3(sx * (f.HalfWidth - 0.12f), f.Bottom + 0.55f, f.Front + 0.02f), new Vector3(0.1f, 0.16f, 0.06f));
        }
        return l;
    }

    public static ShapeBuffer TailLamps(BusModel m, in BusFrame f)
    {
        var t = new ShapeBuffer();
        foreach (float sx in new[] { -1f, 1f }) t.Box(new Vector3(sx * (f.HalfWidth - 0.18f), f.Bottom + 0.85f, f.Rear - 0.02f), new Vector3(0.22f, 0.55f, 0.06f));
        return t;
    }

    /// <summary>A band along the body at a height, broken where the wheel arches are.</summary>
    private static void ClearOfArches(ShapeBuffer s, in BusFrame f, float y, float height, float width)
    {
        float[] ends = { f.Rear - 0.01f, f.RearAxle - f.ArchHalf, f.RearAxle + f.ArchHalf, f.FrontAxle - f.ArchHalf, f.FrontAxle + f.ArchHalf, f.Front + 0.01f };
        for (int i = 0; i < ends.Length; i += 2) Box(s, 0, y, ends[i], ends[i + 1], width, height);
    }

    /// <summary>How thick a panel above the floor is.</summary>
    private const float Skin = 0.08f;

    /// <summary>The two side panels between two heights and two stations.</summary>
    private static void Sides(ShapeBuffer b, in BusFrame f, float y0, float y1, float z0, float z1)
    {
        if (y1 <= y0 || z1 <= z0) return;
        foreach (float sx in new[] { -1f, 1f }) Box(b, sx * (f.HalfWidth - Skin / 2f), (y0 + y1) / 2f, z0, z1, Skin, y1 - y0);
    }

    private static void Box(ShapeBuffer b, float x, float y, float z0, float z1, float width, float height) =>
        b.Box(new Vector3(x, y, (z0 + z1) / 2f), new Vector3(width, height, z1 - z0));

    /// <summary>A bar from one point to another, of the given thickness across (x) and depth.</summary>
    internal static void Strut(ShapeBuffer b, Vector3 from, Vector3 to, float across, float depth)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var up = d / len;
        // A frame whose Y runs along the bar and whose X stays across the bus.
        var x = Vector3.UnitX - up * Vector3.Dot(Vector3.UnitX, up);
        x = x.LengthSquared() > 1e-6f ? Vector3.Normalize(x) : Vector3.UnitZ;
        var z = Vector3.Cross(x, up);
        var mid = (from + to) / 2f;
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, up.X, up.Y, up.Z, 0, z.X, z.Y, z.Z, 0, mid.X, mid.Y, mid.Z, 1);
        b.Box(m, Vector3.Zero, new Vector3(across, len, depth));
    }

    /// <summary>A flat triangle or quad through the points, turned so that it faces <paramref name="outward"/>.</summary>
    internal static void Facing(ShapeBuffer b, Vector3 outward, params Vector3[] p)
    {
        bool flip = Vector3.Dot(Vector3.Cross(p[1] - p[0], p[2] - p[0]), outward) < 0;
        if (flip) Array.Reverse(p);
        if (p.Length == 3) b.Tri(p[0], p[1], p[2]);
        else b.Quad(p[0], p[1], p[2], p[3]);
    }
}
