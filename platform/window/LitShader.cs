using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Window;

/// <summary>The lit shader and its uniforms; per-material values are sent only when they change.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;
    private readonly int _mainST, _emisST, _emission, _hasEmis, _hasMain, _gloss, _unlit;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogRange, _lampCount, _lampPos, _lampColor, _lampDir;
    private readonly int _shadowKernel, _shadowTexel, _lightVP;
    private readonly Vector4[] _lampPosValues = new Vector4[Shaders.MaxLamps];
    private readonly Vector4[] _lampColorValues = new Vector4[Shaders.MaxLamps];
    private readonly Vector4[] _frameLampPos = new Vector4[Shaders.FrameLamps];
    private readonly Vector4[] _frameLampColor = new Vector4[Shaders.FrameLamps];
    private readonly Vector4[] _lampDirValues = new Vector4[Shaders.MaxLamps];
    private readonly Vector4[] _frameLampDir = new Vector4[Shaders.FrameLamps];
    private int _maxLamps;

    private Vector4 _lastMainST = new(float.NaN), _lastEmisST = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private int _lastHasEmis = -1, _lastHasMain = -1, _lastUnlit = -1, _lastMask = -1;
    private float _lastGloss = float.NaN;

    /// <param name="instanced">The variant for instanced draws, with per-instance world matrices.</param>
    public LitShader(bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? Shaders.LitVertexInstanced : Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(Shader, "emissionMap");
        Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib.GetShaderLocation(Shader, "shadowMap");
        _mainST = Loc("mainST");
        _emisST = Loc("emisST");
        _emission = Loc("emission");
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

    public void SetFrame(in SkyState sky, Vector3 sunDirGl, Vector3 eyeGl, float far, in QualityLevel q, int lampCount, Light?[] lamps,
        Texture2D shadowMap, int shadowKernel, float shadowTexel, Matrix4x4 lightVP)
    {
        Gpu.Uniform(Shader, _sunDir, sunDirGl);
        Gpu.Uniform(Shader, _sunColor, Rgb(sky.SunLight));
        Gpu.Uniform(Shader, _ambient, Rgb(sky.Ambient));
        Gpu.Uniform(Shader, _viewPos, eyeGl);
        Gpu.Uniform(Shader, _fogColor, Rgb(sky.Fog));
        Gpu.Uniform(Shader, _fogRange, new Vector2(far * 0.3f, far * 0.97f));
        // The frame's lamps; each draw takes those that reach it (SetLamps).
        for (int i = 0; i < lampCount; i++)
        {
            var l = lamps[i]!;
            var p = GlSpace.Point(l.Transform.Position);
            _frameLampPos[i] = new Vector4(p, MathF.Max(0.1f, l.Range));
            _frameLampColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1);
            _frameLampDir[i] = SpotOf(l);
        }
        _maxLamps = Math.Min(q.MaxLamps, Shaders.MaxLamps);
        _lastMask = -1;
        Gpu.Uniform(Shader, _shadowKernel, shadowKernel);
        Gpu.Uniform(Shader, _shadowTexel, shadowTexel);
        Gpu.UniformMatrix(Shader, _lightVP, lightVP);
    }

    public void SetMaterial(TextureSlot? main, TextureSlot? emis, bool hasEmissionMap, Vector3 emission, float gloss, bool unlit)
    {
        int hm = main?.Texture != null ? 1 : 0;
        if (hm != _lastHasMain) { _lastHasMain = hm; Gpu.Uniform(Shader, _hasMain, hm); }
        var mst = main == null ? new Vector4(1, 1, 0, 0) : new Vector4(main.Scale, main.Offset.X, main.Offset.Y);
        var est = emis == null ? new Vector4(1, 1, 0, 0) : new Vector4(emis.Scale, emis.Offset.X, emis.Offset.Y);
        if (mst != _lastMainST) { _lastMainST = mst; Gpu.Uniform(Shader, _mainST, mst); }
        if (est != _lastEmisST) { _lastEmisST = est; Gpu.Uniform(Shader, _emisST, est); }
        if (emission != _lastEmission) { _lastEmission = emission; Gpu.Uniform(Shader, _emission, emission); }
        int he = hasEmissionMap ? 1 : 0;
        if (he != _lastHasEmis) { _lastHasEmis = he; Gpu.Uniform(Shader, _hasEmis, he); }
        if (gloss != _lastGloss) { _lastGloss = gloss; Gpu.Uniform(Shader, _gloss, gloss); }
        int ul = unlit ? 1 : 0;
        if (ul != _lastUnlit) { _lastUnlit = ul; Gpu.Uniform(Shader, _unlit, ul); }
    }

    /// <summary>
    /// The lamps that light the object being drawn: those of the frame's list (bits) whose light reaches it, at most
    /// the level's number; sent only when they differ from the last draw's.
    /// </summary>
    public void SetLamps(int mask)
    {
        if (mask == _lastMask) return;
        _lastMask = mask;
        int n = 0;
        for (int i = 0; i < Shaders.FrameLamps && n < _maxLamps; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _lampPosValues[n] = _frameLampPos[i];
            _lampColorValues[n] = _frameLampColor[i];
            _lampDirValues[n] = _frameLampDir[i];
            n++;
        }
        Gpu.Uniform(Shader, _lampCount, n);
        if (n == 0) return;
        Gpu.UniformArray(Shader, _lampPos, _lampPosValues, n);
        Gpu.UniformArray(Shader, _lampColor, _lampColorValues, n);
        Gpu.UniformArray(Shader, _lampDir, _lampDirValues, n);
    }

    /// <summary>A lamp's cone for the shader: its axis in GL space and the cosine of its half angle, or w = -2 for all round.</summary>
    internal static Vector4 SpotOf(Light l)
    {
        if (l.SpotAngle <= 0f || l.SpotAngle >= 180f) return new Vector4(0, -1, 0, -2f);
        var axis = GlSpace.Point(Vector3.Normalize(l.Transform.Forward));
        return new Vector4(axis, MathF.Cos(l.SpotAngle * MathF.PI / 180f));
    }

    private static Vector3 Rgb(Rodovia.Platform.Maths.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
