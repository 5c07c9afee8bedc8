using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Window;

/// <summary>
/// The mirrors' rear views: each mirror's view of the scene, drawn every few frames into a small image of its own
/// that is shown in place of its glass texture. The views are cheap: no shadows, the mirror's short draw
/// distance, opaque surfaces and the sky only.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private readonly List<MirrorView> _mirrors = new();
    private readonly ComponentSet<MirrorView> _mirrorSet = new();
    private readonly Dictionary<MirrorView, RenderTexture2D> _mirrorTargets = new(ReferenceEqualityComparer.Instance);
    private int _mirrorFrame;

    /// <summary>Mirror views drawn since the window opened.</summary>
    public int MirrorRedraws { get; private set; }

    private void DrawMirrors(int level, in QualityLevel q, in SkyState sky, Vector3 sunDir)
    {
        _mirrorSet.Fill(_engine, _mirrors);
        if (_mirrors.Count == 0) return;
        _mirrorFrame++;
        for (int i = 0; i < _mirrors.Count; i++)
        {
            var m = _mirrors[i];
            if (!m.DrawsAt(level))
            {
                _textures.Withdraw(m.Glass);
                continue;
            }
            bool fresh = !_mirrorTargets.TryGetValue(m, out var target);
            if (fresh)
            {
                target = Raylib.LoadRenderTexture(Math.Max(8, m.Width), Math.Max(8, m.Height));
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp); // the glass's edges show the view's, not the far side's
                _mirrorTargets.Add(m, target);
            }
            _textures.Show(m.Glass, target.Texture);
            // Staggered: with two mirrors every third frame, one draws in one frame, the other in the next.
            if (!fresh && (_mirrorFrame + i) % Math.Max(1, m.Interval) != 0) continue;
            DrawMirror(m, target, q, sky, sunDir);
            m.Redraws++;
            MirrorRedraws++;
        }
    }

    private void DrawMirror(MirrorView m, RenderTexture2D target, in QualityLevel q, in SkyState sky, Vector3 sunDir)
    {
        float far = MathF.Min(m.Far, q.DrawDistance);
        var view = new ViewPoint(m.Transform.Position, m.Transform.Rotation, m.FieldOfView, MathF.Max(0.01f, m.Near), far);
        Gpu.BeginTexture(target);
        int lamps = BeginView(view, far, q, sky, sunDir, _noShadow, 0, 0f, Matrix4x4.Identity);
        var frustum = new ViewFrustum(view.Position, view.Rotation, view.FieldOfView, target.Texture.Width / (float)target.Texture.Height, view.Near, far);
        Gpu.FlushBatch();
        Gpu.ColorBlend(false);
        _batches.BeginFrame();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Enabled || r.Mesh == null || HasTransparent(r)) continue;
            ref readonly var place = ref Placed(r);
            if (!frustum.Sees(place.Centre, place.Radius) || !frustum.LargeEnough(place.Centre, place.Radius, target.Texture.Height, SmallestPixelRadius)) continue;
            if (Instanceable(r, out var mat)) _batches.Add(r.Mesh, mat, place, LampMask(place, lamps), shadowed: false);
            else DrawRenderer(r, lamps);
        }
        DrawBatches();
        DrawSky(view, sky, sunDir);
        Gpu.ColorBlend(true);
        Gpu.DepthMask(true);
        Gpu.CullFace(1);
        Gpu.EndMode3D();
        Gpu.EndTexture();
    }

    private void DropMirrors()
    {
        foreach (var (m, target) in _mirrorTargets)
        {
            _textures.Withdraw(m.Glass);
            Raylib.UnloadRenderTexture(target);
        }
        _mirrorTargets.Clear();
    }
}
