using System.Numerics;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Scenes.World;

/// <summary>
/// Collects triangles for one merged mesh: boxes, prisms, cones and ribbons, each placed by a transform.
/// Static scenery goes into a handful of these, one per material, so a whole town is a few draw calls.
/// </summary>
public sealed class ShapeBuffer
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();
    // Where each colour starts (the vertex count then); none for a buffer whose material gives the only colour.
    private readonly List<(int From, Color Colour)> _colours = new();

    public int VertexCount => _v.Count;

    public bool IsEmpty => _i.Count == 0;

    /// <summary>
    /// Shapes added from now on carry this colour in their vertices, multiplied by the material's: things of
    /// several plain colours then make one mesh and one draw. Shapes added before the first call are white.
    /// </summary>
    public void Paint(Color colour)
    {
        if (_colours.Count > 0 && _colours[^1].From == _v.Count) _colours[^1] = (_v.Count, colour);
        else _colours.Add((_v.Count, colour));
    }

    public Mesh ToMesh(string name) =>
        new(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), _colours.Count > 0 ? VertexColours() : null, null, name);

    private Color[] VertexColours()
    {
        var c = new Color[_v.Count];
        Array.Fill(c, Color.White, 0, _colours[0].From);
        for (int k = 0; k < _colours.Count; k++)
        {
            int from = _colours[k].From, to = k + 1 < _colours.Count ? _colours[k + 1].From : c.Length;
            Array.Fill(c, _colours[k].Colour, from, to - from);
        }
        return c;
    }

    /// <summary>A flat quad a-b-c-d (anticlockwise seen from the side it faces).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvC)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        int k = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int j = 0; j < 4; j++) _n.Add(n);
        _uv.Add(uvA); _uv.Add(new Vector2(uvC.X, uvA.Y)); _uv.Add(uvC); _uv.Add(new Vector2(uvA.X, uvC.Y));
        _i.Add(k); _i.Add(k + 1); _i.Add(k + 2);
        _i.Add(k); _i.Add(k + 2); _i.Add(k + 3);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Quad(a, b, c, d, Vector2.Zero, Vector2.One);

    /// <summary>A triangle a-b-c (anticlockwise seen from the side it faces).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int k = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        for (int j = 0; j < 3; j++) _n.Add(n);
        _uv.Add(Vector2.Zero); _uv.Add(Vector2.UnitX); _uv.Add(Vector2.One);
        _i.Add(k); _i.Add(k + 1); _i.Add(k + 2);
    }

    /// <summary>
    /// A ring (torus) in the local XY plane around the origin of the transform: <paramref name="radius"/> to the
    /// middle of the tube, <paramref name="tube"/> the tube's own radius. Seen from any side it reads as one ring.
    /// </summary>
    public void Torus(Matrix4x4 m, float radius, float tube, int segments = 24, int sides = 8)
    {
        int baseIndex = _v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float b = j * MathF.Tau / sides;
                var nLocal = dir * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                _v.Add(Vector3.Transform(dir * radius + nLocal * tube, m));
                _n.Add(Vector3.Normalize(Vector3.TransformNormal(nLocal, m)));
                _uv.Add(new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = baseIndex + i * row + j, b = a + row;
                _i.Add(a); _i.Add(b); _i.Add(b + 1);
                _i.Add(a); _i.Add(b + 1); _i.Add(a + 1);
            }
    }

    /// <summary>A box of the size centred at the point of the transform; texture coordinates in metres / <paramref name="uvMetres"/>.</summary>
    public void Box(Matrix4x4 m, Vector3 centre, Vector3 size, float uvMetres = 0f, bool bottom = false)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(centre + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        Vector2 U(float a, float b) => uvMetres > 0 ? new Vector2(a / uvMetres, b / uvMetres) : new Vector2(a > 0 ? 1 : 0, b > 0 ? 1 : 0);
        // Faces as seen from outside: front (+Z), back, right (+X), left, top, bottom.
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), U(0, size.Y), U(size.X, 0));
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), U(0, size.Y), U(size.X, 0));
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), U(0, size.Y), U(size.Z, 0));
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), U(0, size.Y), U(size.Z, 0));
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), U(0, 0), U(size.X, size.Z));
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), U(0, 0), U(size.X, size.Z));
    }

    public void Box(Vector3 centre, Vector3 size, float uvMetres = 0f, bool bottom = false) => Box(Matrix4x4.Identity, centre, size, uvMetres, bottom);

    /// <summary>
    /// A prism (or a cone when <paramref name="topRadius"/> is 0) along the local Y axis, from y0 to y1; without
    /// <paramref name="topCap"/> its top is left open (where it lies inside another shape).
    /// </summary>
    public void Prism(Matrix4x4 m, int sides, float radius, float topRadius, float y0, float y1, bool caps = true, bool topCap = true)
    {
        int baseIndex = _v.Count;
        float slope = (radius - topRadius) / MathF.Max(1e-3f, y1 - y0);
        for (int s = 0; s <= sides; s++)
        {
            float a = s * MathF.Tau / sides;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            var nLocal = Vector3.Normalize(new Vector3(c, slope, sn));
            var n = Vector3.Normalize(Vector3.TransformNormal(nLocal, m));
            _v.Add(Vector3.Transform(new Vector3(c * radius, y0, sn * radius), m)); _n.Add(n); _uv.Add(new Vector2(s / (float)sides, 1));
            _v.Add(Vector3.Transform(new Vector3(c * topRadius, y1, sn * topRadius), m)); _n.Add(n); _uv.Add(new Vector2(s / (float)sides, 0));
        }
        for (int s = 0; s < sides; s++)
        {
            int a = baseIndex + s * 2;
            _i.Add(a); _i.Add(a + 1); _i.Add(a + 3);
            _i.Add(a); _i.Add(a + 3); _i.Add(a + 2);
        }
        if (!caps) return;
        if (topCap) Cap(m, sides, topRadius, y1, up: true);
        Cap(m, sides, radius, y0, up: false);
    }

    private void Cap(Matrix4x4 m, int sides, float r, float y, bool up)
    {
        if (r <= 0f) return;
        var n = Vector3.Normalize(Vector3.TransformNormal(up ? Vector3.UnitY : -Vector3.UnitY, m));
        int centre = _v.Count;
        _v.Add(Vector3.Transform(new Vector3(0, y, 0), m)); _n.Add(n); _uv.Add(new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= sides; s++)
        {
            float a = s * MathF.Tau / sides;
            _v.Add(Vector3.Transform(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), m)); _n.Add(n);
            _uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < sides; s++)
        {
            if (up) { _i.Add(centre); _i.Add(centre + s + 2); _i.Add(centre + s + 1); }
            else { _i.Add(centre); _i.Add(centre + s + 1); _i.Add(centre + s + 2); }
        }
    }

    /// <summary>A cylinder lying along the local X axis (a wheel), centred at the origin of the transform.</summary>
    public void Wheel(Matrix4x4 m, int sides, float radius, float width)
    {
        var toX = Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * m;
        Prism(toX, sides, radius, radius, -width / 2f, width / 2f);
    }

    /// <summary>
    /// A flat strip along a path between two side offsets, from distance s0 to s1, at a height; texture
    /// coordinates run along the strip in metres / <paramref name="uvMetres"/>.
    /// </summary>
    public void Ribbon(RoadPath path, float s0, float s1, float left, float right, float y, float step = 4f, float uvMetres = 8f)
    {
        if (s1 <= s0) return;
        var stations = path.Stations(s0, s1, step);
        Ribbon(path, stations, 0, stations.Count - 1, left, right, y, uvMetres);
    }

    /// <summary>The piece of a strip between two of its stations (by index, both included), for strips cut into tiles.</summary>
    public void Ribbon(RoadPath path, List<float> stations, int first, int last, float left, float right, float y, float uvMetres)
    {
        int baseIndex = _v.Count;
        float width = right - left;
        for (int k = first; k <= last; k++)
        {
            float s = stations[k];
            var p = path.Sample(s);
            _v.Add(p.Side(left, y)); _n.Add(Vector3.UnitY); _uv.Add(new Vector2(0, s / uvMetres));
            _v.Add(p.Side(right, y)); _n.Add(Vector3.UnitY); _uv.Add(new Vector2(width / uvMetres, s / uvMetres));
        }
        for (int k = 0; k < last - first; k++)
        {
            int a = baseIndex + k * 2;
            // Seen from above with +X right and +Z forward, left-to-right then forward is anticlockwise when the
            // triangle order is a, a+2, a+1.
            _i.Add(a); _i.Add(a + 2); _i.Add(a + 1);
            _i.Add(a + 1); _i.Add(a + 2); _i.Add(a + 3);
        }
    }
}
