using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Scenes.World;

/// <summary>
/// Merged scenery cut into square tiles, one mesh per tile and material: few draw calls, and the renderer's
/// view and shadow culling can still skip the tiles out of sight.
/// </summary>
public sealed class TiledShapes
{
    private readonly float _size;
    private readonly Dictionary<(int, int), ShapeBuffer> _tiles = new();

    public TiledShapes(float tileSize = 300f) => _size = tileSize;

    private (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / _size), (int)MathF.Floor(p.Z / _size));

    /// <summary>Whether nothing was added to any tile.</summary>
    public bool IsEmpty => _tiles.Count == 0;

    /// <summary>The buffer of the tile that holds the point.</summary>
    public ShapeBuffer At(Vector3 p) => Buffer(Key(p));

    /// <summary>
    /// A strip along a path (see <see cref="ShapeBuffer.Ribbon(RoadPath, float, float, float, float, float, float, float)"/>),
    /// cut where it passes from one tile into the next. The pieces share their end stations, so the strip is
    /// the same triangles as when built whole.
    /// </summary>
    public void Ribbon(RoadPath path, float s0, float s1, float left, float right, float y, float step = 4f, float uvMetres = 8f)
    {
        if (s1 <= s0) return;
        var stations = path.Stations(s0, s1, step);
        int first = 0;
        var tile = Key(path.Sample((stations[0] + stations[1]) / 2f).Position);
        for (int k = 1; k < stations.Count - 1; k++)
        {
            // Each segment belongs to the tile of its middle; a piece ends where the next segment changes tile.
            var next = Key(path.Sample((stations[k] + stations[k + 1]) / 2f).Position);
            if (next == tile) continue;
            Buffer(tile).Ribbon(path, stations, first, k, left, right, y, uvMetres);
            first = k;
            tile = next;
        }
        Buffer(tile).Ribbon(path, stations, first, stations.Count - 1, left, right, y, uvMetres);
    }

    /// <summary>
    /// A flat rectangle between two corners [x, z] at a height, cut at the tiles' edges; its texture repeats every
    /// <paramref name="uvMetres"/> metres each way from the first corner, across the cuts as over the whole.
    /// </summary>
    public void Flat(Vector2 min, Vector2 max, float y, float uvMetres = 6f)
    {
        for (float x0 = min.X; x0 < max.X;)
        {
            float x1 = MathF.Min(max.X, (MathF.Floor(x0 / _size) + 1f) * _size);
            for (float z0 = min.Y; z0 < max.Y;)
            {
                float z1 = MathF.Min(max.Y, (MathF.Floor(z0 / _size) + 1f) * _size);
                // Corners in the order that makes the face look up; the quad's first texture coordinate follows z.
                var b = Buffer(Key(new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f)));
                var from = (new Vector2(x0, z0) - min) / uvMetres;
                var to = (new Vector2(x1, z1) - min) / uvMetres;
                b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0),
                    new Vector2(from.Y, from.X), new Vector2(to.Y, to.X));
                z0 = z1;
            }
            x0 = x1;
        }
    }

    /// <summary>Dashes along a path: <paramref name="dash"/> metres painted, then a gap, between two distances.</summary>
    public void Dashes(RoadPath path, float s0, float s1, float offset, float width, float dash, float gap, float y)
    {
        for (float s = s0; s < s1; s += dash + gap)
            Ribbon(path, s, MathF.Min(s + dash, s1), offset - width / 2f, offset + width / 2f, y, step: 2f, uvMetres: 1f);
    }

    private ShapeBuffer Buffer((int, int) key)
    {
        if (!_tiles.TryGetValue(key, out var b)) _tiles[key] = b = new ShapeBuffer();
        return b;
    }

    /// <summary>One object per tile under a group object; flat things on the ground need cast no shadow.</summary>
    public void Build(Engine e, SceneObject parent, string name, Material material, bool castShadows = true, bool ground = false)
    {
        var group = e.CreateObject(name, parent);
        foreach (var ((x, z), b) in _tiles.OrderBy(t => t.Key))
            HighwayScenery.Add(e, group, $"{name}_{x}_{z}", b, material, castShadows, ground);
    }
}
