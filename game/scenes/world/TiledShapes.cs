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

    /// <summary>The buffer of the tile that holds the point.</summary>
    public ShapeBuffer At(Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / _size), (int)MathF.Floor(p.Z / _size));
        if (!_tiles.TryGetValue(key, out var b)) _tiles[key] = b = new ShapeBuffer();
        return b;
    }

    /// <summary>One object per tile under a group object.</summary>
    public void Build(Engine e, SceneObject parent, string name, Material material)
    {
        var group = e.CreateObject(name, parent);
        foreach (var ((x, z), b) in _tiles.OrderBy(t => t.Key))
            HighwayScenery.Add(e, group, $"{name}_{x}_{z}", b, material);
    }
}
