using System.Numerics;
using Rodovia.Platform.Rendering;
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
    /// <summary>Whether any copy lies where the sun's map may shadow it: then all are drawn with the view's kernel.</summary>
    public bool Shadowed;
    /// <summary>The upright box round every copy.</summary>
    public Vector3 BoxMin, BoxMax;
    public int Frame = -1;
    public int Reserved;

    public void Add(in DrawPlace place, int lampMask, bool shadowed)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        BoxMin = Count == 0 ? place.BoxMin : Vector3.Min(BoxMin, place.BoxMin);
        BoxMax = Count == 0 ? place.BoxMax : Vector3.Max(BoxMax, place.BoxMax);
        Transforms[Count++] = place.Model;
        LampMask |= lampMask;
        Shadowed |= shadowed;
    }
}

/// <summary>
/// The batches of a pass, kept across frames so gathering allocates nothing once they exist. The copies a lamp
/// reaches are drawn apart from the rest: a batch runs the lamps of any copy on every copy's pixels, and the traffic's
/// wheels would all pay for the one car waiting at a signal.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly Dictionary<(GameMesh, GameMaterial?, bool lit), InstanceBatch> _byKey = new();
    private readonly List<InstanceBatch> _active = new();
    private int _frame;

    public List<InstanceBatch> Active => _active;

    public void BeginFrame()
    {
        _frame++;
        _active.Clear();
    }

    /// <summary>
    /// Makes room for one more copy of a mesh with a material, so a frame showing every copy allocates nothing: among
    /// the copies no lamp reaches, and, where lamps light the pass, among those one does.
    /// </summary>
    public void Reserve(GameMesh mesh, GameMaterial? material, bool lamps)
    {
        for (int lit = 0; lit < (lamps ? 2 : 1); lit++)
        {
            var b = Get(mesh, material, lit == 1);
            b.Reserved++;
            if (b.Transforms.Length < b.Reserved) Array.Resize(ref b.Transforms, Math.Max(b.Reserved, b.Transforms.Length * 2));
        }
    }

    private InstanceBatch Get(GameMesh mesh, GameMaterial? material, bool lit)
    {
        var key = (mesh, material, lit);
        if (!_byKey.TryGetValue(key, out var b))
        {
            b = new InstanceBatch { Mesh = mesh, Material = material };
            _byKey.Add(key, b);
        }
        return b;
    }

    public void Add(GameMesh mesh, GameMaterial? material, in DrawPlace place, int lampMask, bool shadowed)
    {
        var b = Get(mesh, material, lampMask != 0);
        if (b.Frame != _frame)
        {
            b.Frame = _frame;
            b.Count = 0;
            b.LampMask = 0;
            b.Shadowed = false;
            _active.Add(b);
        }
        b.Add(place, lampMask, shadowed);
    }

    /// <summary>Forgets every batch (the scene's meshes and materials are gone).</summary>
    public void Clear()
    {
        _byKey.Clear();
        _active.Clear();
    }
}
