using System.Numerics;
using GameMaterial = Rodovia.Platform.Rendering.Material;
using GameMesh = Rodovia.Platform.Rendering.Mesh;

namespace Rodovia.Platform.Window;

/// <summary>Copies of one mesh with one material, gathered during a frame and drawn in one instanced call.</summary>
internal sealed class InstanceBatch
{
    public required GameMesh Mesh;
    public GameMaterial? Material;
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;
    public int LampMask;
    public int Frame = -1;
    public int Reserved;

    public void Add(in Matrix4x4 glModel, int lampMask)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = glModel;
        LampMask |= lampMask;
    }
}

/// <summary>The batches of a pass, kept across frames so gathering allocates nothing once they exist.</summary>
internal sealed class InstanceBatches
{
    private readonly Dictionary<(GameMesh, GameMaterial?), InstanceBatch> _byKey = new();
    private readonly List<InstanceBatch> _active = new();
    private int _frame;

    public List<InstanceBatch> Active => _active;

    public void BeginFrame()
    {
        _frame++;
        _active.Clear();
    }

    /// <summary>Makes room for one more copy of a mesh with a material, so a frame showing every copy allocates nothing.</summary>
    public void Reserve(GameMesh mesh, GameMaterial? material)
    {
        var b = Get(mesh, material);
        b.Reserved++;
        if (b.Transforms.Length < b.Reserved) Array.Resize(ref b.Transforms, Math.Max(b.Reserved, b.Transforms.Length * 2));
    }

    private InstanceBatch Get(GameMesh mesh, GameMaterial? material)
    {
        var key = (mesh, material);
        if (!_byKey.TryGetValue(key, out var b))
        {
            b = new InstanceBatch { Mesh = mesh, Material = material };
            _byKey.Add(key, b);
        }
        return b;
    }

    public void Add(GameMesh mesh, GameMaterial? material, in Matrix4x4 glModel, int lampMask)
    {
        var b = Get(mesh, material);
        if (b.Frame != _frame)
        {
            b.Frame = _frame;
            b.Count = 0;
            b.LampMask = 0;
            _active.Add(b);
        }
        b.Add(glModel, lampMask);
    }

    /// <summary>Forgets every batch (the scene's meshes and materials are gone).</summary>
    public void Clear()
    {
        _byKey.Clear();
        _active.Clear();
    }
}
