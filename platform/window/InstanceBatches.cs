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

    public void Add(in Matrix4x4 glModel, int lampMask)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = glModel;
        LampMask |= lampMask;
    }
}

internal static unsafe class Instancing
{
    /// <summary>An instanced draw that leaves the mesh's vertex array as it found it.</summary>
    public static void Draw(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4[] transforms, int count)
    {
        fixed (Matrix4x4* t = transforms) Raylib_cs.Raylib.DrawMeshInstanced(mesh, material, t, count);
        Raylib_cs.Rlgl.EnableVertexArray(mesh.VaoId);
        for (int i = 0; i < 4; i++) Raylib_cs.Rlgl.DisableVertexAttribute((uint)(Shaders.InstanceLocation + i));
        Raylib_cs.Rlgl.DisableVertexArray();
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

    public void Add(GameMesh mesh, GameMaterial? material, in Matrix4x4 glModel, int lampMask)
    {
        var key = (mesh, material);
        if (!_byKey.TryGetValue(key, out var b))
        {
            b = new InstanceBatch { Mesh = mesh, Material = material };
            _byKey.Add(key, b);
        }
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
