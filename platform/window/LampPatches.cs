using System.Numerics;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Window;

/// <summary>
/// Lamps lit only where they reach. A lamp's light ends at its range, yet a mesh it reaches runs the lamp for every
/// pixel: a town's 300 m tile of road or ground pays for the four signal lamps of its crossing all over the picture.
/// Where the lamps' reach covers a small part of a draw on the image, the draw is made without them, then again with
/// them inside that rectangle only, its pixels replaced at the same depths. Outside the rectangle the lamps add
/// nothing, so the picture is the same.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Whether the main view's opaque draws light their lamps apart where they reach (off: on every pixel).</summary>
    public bool LampPatches = true;

    /// <summary>Draws lit apart in their lamps' rectangle since the window opened.</summary>
    public int LampPatchDraws { get; private set; }

    /// <summary>
    /// The largest share of a draw's rectangle on the image its lamps' rectangle may take: beyond it the pixels drawn
    /// twice cost more than the lamps skipped.
    /// </summary>
    private const float PatchShare = 0.5f;

    /// <summary>Pixels a draw must cover on the image before it is worth a second draw.</summary>
    private const float PatchMinPixels = 4096f;

    private bool _patching;
    private ViewFrustum _patchView;
    private int _patchW, _patchH;

    /// <summary>Lamps are lit apart in the draws that follow, seen through this frustum into an image of this size.</summary>
    private void BeginLampPatches(in ViewFrustum view, int w, int h)
    {
        _patching = LampPatches;
        _patchView = view;
        _patchW = w;
        _patchH = h;
    }

    private void EndLampPatches() => _patching = false;

    /// <summary>
    /// Whether a draw inside this box, lit by the lamps of a mask, is made apart from its lamps; if so, the rectangle
    /// of pixels (from the image's top left) they may light it in, empty when they light none of it on the image.
    /// </summary>
    private bool LampPatch(int lampMask, Vector3 boxMin, Vector3 boxMax, out (int x, int y, int w, int h) patch)
    {
        patch = default;
        if (!_patching || lampMask == 0) return false;
        // A draw reaching behind the eye may cover the whole image.
        _patchView.ImageRect(boxMin, boxMax, out var drawn);
        float drawnPixels = Area(drawn) * _patchW * _patchH;
        if (drawnPixels < PatchMinPixels) return false;
        var lit = new Vector4(1, 1, 0, 0);
        for (int k = 0; k < Shaders.FrameLamps; k++)
        {
            if ((lampMask & (1 << k)) == 0) continue;
            var l = _lampPick[k]!;
            var at = l.Transform.Position;
            // The reach the shader gives the lamp, cut to the box: only there can it add light.
            var reach = new Vector3(MathF.Max(0.1f, l.Range));
            if (!_patchView.ImageRect(Vector3.Max(at - reach, boxMin), Vector3.Min(at + reach, boxMax), out var r)) return false;
            if (Area(r) <= 0f) continue;
            lit = new Vector4(MathF.Min(lit.X, r.X), MathF.Min(lit.Y, r.Y), MathF.Max(lit.Z, r.Z), MathF.Max(lit.W, r.W));
        }
        lit = new Vector4(MathF.Max(lit.X, drawn.X), MathF.Max(lit.Y, drawn.Y), MathF.Min(lit.Z, drawn.Z), MathF.Min(lit.W, drawn.W));
        if (Area(lit) <= 0f) return true;
        if (Area(lit) * _patchW * _patchH > drawnPixels * PatchShare) return false;
        // Whole pixels, and one more each way: a pixel is lit by where its centre lies.
        int x0 = Math.Max(0, (int)MathF.Floor(lit.X * _patchW) - 1), y0 = Math.Max(0, (int)MathF.Floor(lit.Y * _patchH) - 1);
        int x1 = Math.Min(_patchW, (int)MathF.Ceiling(lit.Z * _patchW) + 1), y1 = Math.Min(_patchH, (int)MathF.Ceiling(lit.W * _patchH) + 1);
        patch = (x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private static float Area(Vector4 r) => MathF.Max(0f, r.Z - r.X) * MathF.Max(0f, r.W - r.Y);

    /// <summary>Confines the next draws to a rectangle of the image, then lifts it.</summary>
    private void InPatch((int x, int y, int w, int h) patch, bool on)
    {
        if (on)
        {
            Gpu.BeginScissor(patch.x, patch.y, patch.w, patch.h);
            LampPatchDraws++;
        }
        else Gpu.EndScissor();
    }
}
