using System.Numerics;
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

    /// <summary>How far forward the windscreen is at a height (it leans back from its foot).</summary>
    private static float ScreenZAt(in BusFrame f, float y)
    {
        float t = Math.Clamp((y - f.ScreenLow) / MathF.Max(0.01f, f.WindowHigh - f.ScreenLow), 0f, 1f);
        return f.ScreenZ - f.Rake * t;
    }

    private static void Wall(ShapeBuffer b, Vector3 inward, float x, float y0, float y1, float z0, float z1) =>
        BusBody.Facing(b, inward, new Vector3(x, y0, z0), new Vector3(x, y0, z1), new Vector3(x, y1, z1), new Vector3(x, y1, z0));
}
