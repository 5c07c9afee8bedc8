using System.Numerics;
using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// The boxes of scenery a trailing camera must not enter (canopies, the terminal, buildings), registered by the
/// pieces that build them. They stand still, so each keeps the matrix into its own frame from when it was added.
/// </summary>
public sealed class CameraBlockers : Component
{
    private readonly List<(Matrix4x4 ToBox, Vector3 Half, Vector3 Centre, float Radius)> _boxes = new();

    /// <summary>How many boxes there are.</summary>
    public int Count => _boxes.Count;

    /// <summary>The blockers of a scene, made on first use.</summary>
    public static CameraBlockers Of(Engine e) =>
        e.FindComponent<CameraBlockers>() ?? e.CreateObject("BloqueiosCamera").AddComponent<CameraBlockers>();

    /// <summary>Adds a box given in <paramref name="owner"/>'s frame (centre and full size) as it stands now.</summary>
    public static void Add(Engine e, SceneObject owner, Vector3 centre, Vector3 size) =>
        Of(e).AddBox(Matrix4x4.CreateTranslation(centre) * owner.Transform.LocalToWorld, size);

    /// <summary>Adds a box: its frame (centre at the origin) into the world, and its full size.</summary>
    public void AddBox(Matrix4x4 boxToWorld, Vector3 size)
    {
        if (!Matrix4x4.Invert(boxToWorld, out var toBox)) throw new ArgumentException("a camera blocker needs an invertible frame", nameof(boxToWorld));
        // A sphere around the box, to pass over far boxes without the box test.
        float scale = MathF.Max(new Vector3(boxToWorld.M11, boxToWorld.M12, boxToWorld.M13).Length(),
            MathF.Max(new Vector3(boxToWorld.M21, boxToWorld.M22, boxToWorld.M23).Length(), new Vector3(boxToWorld.M31, boxToWorld.M32, boxToWorld.M33).Length()));
        _boxes.Add((toBox, size * 0.5f, boxToWorld.Translation, (size * 0.5f).Length() * scale));
    }

    /// <summary>Whether a point lies inside any box (grown by <paramref name="margin"/>).</summary>
    public bool Inside(Vector3 p, float margin = 0f)
    {
        for (int i = 0; i < _boxes.Count; i++)
        {
            var (toBox, half, _, _) = _boxes[i];
            var q = Vector3.Abs(Vector3.Transform(p, toBox));
            var h = half + new Vector3(margin);
            if (q.X < h.X && q.Y < h.Y && q.Z < h.Z) return true;
        }
        return false;
    }

    /// <summary>
    /// The point on the way from <paramref name="from"/> to <paramref name="to"/> just before the first box it enters
    /// (kept <paramref name="margin"/> metres in front of it), or <paramref name="to"/> when it enters none. Boxes the
    /// way starts inside are passed over: the bus under a canopy still gets its camera.
    /// </summary>
    public Vector3 Clear(Vector3 from, Vector3 to, float margin)
    {
        float length = Vector3.Distance(from, to);
        if (length < 1e-4f) return to;
        float first = 1f;
        var mid = (from + to) * 0.5f;
        for (int i = 0; i < _boxes.Count; i++)
        {
            var (toBox, half, centre, radius) = _boxes[i];
            float reach = radius + margin + length * 0.5f;
            if (Vector3.DistanceSquared(centre, mid) > reach * reach) continue;
            var a = Vector3.Transform(from, toBox);
            var b = Vector3.Transform(to, toBox);
            var h = half + new Vector3(margin);
            if (Enters(a, b - a, h, out float t) && t < first) first = t;
        }
        return first >= 1f ? to : Vector3.Lerp(from, to, first);
    }

    // Slab test of the segment a + d·t, t in [0, 1], against the box |x| < h; the entry t, when it starts outside.
    private static bool Enters(Vector3 a, Vector3 d, Vector3 h, out float tEnter)
    {
        tEnter = 0f;
        float tExit = 1f;
        for (int k = 0; k < 3; k++)
        {
            float o = a[k], v = d[k], e = h[k];
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o <= -e || o >= e) return false;
                continue;
            }
            float t0 = (-e - o) / v, t1 = (e - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter) tEnter = t0;
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        // Starting inside (entry at 0 with the start within the box) is no entry.
        return tEnter > 0f || !(MathF.Abs(a.X) < h.X && MathF.Abs(a.Y) < h.Y && MathF.Abs(a.Z) < h.Z);
    }
}
