using System.Numerics;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes.Prefabs;

/// <summary>
/// The inside of a bus: the lining that faces inwards (so the walls and the ceiling stand round a driver or a
/// passenger instead of the sky), the seats, the dashboard with the driver's binnacle, and the steering wheel.
/// </summary>
internal static class BusInterior
{
    public const float Floor = 0.95f;

    /// <summary>Wall and ceiling lining, seen from inside only.</summary>
    public static ShapeBuffer Lining(BusModel m, in BusFrame f)
    {
        var b = new ShapeBuffer();
        // Just inside the side panels' skin.
        float x = f.HalfWidth - 0.09f, back = f.Rear + 0.1f, front = f.UpperFront - 0.02f;
        foreach (float sx in new[] { -1f, 1f })
        {
            var inward = new Vector3(-sx, 0, 0);
            float lowFront = m.Shape == BusShape.Micro ? f.ScreenZ - 0.05f : front;
            Wall(b, inward, sx * x, Floor, f.WindowLow, back, lowFront);
            Wall(b, inward, sx * x, f.WindowHigh, f.RoofY, back, front);
        }
        BusBody.Facing(b, -Vector3.UnitY, new Vector3(-x, f.RoofY, back), new Vector3(x, f.RoofY, back), new Vector3(x, f.RoofY, front), new Vector3(-x, f.RoofY, front));
        // Over the windscreen, and the rear wall under and over its window.
        BusBody.Facing(b, -Vector3.UnitZ, new Vector3(-x, f.WindowHigh, front), new Vector3(x, f.WindowHigh, front), new Vector3(x, f.RoofY, front), new Vector3(-x, f.RoofY, front));
        float rearLow = (f.WindowLow + f.WindowHigh) / 2f + 0.15f - (f.WindowHigh - f.WindowLow) * 0.35f;
        float rearHigh = rearLow + (f.WindowHigh - f.WindowLow) * 0.7f;
        BusBody.Facing(b, Vector3.UnitZ, new Vector3(-x, Floor, back), new Vector3(x, Floor, back), new Vector3(x, rearLow, back), new Vector3(-x, rearLow, back));
        BusBody.Facing(b, Vector3.UnitZ, new Vector3(-x, rearHigh, back), new Vector3(x, rearHigh, back), new Vector3(x, f.RoofY, back), new Vector3(-x, f.RoofY, back));
        return b;
    }

    public static ShapeBuffer Seats(BusModel m, in BusFrame f)
    {
        var s = new ShapeBuffer();
        s.Box(new Vector3(0, Floor, f.MidZ), new Vector3(m.Width - 0.2f, 0.08f, f.Length - 0.4f));
        float pitch = m.Shape is BusShape.Coach or BusShape.HighDeck ? 0.95f : 0.85f;
        for (float z = f.Rear + 1.2f; z < f.CabZ - 1.2f; z += pitch)
            foreach (float sx in new[] { -0.75f, -0.3f, 0.3f, 0.75f })
            {
                s.Box(new Vector3(sx * (m.Width / 2.5f), Floor + 0.4f, z), new Vector3(0.42f, 0.12f, 0.42f));
                s.Box(new Vector3(sx * (m.Width / 2.5f), Floor + 0.75f, z - 0.2f), new Vector3(0.42f, 0.6f, 0.08f));
            }
        // The driver's seat.
        s.Box(new Vector3(f.DriverX, Floor + 0.35f, f.CabZ - 0.35f), new Vector3(0.5f, 0.12f, 0.5f));
        s.Box(new Vector3(f.DriverX, Floor + 0.75f, f.CabZ - 0.62f), new Vector3(0.5f, 0.7f, 0.1f));
        return s;
    }

    /// <summary>The dashboard across the front, higher in front of the driver, kept clear of the windscreen.</summary>
    public static ShapeBuffer Dashboard(BusModel m, in BusFrame f)
    {
        var d = new ShapeBuffer();
        float top = 1.52f;
        float front = ScreenZAt(f, top) - 0.06f, back = f.CabZ + 0.42f;
        float shelfTop = 1.3f, shelfFront = ScreenZAt(f, shelfTop) - 0.06f;
        d.Box(new Vector3(0, (Floor + shelfTop) / 2f, (back + 0.15f + shelfFront) / 2f), new Vector3(m.Width - 0.12f, shelfTop - Floor, shelfFront - back - 0.15f));
        float left = -f.HalfWidth + 0.06f, right = f.DriverX + 0.55f;
        d.Box(new Vector3((left + right) / 2f, (Floor + top) / 2f, (back + front) / 2f), new Vector3(right - left, top - Floor, front - back));
        return d;
    }

    /// <summary>A ring with three spokes and a hub in the local XY plane: the wheel turns about its own Z.</summary>
    public static ShapeBuffer SteeringWheel()
    {
        var w = new ShapeBuffer();
        const float r = 0.22f;
        w.Torus(Matrix4x4.Identity, r, 0.022f, 28, 8);
        foreach (float deg in new[] { 0f, 180f, 270f })
        {
            float a = deg * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            BusBody.Strut(w, dir * 0.05f, dir * (r - 0.01f), 0.03f, 0.018f);
        }
        w.Prism(Matrix4x4.CreateRotationX(MathF.PI / 2f), 14, 0.065f, 0.065f, -0.025f, 0.025f);
        return w;
    }

    /// <summary>Top of the speedometer's scale, km/h.</summary>
    public const int DialTopKmh = 140;

    /// <summary>Where the needle rests, degrees about the dial's Z (down and to the left).</summary>
    public const float NeedleRestDegrees = 130f;

    /// <summary>Needle turn per km/h: the scale sweeps 260°, from down-left over the top to down-right.</summary>
    public const float DialDegreesPerKmh = -260f / DialTopKmh;

    /// <summary>The speedometer's face in the dial's XY plane, just in front of its disc, facing the driver.</summary>
    public static ShapeBuffer DialFace(float radius, float z)
    {
        var b = new ShapeBuffer();
        // Anticlockwise seen from -Z, the driver's side; the texture's first row at the top.
        b.Quad(new Vector3(-radius, radius, z), new Vector3(radius, radius, z), new Vector3(radius, -radius, z), new Vector3(-radius, -radius, z),
            Vector2.Zero, Vector2.One);
        return b;
    }

    /// <summary>
    /// The speedometer's face: a ring, ticks every 10 km/h (longer every 20) and the figures every 40 along the
    /// needle's sweep, light on a dark face, lit from behind so it reads by night as by day.
    /// </summary>
    public static Texture SpeedoFace(int size = 256)
    {
        var t = new Texture(size, size, mipmaps: true) { Name = "Mostrador", Repeat = false };
        var face = new Color(0.04f, 0.04f, 0.05f);
        var ink = new Color(0.95f, 0.95f, 0.9f);
        var red = new Color(0.95f, 0.25f, 0.15f);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length() / r;
                t.SetPixel(x, y, d > 0.9f && d < 0.96f ? ink : face);
            }
        for (int v = 0; v <= DialTopKmh; v += 10)
        {
            var dir = Direction(v);
            bool major = v % 20 == 0;
            var colour = v > 100 ? red : ink;
            for (float k = major ? 0.68f : 0.76f; k <= 0.88f; k += 0.5f / r)
                for (float w = -1.5f; w <= 1.5f; w += 0.5f)
                {
                    var across = new Vector2(-dir.Y, dir.X) * (major ? w : w * 0.6f);
                    Put(t, r + dir.X * k * r + across.X, r + dir.Y * k * r + across.Y, colour);
                }
            // Figures large enough to read from the seat, so every 40.
            if (v % 40 != 0) continue;
            string text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int scale = size / 64;
            int wide = PixelFont.Width(text) * scale, high = 7 * scale;
            var at = new Vector2(r, r) + dir * 0.46f * r;
            PixelFont.Draw(t, text, (int)MathF.Round(at.X - wide / 2f), (int)MathF.Round(at.Y - high / 2f), scale, colour);
        }
        t.Apply();
        return t;

        // The needle at a speed points along the dial's Z-turned Y axis; on the face, with x to the right and rows
        // downwards, that is (-sin, -cos) of its angle.
        static Vector2 Direction(int kmh)
        {
            float a = (NeedleRestDegrees + DialDegreesPerKmh * kmh) * MathX.Deg2Rad;
            return new Vector2(-MathF.Sin(a), -MathF.Cos(a));
        }

        static void Put(Texture t, float x, float y, Color c)
        {
            int px = (int)x, py = (int)y;
            if (px >= 0 && py >= 0 && px < t.Width && py < t.Height) t.SetPixel(px, py, c);
        }
    }

    /// <summary>How far forward the windscreen is at a height (it leans back from its foot).</summary>
    private static float ScreenZAt(in BusFrame f, float y)
    {
        float t = Math.Clamp((y - f.ScreenLow) / MathF.Max(0.01f, f.WindowHigh - f.ScreenLow), 0f, 1f);
        return f.ScreenZ - f.Rake * t;
    }

    private static void Wall(ShapeBuffer b, Vector3 inward, float x, float y0, float y1, float z0, float z1) =>
        BusBody.Facing(b, inward, new Vector3(x, y0, z0), new Vector3(x, y0, z1), new Vector3(x, y1, z1), new Vector3(x, y1, z0));
}
