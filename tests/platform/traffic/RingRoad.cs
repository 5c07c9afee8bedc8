using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

/// <summary>
/// A closed dual carriageway for long runs: two lanes each way round a rounded rectangle, four sections per
/// direction, a traffic light on the first section of each direction, and on one direction a bus-only bay that
/// forks off the right lane and merges back.
/// </summary>
internal sealed class RingRoad
{
    public const float GreenSeconds = 20f, RedSeconds = 15f;

    public RingRoad(Engine engine)
    {
        Network = new TrafficNetwork();
        LightA = engine.CreateObject("Light A");
        LightB = engine.CreateObject("Light B");
        var centre = RoundedRectangle(300f, 200f, 40f, 8);
        BuildDirection(centre, LightA, withBay: true);
        var other = Offset(centre, -9f); // the other carriageway, beyond a median to the left
        other.Reverse();
        BuildDirection(other, LightB, withBay: false);
    }

    public TrafficNetwork Network { get; }
    public SceneObject LightA { get; }
    public SceneObject LightB { get; }
    public Lane? Bay { get; private set; }

    /// <summary>The right lanes of the first direction, section by section.</summary>
    public Lane[] RightLanesA { get; } = new Lane[4];

    /// <summary>Sets the lights for a time: A starts green, B is half a cycle later.</summary>
    public void SetLights(double time)
    {
        const double cycle = GreenSeconds + RedSeconds;
        LightA.Tag = time % cycle < GreenSeconds ? "Semaforo" : "AI";
        LightB.Tag = (time + cycle / 2) % cycle < GreenSeconds ? "Semaforo" : "AI";
    }

    private void BuildDirection(List<Vector3> centre, SceneObject light, bool withBay)
    {
        int n = centre.Count;
        int[] cuts = { 0, n / 4, n / 2, 3 * n / 4, n };
        var rightLoop = Offset(centre, 1.75f);
        var leftLoop = Offset(centre, -1.75f);
        var lanes = new Lane[4, 2];
        for (int sec = 0; sec < 4; sec++)
        {
            var right = Network.AddLane(Section(rightLoop, cuts[sec], cuts[sec + 1]), 25f);
            var left = Network.AddLane(Section(leftLoop, cuts[sec], cuts[sec + 1]), 25f);
            Network.AllowLaneChange(left, right);
            lanes[sec, 0] = right;
            lanes[sec, 1] = left;
            if (withBay) RightLanesA[sec] = right;
            if (withBay && sec == 2)
            {
                Bay = Network.AddLane(Bulge(Section(rightLoop, cuts[sec], cuts[sec + 1]), 4.5f, 40f), 14f);
                Bay.Admits = VehicleKinds.Bus;
            }
        }
        for (int sec = 0; sec < 4; sec++)
            for (int j = 0; j < 2; j++) Network.Connect(lanes[sec, j], lanes[(sec + 1) % 4, j]);
        if (withBay)
        {
            Network.Connect(lanes[1, 0], Bay!);
            Network.Connect(Bay!, lanes[3, 0]);
        }
        for (int j = 0; j < 2; j++) Network.AddStopLine(lanes[0, j], lanes[0, j].Length * 0.5f, light);
    }

    private static List<Vector3> Section(List<Vector3> loop, int from, int to)
    {
        var pts = loop.GetRange(from, to - from);
        pts.Add(loop[to % loop.Count]);
        return pts;
    }

    /// <summary>Points of a rounded rectangle, anticlockwise seen from above, subdivided into 50 m steps on the straights.</summary>
    private static List<Vector3> RoundedRectangle(float hx, float hz, float r, int arcSteps)
    {
        var pts = new List<Vector3>();
        (float cx, float cz, float a0)[] corners = { (hx - r, -hz + r, -90f), (hx - r, hz - r, 0f), (-hx + r, hz - r, 90f), (-hx + r, -hz + r, 180f) };
        for (int c = 0; c < 4; c++)
        {
            var (cx, cz, a0) = corners[c];
            for (int k = 0; k <= arcSteps; k++)
            {
                float a = (a0 + 90f * k / arcSteps) * MathF.PI / 180f;
                pts.Add(new Vector3(cx + r * MathF.Cos(a), 0, cz + r * MathF.Sin(a)));
            }
            var next = corners[(c + 1) % 4];
            float b = (next.a0) * MathF.PI / 180f;
            var from = pts[^1];
            var to = new Vector3(next.cx + r * MathF.Cos(b), 0, next.cz + r * MathF.Sin(b));
            int steps = (int)(Vector3.Distance(from, to) / 50f);
            for (int k = 1; k < steps; k++) pts.Add(Vector3.Lerp(from, to, k / (float)steps));
        }
        return pts;
    }

    /// <summary>A closed loop of points moved sideways (to the right of travel for a positive offset), mitred at the points.</summary>
    public static List<Vector3> Offset(List<Vector3> loop, float offset)
    {
        int n = loop.Count;
        var result = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
        {
            var prev = loop[i] - loop[(i + n - 1) % n];
            var next = loop[(i + 1) % n] - loop[i];
            var n1 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(prev)));
            var n2 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(next)));
            var m = Vector3.Normalize(n1 + n2);
            result.Add(loop[i] + m * (offset / Vector3.Dot(m, n1)));
        }
        return result;
    }

    /// <summary>The polyline pushed out to the right by up to <paramref name="width"/>, ramping over <paramref name="ramp"/> metres at each end.</summary>
    private static List<Vector3> Bulge(List<Vector3> pts, float width, float ramp)
    {
        float total = 0f;
        for (int i = 1; i < pts.Count; i++) total += Vector3.Distance(pts[i - 1], pts[i]);
        var fine = new List<Vector3>();
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            int steps = Math.Max(1, (int)(Vector3.Distance(pts[i], pts[i + 1]) / 10f));
            for (int k = 0; k < steps; k++) fine.Add(Vector3.Lerp(pts[i], pts[i + 1], k / (float)steps));
        }
        fine.Add(pts[^1]);
        var result = new List<Vector3>(fine.Count);
        float s = 0f;
        for (int i = 0; i < fine.Count; i++)
        {
            if (i > 0) s += Vector3.Distance(fine[i - 1], fine[i]);
            var dir = Vector3.Normalize(i + 1 < fine.Count ? fine[i + 1] - fine[i] : fine[i] - fine[i - 1]);
            var right = Vector3.Cross(Vector3.UnitY, dir);
            float w = width * Math.Clamp(MathF.Min(s, total - s) / ramp, 0f, 1f);
            result.Add(fine[i] + right * w);
        }
        return result;
    }
}
