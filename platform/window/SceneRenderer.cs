using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using GameCamera = Rodovia.Platform.Rendering.Camera;
using GameColor = Rodovia.Platform.Maths.Color;
using GameMaterial = Rodovia.Platform.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Rodovia.Platform.Window;

/// <summary>
/// Draws the scene: the sky, every enabled mesh renderer with the lit shader (sun, ambient light, lamps,
/// fog, emission, the sun's shadows), then the debug lines, into an image at the quality level's render
/// scale that is put on the screen, smoothed when the level asks for anti-aliasing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly LitPrograms _lit = new();
    private readonly InstanceBatches _batches = new();
    private readonly SkyShader _sky = new();
    private readonly Shader _smoothShader;
    private readonly int _smoothTexel;
    private readonly ShadowPass _shadows;
    private readonly Raylib_cs.Mesh _skyTriangle;
    private RlMaterial _material, _materialInstanced, _skyMaterial;
    private readonly Texture2D _white;

    // The shadow sampler's texture where there are no shadows (it is never read then, but must be a depth texture).
    private readonly Texture2D _noShadow;
    private RenderTexture2D _target;
    private bool _hasTarget;

    /// <summary>
    /// Pixels of radius, in the image drawn, below which a renderer's bounding sphere is not drawn: the thing inside
    /// covers a pixel or so, and still costs its triangles. Lower levels draw smaller images, so they cut sooner.
    /// </summary>
    internal const float SmallestPixelRadius = 0.75f;

    /// <summary>Added to the ground's sort keys: beyond any distance plus radius, so it sorts after every other opaque draw.</summary>
    private const float GroundLast = 1e6f;

    private readonly List<MeshRenderer> _renderers = new();
    private MeshRenderer?[] _transparent = new MeshRenderer?[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;
    private float[] _sortKeys = new float[512];
    private MeshRenderer?[] _sorted = new MeshRenderer?[512];
    private readonly List<GameCamera> _cameras = new();
    // PERF: the scene's renderers, lights and cameras kept between frames rather than found by walking every object.
    private readonly ComponentSet<MeshRenderer> _rendererSet = new();
    private readonly ComponentSet<Light> _lightSet = new();
    private readonly ComponentSet<GameCamera> _cameraSet = new();
    private readonly List<Light> _lights = new();
    private readonly Light?[] _lampPick = new Light?[Shaders.FrameLamps];
    private readonly float[] _lampDistance = new float[Shaders.FrameLamps];
    private readonly GameMaterial _defaultMaterial = new("default", new GameColor(0.8f, 0.8f, 0.8f));

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
        _smoothShader = Raylib.LoadShaderFromMemory(null, Shaders.SmoothFragment);
        _smoothTexel = Raylib.GetShaderLocation(_smoothShader, "texel");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Any.Shader;
        _materialInstanced = Raylib.LoadMaterialDefault();
        _materialInstanced.Shader = _lit.AnyInstanced.Shader;
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyTriangle = SkyTriangle();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _noShadow = new Texture2D { Id = Rlgl.LoadTextureDepth(1, 1, false), Width = 1, Height = 1, Mipmaps = 1, Format = (PixelFormat)19 };
        if (!ShadowSampling.Compare(_noShadow.Id)) engine.Log.Info("window", "no GL library to set the shadow map's sampling: shadows may be wrong");
        _shadows = new ShadowPass();
        engine.SceneLoaded += _ => { DropUploads(); _uploadPending = true; };
        _lit.Missing = (v, instanced) => engine.Log.Info("window", $"no lit variant {v}{(instanced ? " instanced" : "")} prepared: drawn with the any-material shader until the next scene");
    }

    // What the prepared variants were prepared for: the level's shadow kernel and its lamps.
    private int _preparedKernel = -1, _preparedLamps = -1;

    /// <summary>Whether materials are drawn with the lit variants compiled for their kind (off: all with the shader that draws any).</summary>
    public bool CompiledVariants = true;

    /// <summary>The shadow kernel of the view being drawn (0 for none), which picks the lit variants of what the sun's map covers.</summary>
    private int _viewKernel;

    /// <summary>Lit shader variants compiled, and draws that had to use the shader that draws any material.</summary>
    public (int variants, int fallbacks) LitPrograms => (_lit.Count, _lit.Fallbacks);

    /// <summary>How long compiling the lit variants took at the last scene upload or level change.</summary>
    public double LastVariantMilliseconds { get; private set; }

    // The scene on show when the window opened has not been uploaded either.
    private bool _uploadPending = true;

    /// <summary>Times the sun's shadow map has been drawn.</summary>
    public int ShadowRedraws => _shadows.Redraws;

    /// <summary>Renderers drawn in the last frame, for the benchmark.</summary>
    public int DrawnRenderers { get; private set; }

    private void DropUploads()
    {
        // Old scenes' meshes and textures go; persistent objects' are uploaded again when next drawn.
        _meshes.Clear();
        _textures.Clear();
        _batches.Clear();
        _shadows.Clear();
        DropMirrors();
    }

    /// <summary>
    /// Uploads every mesh and texture of the scene, shown or not (pooled traffic, switched-off parts), so driving
    /// never stops to upload one: it runs in the scene's first drawn frame, after its start handlers.
    /// </summary>
    private void UploadScene()
    {
        _uploadPending = false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _renderers.Clear();
        _engine.FindComponents(_renderers, includeInactive: true);
        // Every list a frame fills is made big enough for the whole scene in view at once.
        EnsureSortCapacity(_renderers.Count);
        if (_transparent.Length < _renderers.Count)
        {
            Array.Resize(ref _transparent, _renderers.Count);
            Array.Resize(ref _transparentKeys, _renderers.Count);
        }
        _lights.Capacity = Math.Max(_lights.Capacity, _engine.ObjectCount);
        int singles = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Mesh == null) continue;
            var gpu = _meshes.Get(r.Mesh);
            var mats = r.DrawnMaterials;
            for (int m = 0; m < mats.Length; m++)
                foreach (var slot in mats[m].Slots.Values)
                    if (slot.Texture != null) _textures.Get(slot.Texture);
            if (Instanceable(r, out var mat)) _batches.Reserve(r.Mesh, mat, lamps: true);
            if (gpu.SubMeshes.Length == 1 && gpu.SubMeshes[0].Length == 1) _shadows.Reserve(r.Mesh);
            else singles++;
        }
        _shadows.ReserveSingles(singles);
        PrepareVariants();
        LastUploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _engine.Log.Info("window", FormattableString.Invariant(
            $"scene uploaded: {_meshes.Count} meshes, {_textures.Count} textures in {LastUploadMilliseconds:F0} ms ({_lit.Count} lit variants, {LastVariantMilliseconds:F0} ms compiling)"));
    }

    /// <summary>
    /// Compiles the lit variants the scene's materials need at the current level: its shadow kernel, and no kernel
    /// (night, the mirrors), each with room for every number of lamps the level lights an object with; each kind
    /// instanced too where its renderers may be drawn in batches.
    /// </summary>
    private void PrepareVariants()
    {
        var q = _engine.Quality.Current;
        int kernel = KernelOf(q);
        _preparedKernel = kernel;
        _preparedLamps = q.MaxLamps;
        double ms = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Mesh == null) continue;
            bool instanced = Instanceable(r, out var only);
            var mats = r.DrawnMaterials;
            for (int m = 0; m < Math.Max(1, mats.Length); m++)
            {
                var mat = mats.Length == 0 ? _defaultMaterial : mats[m];
                foreach (int slots in LitVariant.Slots)
                {
                    if (slots > LitVariant.SlotsFor(q.MaxLamps)) break;
                    for (int k = 0; k < (kernel == 0 ? 1 : 2); k++)
                    {
                        foreach (var v in LitVariant.FormsOf(mat, k == 0 ? 0 : kernel, slots))
                        {
                            ms += _lit.Prepare(v, instanced: false);
                            if (instanced && mat == only) ms += _lit.Prepare(v, instanced: true);
                        }
                    }
                }
            }
        }
        LastVariantMilliseconds = ms;
        NoteWarmMaterials();
        LastWarmUpMilliseconds = 0;
    }

    private void PrepareAfterLevelChange()
    {
        _renderers.Clear();
        _engine.FindComponents(_renderers, includeInactive: true);
        PrepareVariants();
        _engine.Log.Info("window", FormattableString.Invariant($"quality level {_engine.Quality.Level}: {_lit.Count} lit variants, {LastVariantMilliseconds:F0} ms compiling"));
    }

    private static int KernelOf(in QualityLevel q) => q.ShadowMapSize > 0 ? (q.SoftShadows ? 2 : 1) : 0;

    /// <summary>What the program of a recorded draw is: a lit variant, the sky or another.</summary>
    internal string Describe(uint shaderId) => _lit.Describe(shaderId) ?? (shaderId == _skyMaterial.Shader.Id ? "sky" : FormattableString.Invariant($"shader {shaderId}"));

    /// <summary>How long the last scene's upload took.</summary>
    public double LastUploadMilliseconds { get; private set; }

    public void Draw(int screenW, int screenH)
    {
        var q = _engine.Quality.Current;
        _textures.SetFiltering(q.Filtering);
        if (_uploadPending) UploadScene();
        // Another level, or a level whose settings changed in place, may draw under another shadow kernel or with
        // more lamps: its variants are compiled before its first frame.
        else if (KernelOf(q) != _preparedKernel || q.MaxLamps != _preparedLamps) PrepareAfterLevelChange();
        int w = Math.Max(1, (int)(screenW * q.RenderScale)), h = Math.Max(1, (int)(screenH * q.RenderScale));
        // At full size and without smoothing the scene goes straight to the window: no extra full-screen copy.
        bool direct = q.RenderScale >= 1f && !q.AntiAliasing;
        if (!direct) EnsureTarget(w, h, q.RenderScale < 1f);

        _cameraSet.Fill(_engine, _cameras);
        var view = ViewPoint.Find(_cameras);
        float far = MathF.Min(view.Far, q.DrawDistance);
        var sun = FindSun(out var sky);
        var sunDirGame = sun != null ? sun.Transform.Forward : new Vector3(0.3f, -0.8f, 0.5f);
        var sunDir = GlSpace.Point(Vector3.Normalize(sunDirGame));

        _rendererSet.Fill(_engine, _renderers);

        bool shadows = q.ShadowMapSize > 0 && sky.SunLight.R + sky.SunLight.G + sky.SunLight.B > 0.05f;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows) lightVP = _shadows.Render(q.ShadowMapSize, view, sunDirGame, _renderers, _meshes);
        DrawMirrors(_engine.Quality.Level, q, sky, sunDir);

        if (direct) Gpu.Viewport(w, h);
        else Gpu.BeginTexture(_target);
        var shadowMap = shadows ? _shadows.DepthTexture : _noShadow;
        // Sampled with its depth test and bilinear weights; set every frame, since a map made again at another size
        // may come back under the same name (the library skips values that do not change).
        if (shadows) ShadowSampling.Compare(shadowMap.Id);
        int kernel = shadows ? KernelOf(q) : 0;
        float texel = shadows ? 1f / q.ShadowMapSize : 0f;
        int lamps = BeginView(view, far, q, sky, sunDir, shadowMap, kernel, texel, lightVP);

        var frustum = new ViewFrustum(view.Position, view.Rotation, view.FieldOfView, w / (float)h, view.Near, far);
        _transparentCount = 0;
        int opaque = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Enabled || r.Mesh == null) continue;
            ref readonly var place = ref Placed(r);
            var centre = place.Centre;
            float radius = place.Radius;
            if (!frustum.Sees(centre, radius) || !frustum.LargeEnough(centre, radius, h, SmallestPixelRadius)) continue;
            if (HasTransparent(r))
            {
                if (_transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparentCount * 2);
                    Array.Resize(ref _transparentKeys, _transparentCount * 2);
                }
                // Far ones first, so glass shows what lies behind it.
                _transparentKeys[_transparentCount] = -Vector3.DistanceSquared(centre, view.Position);
                _transparent[_transparentCount++] = r;
                continue;
            }
            EnsureSortCapacity(opaque + 1);
            // Near things first, so hidden pixels fail the depth test before shading; wide things (ground, roads) last.
            // The ground after all the rest: the roads, walks and buildings standing on it hide most of its pixels.
            _sortKeys[opaque] = Vector3.Distance(centre, view.Position) + radius + (r.IsGround ? GroundLast : 0f);
            _sorted[opaque] = r;
            opaque++;
        }
        Array.Sort(_sortKeys, _sorted, 0, opaque);
        // Opaque surfaces need no blending, and blending makes the software rasteriser read every pixel back.
        Gpu.FlushBatch();
        Gpu.ColorBlend(false);
        if (_warmPending) WarmUp(transparent: false);
        _batches.BeginFrame();
        BeginLampPatches(frustum, w, h);
        for (int i = 0; i < opaque; i++)
        {
            var r = _sorted[i]!;
            // Repeated meshes with a shared material go into instanced draws: one call for all their copies.
            ref readonly var place = ref Placed(r);
            if (Instanceable(r, out var mat)) _batches.Add(r.Mesh!, mat, place, LampMask(place, lamps), KernelFor(place) != 0);
            else DrawRenderer(r, lamps);
        }
        Array.Clear(_sorted, 0, opaque);
        DrawBatches();
        // Blended surfaces are not drawn twice over.
        EndLampPatches();
        DrawSky(view, sky, sunDir);
        Gpu.ColorBlend(true);
        if (_warmPending)
        {
            WarmUp(transparent: true);
            _warmPending = false;
            _engine.Log.Info("window", FormattableString.Invariant($"lit variants drawn once in {LastWarmUpMilliseconds:F0} ms"));
        }
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        for (int i = 0; i < _transparentCount; i++) DrawRenderer(_transparent[i]!, lamps);
        Array.Clear(_transparent, 0, _transparentCount);
        // Depth writes back on: a clear with them off leaves the depth buffer full and the next frame draws nothing right.
        Gpu.DepthMask(true);
        int drawn = opaque + _transparentCount;
        DrawnRenderers = drawn;
        Gpu.CullFace(1);
        DrawDebugLines();
        Gpu.EndMode3D();
        if (direct) return;
        Gpu.EndTexture();
        Present(screenW, screenH, w, h, q.AntiAliasing);
    }

    /// <summary>
    /// Starts drawing a view into the bound target: clears it, sets its camera, picks its lamps and sends the
    /// frame's values to the lit shaders. Returns the number of lamps picked.
    /// </summary>
    private int BeginView(in ViewPoint view, float far, in QualityLevel q, in SkyState sky, Vector3 sunDir,
        Texture2D shadowMap, int kernel, float texel, Matrix4x4 lightVP)
    {
        // Only the depth: the sky, drawn after the scene, colours every pixel nothing else covers.
        Gpu.ClearDepth();
        Gpu.ClipPlanes(view.Near, far);
        Gpu.BeginMode3D(view.ToRaylib());
        Gpu.Culling(true);
        // The mirror into GL space reverses the winding, so GL sees outward faces as its back faces.
        Gpu.CullFace(0);
        int lamps = q.MaxLamps > 0 ? PickLamps(view.Position, far) : 0;
        var eye = GlSpace.Point(view.Position);
        _lit.Frame.Set(sky, sunDir, eye, far, q, lamps, _lampPick, kernel, texel, lightVP);
        _viewKernel = kernel;
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = shadowMap;
        _materialInstanced.Maps[(int)MaterialMapIndex.Brdf].Texture = shadowMap;
        _handedOverAt = Stopwatch.GetTimestamp();
        return lamps;
    }

    private void EnsureTarget(int w, int h, bool smoothScale)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        _hasTarget = true;
        Raylib.SetTextureFilter(_target.Texture, smoothScale ? TextureFilter.Bilinear : TextureFilter.Point);
        // Scaling up and smoothing read past the outermost pixels: they must find those again, not the far edge's.
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    private void Present(int screenW, int screenH, int w, int h, bool smooth)
    {
        var src = new Rectangle(0, 0, w, -h); // render textures are stored bottom-up
        var dst = new Rectangle(0, 0, screenW, screenH);
        // The copy covers the whole window with opaque pixels: with blending off the rasteriser does not read the
        // window's pixels back for every one it writes.
        Gpu.FlushBatch();
        Gpu.ColorBlend(false);
        if (smooth)
        {
            Gpu.Uniform(_smoothShader, _smoothTexel, new Vector2(1f / w, 1f / h));
            Gpu.BeginShader(_smoothShader);
        }
        Gpu.TexturePro(_target.Texture, src, dst, RlColor.White);
        if (smooth) Gpu.EndShader();
        Gpu.FlushBatch();
        Gpu.ColorBlend(true);
    }

    private Light? FindSun(out SkyState sky)
    {
        _lightSet.Fill(_engine, _lights);
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Kind == LightKind.Directional && l.Enabled)
            {
                sky = Sky.ForSun(l.Transform.Forward, l.Color, l.Intensity);
                return l;
            }
        }
        sky = Sky.Default;
        return null;
    }

    /// <summary>
    /// The enabled lamps nearest the camera whose light can reach into the draw distance, nearest first; each object
    /// is then lit by those of them that reach it, up to the level's number.
    /// </summary>
    private int PickLamps(Vector3 eye, float far)
    {
        int n = 0, max = _lampPick.Length;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Kind != LightKind.Point || !l.Enabled || l.Intensity <= 0) continue;
            float d = Vector3.Distance(l.Transform.Position, eye) - l.Range;
            if (d > far) continue;
            if (n < max) { _lampPick[n] = l; _lampDistance[n++] = d; continue; }
            int worst = 0;
            for (int k = 1; k < n; k++)
                if (_lampDistance[k] > _lampDistance[worst]) worst = k;
            if (d < _lampDistance[worst]) { _lampPick[worst] = l; _lampDistance[worst] = d; }
        }
        Array.Sort(_lampDistance, _lampPick, 0, n);
        return n;
    }

    private void DrawSky(in ViewPoint view, in SkyState sky, Vector3 sunDir)
    {
        _skyMaterial.Shader = _sky.For(sky, sunDir);
        Gpu.Culling(false);
        Gpu.DepthMask(false);
        // At the eye, so the shader finds the way through each corner from the view and projection alone.
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(GlSpace.Point(view.Position)));
        Gpu.Mesh(_skyTriangle, _skyMaterial, model);
        Gpu.DepthMask(true);
        Gpu.Culling(true);
    }

    /// <summary>One triangle whose corners, on the screen, lie at (-1, -1), (3, -1) and (-1, 3): it covers the view.</summary>
    private static Raylib_cs.Mesh SkyTriangle()
    {
        var m = new Raylib_cs.Mesh(3, 1);
        m.AllocVertices();
        var corners = m.VerticesAs<Vector3>();
        corners[0] = new Vector3(-1f, -1f, 0f);
        corners[1] = new Vector3(3f, -1f, 0f);
        corners[2] = new Vector3(-1f, 3f, 0f);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// The renderer's mesh as placed in the world: the sphere round it and its GL model matrix, worked out again only
    /// after its object (or one above it) moved or its mesh was swapped, so standing things cost nothing a frame.
    /// </summary>
    internal static ref readonly DrawPlace Placed(MeshRenderer r)
    {
        ref var p = ref r.Place;
        var m = r.Mesh!;
        int version = r.Transform.WorldVersion;
        if (version == p.WorldVersion && ReferenceEquals(m, p.Mesh)) return ref p;
        var world = r.Transform.LocalToWorld;
        var half = (m.BoundsMax - m.BoundsMin) * 0.5f;
        p.Centre = Vector3.Transform((m.BoundsMin + m.BoundsMax) * 0.5f, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        p.Radius = half.Length() * scale;
        // The box's half size along each world axis: each local axis's half length, turned and scaled, laid along it.
        var reach = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        p.BoxMin = p.Centre - reach;
        p.BoxMax = p.Centre + reach;
        p.Model = GlSpace.Model(world);
        p.WorldVersion = version;
        p.Mesh = m;
        return ref p;
    }

    private void EnsureSortCapacity(int n)
    {
        if (n <= _sortKeys.Length) return;
        Array.Resize(ref _sortKeys, n * 2);
        Array.Resize(ref _sorted, n * 2);
    }

    /// <summary>
    /// Which of the frame's lamps can light a mesh: those whose reach meets the upright box round it. A merged tile's
    /// sphere takes in lamps well beyond the tile's own ground and above its roofs; every pixel of it then runs them.
    /// </summary>
    private int LampMask(in DrawPlace place, int lamps)
    {
        int mask = 0;
        for (int k = 0; k < lamps; k++)
        {
            var l = _lampPick[k]!;
            if (Reaches(l.Transform.Position, l.Range, place)) mask |= 1 << k;
        }
        return mask;
    }

    /// <summary>Whether a lamp's light, reaching <paramref name="range"/> metres, meets a placed mesh's box.</summary>
    internal static bool Reaches(Vector3 lamp, float range, in DrawPlace place) =>
        Vector3.DistanceSquared(lamp, Vector3.Clamp(lamp, place.BoxMin, place.BoxMax)) < range * range;

    private static bool HasTransparent(MeshRenderer r)
    {
        var mats = r.DrawnMaterials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i].Transparent) return true;
        return false;
    }

    private bool Instanceable(MeshRenderer r, out GameMaterial? material)
    {
        var mats = r.DrawnMaterials;
        material = mats.Length == 0 ? _defaultMaterial : mats[0];
        if (mats.Length > 1 || r.Mesh!.SubMeshCount != 1) return false;
        if (r.Owner.GetComponent<Light>() != null) return false; // a lamp's glow is its own
        return _meshes.Get(r.Mesh).SubMeshes[0].Length == 1;
    }

    /// <summary>
    /// The view's shadow kernel for a mesh the sun's map covers; none for one wholly off it, lit by the sun all over
    /// (a town's far tiles and facades, most of the picture): its pixels skip the lookups that would find nothing.
    /// </summary>
    private int KernelFor(in DrawPlace place) => _viewKernel != 0 && _shadows.Area.Meets(place) ? _viewKernel : 0;

    private void DrawBatches()
    {
        var list = _batches.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var piece = _meshes.Get(b.Mesh).SubMeshes[0][0];
            int kernel = b.Shadowed ? _viewKernel : 0;
            if (!LampPatch(b.LampMask, b.BoxMin, b.BoxMax, out var patch)) DrawBatch(b, piece, kernel, b.LampMask);
            else
            {
                DrawBatch(b, piece, kernel, 0);
                if (patch.w > 0)
                {
                    InPatch(patch, on: true);
                    DrawBatch(b, piece, kernel, b.LampMask);
                    InPatch(patch, on: false);
                }
            }
            HandOverWhenDue();
        }
    }

    private void DrawBatch(InstanceBatch b, Raylib_cs.Mesh piece, int kernel, int lampMask)
    {
        if (b.Count == 1)
        {
            ApplyMaterial(b.Material!, GameColor.Black, lampMask, kernel, ref _material, instanced: false);
            Gpu.Mesh(piece, _material, b.Transforms[0]);
            return;
        }
        ApplyMaterial(b.Material!, GameColor.Black, lampMask, kernel, ref _materialInstanced, instanced: true);
        Gpu.MeshInstanced(piece, _materialInstanced, b.Transforms, b.Count);
    }

    private void DrawRenderer(MeshRenderer r, int lamps)
    {
        ref readonly var place = ref Placed(r);
        int lampMask = LampMask(place, lamps);
        int kernel = KernelFor(place);
        var lamp = r.Owner.GetComponent<Light>();
        var glow = lamp is { Kind: LightKind.Point, Enabled: true } ? lamp.Color * MathF.Min(1f, lamp.Intensity) : GameColor.Black;
        if (!LampPatch(lampMask, place.BoxMin, place.BoxMax, out var patch)) DrawPieces(r, place.Model, glow, lampMask, kernel);
        else
        {
            DrawPieces(r, place.Model, glow, 0, kernel);
            if (patch.w > 0)
            {
                InPatch(patch, on: true);
                DrawPieces(r, place.Model, glow, lampMask, kernel);
                InPatch(patch, on: false);
            }
        }
        HandOverWhenDue();
    }

    private void DrawPieces(MeshRenderer r, Matrix4x4 model, GameColor glow, int lampMask, int kernel)
    {
        var gpu = _meshes.Get(r.Mesh!);
        var mats = r.DrawnMaterials;
        for (int s = 0; s < gpu.SubMeshes.Length; s++)
        {
            var mat = mats.Length == 0 ? _defaultMaterial : mats[Math.Min(s, mats.Length - 1)];
            ApplyMaterial(mat, glow, lampMask, kernel, ref _material, instanced: false);
            var pieces = gpu.SubMeshes[s];
            for (int p = 0; p < pieces.Length; p++) Gpu.Mesh(pieces[p], _material, model);
        }
    }

    /// <summary>
    /// How long a view's draws are sent before they are handed to the GL. A software GL sorts what it is sent into
    /// screen tiles on this thread, and its own threads start drawing only once they are handed the calls: with a
    /// view handed over whole, the frame thread and the GL's threads take turns, each idle while the other works.
    /// </summary>
    private static readonly long HandOverEvery = Stopwatch.Frequency * 3 / 2000; // 1.5 ms

    private long _handedOverAt;

    /// <summary>Hands the draws sent so far to the GL once the view has been sending for <see cref="HandOverEvery"/>.</summary>
    private void HandOverWhenDue()
    {
        long now = Stopwatch.GetTimestamp();
        if (now - _handedOverAt < HandOverEvery) return;
        Gpu.Flush();
        _handedOverAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Sets up the lit program compiled for the material's kind under a shadow kernel, and its values.</summary>
    private void ApplyMaterial(GameMaterial mat, GameColor glow, int lampMask, int kernel, ref RlMaterial target, bool instanced) =>
        ApplyVariant(LitVariant.Of(mat, kernel, _lit.Frame.LampsIn(lampMask), glow), mat, glow, lampMask, ref target, instanced);

    /// <summary>Sets up a lit program for a material, and its values.</summary>
    private void ApplyVariant(LitVariant variant, GameMaterial mat, GameColor glow, int lampMask, ref RlMaterial target, bool instanced)
    {
        var lit = !CompiledVariants ? (instanced ? _lit.AnyInstanced : _lit.Any) : _lit.For(variant, instanced);
        target.Shader = lit.Shader;
        lit.Use();
        lit.SetLamps(lampMask);
        var main = mat.Slots.TryGetValue(GameMaterial.MainTex, out var ms) ? ms : null;
        var emis = mat.Slots.TryGetValue(GameMaterial.EmissionMap, out var es) ? es : null;
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = main?.Texture != null ? _textures.Get(main.Texture) : _white;
        target.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
        bool hasEmis = emis?.Texture != null;
        target.Maps[(int)MaterialMapIndex.Emission].Texture = hasEmis ? _textures.Get(emis!.Texture!) : _white;
        var e = mat.Emission;
        var emission = new Vector3(e.R + glow.R, e.G + glow.G, e.B + glow.B);
        lit.SetMaterial(main, emis, hasEmis, emission, mat.Gloss, mat.Unlit);
        Gpu.DepthMask(!mat.Transparent);
    }

    private void DrawDebugLines()
    {
        var lines = _engine.Debug.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var (a, b, c) = lines[i];
            Gpu.Line3D(GlSpace.Point(a), GlSpace.Point(b), ToRl(c));
        }
        _engine.Debug.Clear();
    }

    internal static RlColor ToRl(GameColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        DropUploads();
        _shadows.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadMesh(_skyTriangle);
        Rlgl.UnloadTexture(_noShadow.Id);
        _sky.Dispose();
        Raylib.UnloadShader(_smoothShader);
        _lit.Dispose();
    }
}

/// <summary>Where the scene is seen from: the active, enabled camera of highest depth, or a default view.</summary>
internal readonly record struct ViewPoint(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far)
{
    private static readonly ViewPoint Default = new(new Vector3(0, 6, -14), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 18f * MathF.PI / 180f), 60f, 0.1f, 1500f);

    /// <summary>The view from the scene's cameras (those on active objects).</summary>
    public static ViewPoint Find(List<GameCamera> cameras)
    {
        GameCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Enabled && (best == null || c.Depth > best.Depth)) best = c;
        }
        if (best == null) return Default;
        return new ViewPoint(best.Transform.Position, best.Transform.Rotation, best.FieldOfView, MathF.Max(0.01f, best.Near), MathF.Max(best.Near + 1f, best.Far));
    }

    public Camera3D ToRaylib()
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        return new Camera3D(GlSpace.Point(Position), GlSpace.Point(Position + fwd), GlSpace.Point(up), FieldOfView, CameraProjection.Perspective);
    }
}
