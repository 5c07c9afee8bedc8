using System.Numerics;
using Rodovia.Platform.Rendering;
using GameColor = Rodovia.Platform.Maths.Color;
using GameMaterial = Rodovia.Platform.Rendering.Material;

namespace Rodovia.Platform.Window;

/// <summary>
/// The lit variants' first draws, made while the scene loads: the software rasteriser turns a program into machine
/// code the first time it draws with it under a given state (target, blending, textures), which takes tens of
/// milliseconds; each prepared variant draws a triangle of no size with each of its materials in the view's real
/// state, so driving never waits for it.
/// </summary>
internal sealed partial class SceneRenderer
{
    private bool _warmPending;
    private readonly List<GameMaterial> _warmMaterials = new();
    private readonly HashSet<GameMaterial> _warmSeen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameMaterial> _warmInstanced = new(ReferenceEqualityComparer.Instance);

    // A triangle of no size in each vertex layout the meshes come in (with vertex colours and without).
    private static readonly Mesh WarmPlain = Point(colors: false), WarmColored = Point(colors: true);
    private readonly Matrix4x4[] _warmTransforms = { Matrix4x4.Identity };

    private static Mesh Point(bool colors) => new(new Vector3[3], new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new Vector2[3],
        new[] { 0, 1, 2 }, colors ? new GameColor[] { GameColor.White, GameColor.White, GameColor.White } : null, null, "warm-up");

    /// <summary>How long the last warm-up of the lit variants took.</summary>
    public double LastWarmUpMilliseconds { get; private set; }

    /// <summary>Notes the scene's materials for the warm-up (from the renderers of its upload).</summary>
    private void NoteWarmMaterials()
    {
        _warmMaterials.Clear();
        _warmSeen.Clear();
        _warmInstanced.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Mesh == null) continue;
            if (Instanceable(r, out var only) && only != null) _warmInstanced.Add(only);
            var mats = r.DrawnMaterials;
            for (int m = 0; m < Math.Max(1, mats.Length); m++)
            {
                var mat = mats.Length == 0 ? _defaultMaterial : mats[m];
                if (_warmSeen.Add(mat)) _warmMaterials.Add(mat);
            }
        }
        _warmPending = true;
    }

    /// <summary>
    /// Draws with every variant prepared for the scene's materials, in the state the view draws them: opaque ones
    /// now (blending off), the transparent ones when <paramref name="transparent"/>.
    /// </summary>
    private void WarmUp(bool transparent)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var q = _engine.Quality.Current;
        int kernel = KernelOf(q);
        var plain = _meshes.Get(WarmPlain).SubMeshes[0][0];
        var colored = _meshes.Get(WarmColored).SubMeshes[0][0];
        for (int i = 0; i < _warmMaterials.Count; i++)
        {
            var mat = _warmMaterials[i];
            if (mat.Transparent != transparent) continue;
            bool instanced = !transparent && _warmInstanced.Contains(mat);
            foreach (int slots in LitVariant.Slots)
            {
                if (slots > LitVariant.SlotsFor(q.MaxLamps)) break;
                int mask = (1 << slots) - 1;
                for (int k = 0; k < (kernel == 0 ? 1 : 2); k++)
                {
                    foreach (var v in LitVariant.FormsOf(mat, k == 0 ? 0 : kernel, slots))
                    {
                        ApplyVariant(v, mat, GameColor.Black, mask, ref _material, instanced: false);
                        Gpu.Mesh(plain, _material, Matrix4x4.Identity);
                        Gpu.Mesh(colored, _material, Matrix4x4.Identity);
                        if (!instanced) continue;
                        ApplyVariant(v, mat, GameColor.Black, mask, ref _materialInstanced, instanced: true);
                        Gpu.MeshInstanced(plain, _materialInstanced, _warmTransforms, 1);
                        Gpu.MeshInstanced(colored, _materialInstanced, _warmTransforms, 1);
                    }
                }
            }
        }
        // The next draws send their lamps again: the warm-up's masks are not theirs.
        _lit.Frame.Stamp++;
        LastWarmUpMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
