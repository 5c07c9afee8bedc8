using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Window;

/// <summary>
/// What every lit shader of a view is given: the sun, the sky, the fog, the lamps and the shadow map. Set once
/// per view; each program takes it the first time it draws in that view.
/// </summary>
internal sealed class LitFrame
{
    public Vector3 SunDir, SunColor, Ambient, ViewPos, FogColor;
    public Vector2 FogRange;
    public int LampCount, MaxLamps, ShadowKernel;
    public float ShadowTexel;
    public Matrix4x4 LightVP;
    public readonly Vector4[] LampPos = new Vector4[Shaders.FrameLamps];
    public readonly Vector4[] LampColor = new Vector4[Shaders.FrameLamps];
    public readonly Vector4[] LampDir = new Vector4[Shaders.FrameLamps];

    /// <summary>How many lamps light an object reached by the lamps of a mask (of this view's list).</summary>
    public int LampsIn(int mask) => Math.Min(System.Numerics.BitOperations.PopCount((uint)mask), MaxLamps);

    /// <summary>Changes with every view, so programs know their copy of the values is stale.</summary>
    public int Stamp;

    public void Set(in SkyState sky, Vector3 sunDirGl, Vector3 eyeGl, float far, in QualityLevel q, int lampCount, Light?[] lamps,
        int shadowKernel, float shadowTexel, Matrix4x4 lightVP)
    {
        SunDir = sunDirGl;
        SunColor = Rgb(sky.SunLight);
        Ambient = Rgb(sky.Ambient);
        ViewPos = eyeGl;
        FogColor = Rgb(sky.Fog);
        FogRange = new Vector2(far * 0.3f, far * 0.97f);
        // The frame's lamps; each draw takes those that reach it (LitShader.SetLamps).
        for (int i = 0; i < lampCount; i++)
        {
            var l = lamps[i]!;
            var p = GlSpace.Point(l.Transform.Position);
            LampPos[i] = new Vector4(p, MathF.Max(0.1f, l.Range));
            LampColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1);
            LampDir[i] = SpotOf(l);
        }
        LampCount = lampCount;
        MaxLamps = Math.Min(q.MaxLamps, Shaders.MaxLamps);
        ShadowKernel = shadowKernel;
        ShadowTexel = shadowTexel;
        LightVP = lightVP;
        Stamp++;
    }

    /// <summary>A lamp's cone for the shader: its axis in GL space and the cosine of its half angle, or w = -2 for all round.</summary>
    internal static Vector4 SpotOf(Light l)
    {
        if (l.SpotAngle <= 0f || l.SpotAngle >= 180f) return new Vector4(0, -1, 0, -2f);
        var axis = GlSpace.Point(Vector3.Normalize(l.Transform.Forward));
        return new Vector4(axis, MathF.Cos(l.SpotAngle * MathF.PI / 180f));
    }

    private static Vector3 Rgb(Rodovia.Platform.Maths.Color c) => new(c.R, c.G, c.B);
}

/// <summary>
/// One lit shader program and its uniforms: the one that reads a material's features from uniforms, or a variant
/// compiled for one kind of material. Values are sent only when they change.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;

    /// <summary>The kind of material this program is compiled for, or null for the one that draws any.</summary>
    public readonly LitVariant? Variant;

    private readonly LitFrame _frame;
    private readonly int _mainST, _emisST, _emission, _hasEmis, _hasMain, _gloss, _unlit;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogRange, _lampCount, _lampPos, _lampColor, _lampDir;
    private readonly int _shadowKernel, _shadowTexel, _lightVP;
    private readonly Vector4[] _lampPosValues = new Vector4[Shaders.MaxLamps];
    private readonly Vector4[] _lampColorValues = new Vector4[Shaders.MaxLamps];
    private readonly Vector4[] _lampDirValues = new Vector4[Shaders.MaxLamps];

    private int _stamp = -1;
    private Vector4 _lastMainST = new(float.NaN), _lastEmisST = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private int _lastHasEmis = -1, _lastHasMain = -1, _lastUnlit = -1, _lastMask = -1;
    private float _lastGloss = float.NaN;

    /// <param name="instanced">The variant for instanced draws, with per-instance world matrices.</param>
    /// <param name="variant">The kind of material it is compiled for; null for the shader that draws every kind.</param>
    public LitShader(LitFrame frame, bool instanced = false, LitVariant? variant = null)
    {
        _frame = frame;
        Variant = variant;
        var fragment = variant is { } v ? Shaders.LitFragmentFor(v) : Shaders.LitFragment;
        Shader = Raylib.LoadShaderFromMemory(instanced ? Shaders.LitVertexInstanced : Shaders.LitVertex, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"the lit shader ({(variant?.ToString() ?? "any material")}) did not compile");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(Shader, "emissionMap");
        Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib.GetShaderLocation(Shader, "shadowMap");
        _mainST = Loc("mainST");
        _emisST = Loc("emisST");
        _emission = Loc("emission");
        // A variant's compiler drops the uniforms it has no use for: their locations are -1 and they are never sent.
        _hasEmis = Loc("hasEmissionMap");
        _hasMain = Loc("hasMainTex");
        _gloss = Loc("gloss");
        _unlit = Loc("unlit");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambient");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _lampCount = Loc("lampCount");
        _lampPos = Loc("lampPos");
        _lampColor = Loc("lampColor");
        _lampDir = Loc("lampDir");
        _shadowKernel = Loc("shadowKernel");
        _shadowTexel = Loc("shadowTexel");
        _lightVP = Loc("lightVP");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Sends the view's values if this program has not had them yet; call before drawing with it.</summary>
    public void Use()
    {
        if (_stamp == _frame.Stamp) return;
        _stamp = _frame.Stamp;
        var f = _frame;
        Send(_sunDir, f.SunDir);
        Send(_sunColor, f.SunColor);
        Send(_ambient, f.Ambient);
        Send(_viewPos, f.ViewPos);
        Send(_fogColor, f.FogColor);
        if (_fogRange >= 0) Gpu.Uniform(Shader, _fogRange, f.FogRange);
        if (_shadowKernel >= 0) Gpu.Uniform(Shader, _shadowKernel, f.ShadowKernel);
        if (_shadowTexel >= 0) Gpu.Uniform(Shader, _shadowTexel, f.ShadowTexel);
        if (_lightVP >= 0) Gpu.UniformMatrix(Shader, _lightVP, f.LightVP);
        _lastMask = -1;
    }

    private void Send(int loc, Vector3 v)
    {
        if (loc >= 0) Gpu.Uniform(Shader, loc, v);
    }

    public void SetMaterial(TextureSlot? main, TextureSlot? emis, bool hasEmissionMap, Vector3 emission, float gloss, bool unlit)
    {
        int hm = main?.Texture != null ? 1 : 0;
        if (hm != _lastHasMain && _hasMain >= 0) { _lastHasMain = hm; Gpu.Uniform(Shader, _hasMain, hm); }
        var mst = main == null ? new Vector4(1, 1, 0, 0) : new Vector4(main.Scale, main.Offset.X, main.Offset.Y);
        var est = emis == null ? new Vector4(1, 1, 0, 0) : new Vector4(emis.Scale, emis.Offset.X, emis.Offset.Y);
        if (mst != _lastMainST && _mainST >= 0) { _lastMainST = mst; Gpu.Uniform(Shader, _mainST, mst); }
        if (est != _lastEmisST && _emisST >= 0) { _lastEmisST = est; Gpu.Uniform(Shader, _emisST, est); }
        if (emission != _lastEmission) { _lastEmission = emission; Gpu.Uniform(Shader, _emission, emission); }
        int he = hasEmissionMap ? 1 : 0;
        if (he != _lastHasEmis && _hasEmis >= 0) { _lastHasEmis = he; Gpu.Uniform(Shader, _hasEmis, he); }
        if (gloss != _lastGloss && _gloss >= 0) { _lastGloss = gloss; Gpu.Uniform(Shader, _gloss, gloss); }
        int ul = unlit ? 1 : 0;
        if (ul != _lastUnlit && _unlit >= 0) { _lastUnlit = ul; Gpu.Uniform(Shader, _unlit, ul); }
    }

    /// <summary>
    /// The lamps that light the object being drawn: those of the view's list (bits) whose light reaches it, at most
    /// the level's number; sent only when they differ from the last draw's.
    /// </summary>
    public void SetLamps(int mask)
    {
        if (mask == _lastMask || _lampPos < 0) return;
        _lastMask = mask;
        var f = _frame;
        int n = 0;
        for (int i = 0; i < f.LampCount && n < f.MaxLamps; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _lampPosValues[n] = f.LampPos[i];
            _lampColorValues[n] = f.LampColor[i];
            _lampDirValues[n] = f.LampDir[i];
            n++;
        }
        // A variant's room beyond the lamps that reach the object holds lamps that give no light.
        int slots = Variant is { } v ? v.LampSlots : n;
        for (int i = n; i < slots; i++)
        {
            _lampPosValues[i] = NoLampPos;
            _lampColorValues[i] = Vector4.Zero;
            _lampDirValues[i] = NoLampDir;
        }
        if (_lampCount >= 0) Gpu.Uniform(Shader, _lampCount, n);
        if (slots == 0) return;
        Gpu.UniformArray(Shader, _lampPos, _lampPosValues, slots);
        Gpu.UniformArray(Shader, _lampColor, _lampColorValues, slots);
        Gpu.UniformArray(Shader, _lampDir, _lampDirValues, slots);
    }

    // Far off, with a short reach: its attenuation is 0 everywhere, never 0 / 0.
    private static readonly Vector4 NoLampPos = new(0, -1e6f, 0, 1f);
    private static readonly Vector4 NoLampDir = new(0, -1, 0, -2f);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
