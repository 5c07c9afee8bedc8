using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Window;

/// <summary>
/// The sun's shadow map: the shadow casters around the view, seen from the sun through an orthographic
/// camera, into a depth texture that the lit shader compares against.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    private readonly Shader _depthShader, _depthInstanced;
    private Raylib_cs.Material _material, _materialInstanced;
    private readonly InstanceBatches _batches = new();
    private RenderTexture2D _target;
    private int _size;
    // Meshes of several pieces, drawn one by one; kept between frames.
    private readonly List<(GpuMesh gpu, Matrix4x4 model)> _singles = new();
    private bool _valid;
    private int _lastDigest;
    private Matrix4x4 _lastViewProjection;

    /// <summary>Times the map was drawn (it is kept while nothing in it moves).</summary>
    public int Redraws { get; private set; }

    public ShadowPass()
    {
        _depthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _depthShader;
        _depthInstanced = Raylib.LoadShaderFromMemory(Shaders.DepthVertexInstanced, Shaders.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _materialInstanced = Raylib.LoadMaterialDefault();
        _materialInstanced.Shader = _depthInstanced;
    }

    /// <summary>Makes room for one more copy of a mesh in the map's instanced draws.</summary>
    public void Reserve(Rodovia.Platform.Rendering.Mesh mesh) => _batches.Reserve(mesh, null, lamps: false);

    /// <summary>Makes room for meshes of several pieces.</summary>
    public void ReserveSingles(int count) => _singles.Capacity = Math.Max(_singles.Capacity, count);

    /// <summary>Forgets the batches of the scene that went.</summary>
    public void Clear()
    {
        _batches.Clear();
        _singles.Clear();
        _valid = false;
    }

    public Texture2D DepthTexture => _target.Depth;

    /// <summary>The square the last map drawn or kept covers.</summary>
    public SunMapArea Area { get; private set; }

    /// <summary>Draws the map; returns the sun's view-projection in raylib's matrix layout.</summary>
    public Matrix4x4 Render(int size, in ViewPoint view, Vector3 sunDirGame, List<MeshRenderer> renderers, GpuMeshes meshes)
    {
        Ensure(size);
        var area = SunMapArea.Of(view, sunDirGame, size);
        Area = area;
        var cam = area.Camera;
        var focusGl = area.FocusGl;
        var vz = area.AxisZ;
        var digest = new HashCode();
        digest.Add(size);
        digest.Add(cam.Position);
        digest.Add(cam.Target);
        _batches.BeginFrame();
        _singles.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || !r.CastShadows || r.Mesh == null) continue;
            ref readonly var place = ref SceneRenderer.Placed(r);
            // The casters whose box meets the map's square, between its near and far planes.
            if (!area.Meets(place)) continue;
            var rel = GlSpace.Point(place.Centre) - focusGl;
            float radius = place.Radius;
            float depth = Vector3.Dot(rel, vz); // towards the sun
            if (depth > 250f - 1f + radius || depth < 250f - 600f - radius) continue;
            var m = r.Mesh;
            var gpu = meshes.Get(m);
            // The same renderer with the same mesh at the same pose draws the same depths.
            digest.Add(RuntimeHelpers.GetHashCode(r));
            digest.Add(RuntimeHelpers.GetHashCode(m));
            digest.Add(place.WorldVersion);
            if (gpu.SubMeshes.Length == 1 && gpu.SubMeshes[0].Length == 1) _batches.Add(m, null, place, 0, shadowed: false); // depth only: the material does not matter
            else _singles.Add((gpu, place.Model));
        }
        // Nothing moved in the map and the view kept it where it was: the last map still holds.
        int hash = digest.ToHashCode();
        if (_valid && hash == _lastDigest) return _lastViewProjection;
        _lastDigest = hash;
        _valid = true;
        Redraws++;

        Gpu.BeginTexture(_target);
        Gpu.Clear(Raylib_cs.Color.White);
        Gpu.ClipPlanes(1, 600);
        Gpu.BeginMode3D(cam);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        Gpu.Culling(false);
        for (int i = 0; i < _singles.Count; i++)
        {
            var (gpu, model) = _singles[i];
            for (int sub = 0; sub < gpu.SubMeshes.Length; sub++)
            {
                var pieces = gpu.SubMeshes[sub];
                for (int p = 0; p < pieces.Length; p++) Gpu.Mesh(pieces[p], _material, model);
            }
        }
        var batches = _batches.Active;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var piece = meshes.Get(b.Mesh).SubMeshes[0][0];
            if (b.Count == 1) Gpu.Mesh(piece, _material, b.Transforms[0]);
            else Gpu.MeshInstanced(piece, _materialInstanced, b.Transforms, b.Count);
        }
        Gpu.Culling(true);
        Gpu.EndMode3D();
        Gpu.EndTexture();
        _lastViewProjection = Raymath.MatrixMultiply(lightView, lightProj);
        return _lastViewProjection;
    }

    private void Ensure(int size)
    {
        if (size == _size) return;
        _valid = false;
        if (_size > 0) Rlgl.UnloadFramebuffer(_target.Id);
        _size = size;
        _target = default;
        _target.Id = Rlgl.LoadFramebuffer();
        _target.Texture.Width = size;
        _target.Texture.Height = size;
        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        _target.Depth.Width = size;
        _target.Depth.Height = size;
        _target.Depth.Format = (PixelFormat)19;
        _target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (_size > 0) Rlgl.UnloadFramebuffer(_target.Id);
        Raylib.UnloadShader(_depthShader);
        Raylib.UnloadShader(_depthInstanced);
    }
}

/// <summary>
/// The square of the world the sun's map covers, seen along the sunlight from 250 m up the sun's way: centred a little
/// ahead of the camera, its centre on whole texels so shadow edges do not crawl as the camera moves. Only a point
/// inside it can lie in a shadow.
/// </summary>
internal readonly record struct SunMapArea(Vector3 FocusGl, Vector3 SunGl, Vector3 Up, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ)
{
    /// <summary>Metres of ground the map covers each way.</summary>
    public const float Extent = 110f;

    /// <summary>Metres a box is widened by before it is found wholly outside: the test must never leave out a pixel the map covers.</summary>
    private const float Margin = 0.5f;

    public static SunMapArea Of(in ViewPoint view, Vector3 sunDirGame, int size)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var focus = view.Position + forward * (Extent * 0.35f);
        float texel = Extent / size;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
        var sun = GlSpace.Point(Vector3.Normalize(sunDirGame));
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The sun camera's own axes, as the GL's look-at makes them: across, up the map, and towards the sun.
        var vz = Vector3.Normalize(-sun);
        var vx = Vector3.Normalize(Vector3.Cross(up, vz));
        var vy = Vector3.Cross(vz, vx);
        return new SunMapArea(GlSpace.Point(focus), sun, up, vx, vy, vz);
    }

    /// <summary>The orthographic camera the map is drawn through.</summary>
    public Camera3D Camera => new(FocusGl - SunGl * 250f, FocusGl, Up, Extent, CameraProjection.Orthographic);

    /// <summary>
    /// Whether a placed mesh's box meets the square, looking along the sunlight. One that does not is lit by the sun
    /// all over (the shader finds each of its pixels off the map), so it needs no shadow lookups.
    /// </summary>
    public bool Meets(in DrawPlace place)
    {
        var rel = GlSpace.Point((place.BoxMin + place.BoxMax) * 0.5f) - FocusGl;
        // The box's half size along GL's axes is its half size along the world's: the mirror only flips a sign.
        var half = (place.BoxMax - place.BoxMin) * 0.5f;
        float limit = Extent * 0.5f + Margin;
        return MathF.Abs(Vector3.Dot(rel, AxisX)) <= limit + Spread(half, AxisX)
            && MathF.Abs(Vector3.Dot(rel, AxisY)) <= limit + Spread(half, AxisY);
    }

    // How far a box of these half sizes reaches along an axis from its centre.
    private static float Spread(Vector3 half, Vector3 axis) =>
        MathF.Abs(axis.X) * half.X + MathF.Abs(axis.Y) * half.Y + MathF.Abs(axis.Z) * half.Z;
}
