using System.Diagnostics;

namespace Rodovia.Platform.Window;

/// <summary>
/// The lit shader programs: one compiled for each kind of material a scene has (and each shadow kernel it is drawn
/// under), prepared while the scene loads, and the shader that draws any material from uniforms, for a material
/// that changed kind since (a skin put on a plain surface) until the next scene prepares its variant.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    public readonly LitFrame Frame = new();
    public readonly LitShader Any, AnyInstanced;
    private readonly LitShader?[] _plain = new LitShader?[LitVariant.KeyCount];
    private readonly LitShader?[] _instanced = new LitShader?[LitVariant.KeyCount];
    private readonly bool[] _missed = new bool[LitVariant.KeyCount * 2];

    /// <summary>Told the first time each variant is asked for and not there.</summary>
    public Action<LitVariant, bool>? Missing;

    public LitPrograms()
    {
        Any = new LitShader(Frame);
        AnyInstanced = new LitShader(Frame, instanced: true);
    }

    /// <summary>Variant programs compiled so far.</summary>
    public int Count { get; private set; }

    /// <summary>Draws that found no variant for their material and used the shader that draws any.</summary>
    public int Fallbacks { get; private set; }

    /// <summary>Compiles a variant's program (plain or instanced) unless it is there; returns the milliseconds it took.</summary>
    public double Prepare(LitVariant v, bool instanced)
    {
        var table = instanced ? _instanced : _plain;
        v = v.Normalized();
        if (table[v.Key] != null) return 0;
        long t0 = Stopwatch.GetTimestamp();
        table[v.Key] = new LitShader(Frame, instanced, v);
        Count++;
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The program for a variant: its own when prepared, otherwise the one that draws any material.</summary>
    public LitShader For(LitVariant v, bool instanced)
    {
        int key = v.Normalized().Key;
        var p = (instanced ? _instanced : _plain)[key];
        if (p != null) return p;
        Fallbacks++;
        ref bool missed = ref _missed[key * 2 + (instanced ? 1 : 0)];
        if (!missed)
        {
            missed = true;
            Missing?.Invoke(v.Normalized(), instanced);
        }
        return instanced ? AnyInstanced : Any;
    }

    /// <summary>What a program of these draws ("any material", or its variant), or null when it is none of them.</summary>
    public string? Describe(uint shaderId)
    {
        if (shaderId == Any.Shader.Id) return "any material";
        if (shaderId == AnyInstanced.Shader.Id) return "any material, instanced";
        foreach (var p in _plain) if (p != null && p.Shader.Id == shaderId) return p.Variant.ToString();
        foreach (var p in _instanced) if (p != null && p.Shader.Id == shaderId) return p.Variant + ", instanced";
        return null;
    }

    public void Dispose()
    {
        Any.Dispose();
        AnyInstanced.Dispose();
        foreach (var p in _plain) p?.Dispose();
        foreach (var p in _instanced) p?.Dispose();
    }
}
