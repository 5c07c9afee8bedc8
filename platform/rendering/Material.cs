using System.Numerics;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

/// <summary>A texture set on a material under a name, with its offset and scale in texture units.</summary>
public sealed class TextureSlot
{
    public Texture? Texture;
    public Vector2 Offset;
    public Vector2 Scale = Vector2.One;
}

/// <summary>
/// A material: a colour, an emission colour, and named textures ("_MainTex", "_EmissionMap", ...), each with
/// an offset and a scale.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string EmissionMap = "_EmissionMap";

    private readonly Dictionary<string, TextureSlot> _slots = new(StringComparer.Ordinal);

    public Material(string name = "", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>Light given off regardless of the sun (lamps, signs); multiplied by the emission map when set.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shininess of the specular highlight, 0 for matte.</summary>
    public float Gloss { get; set; }

    /// <summary>Drawn without lighting (sky, glowing signs).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha below 1 blends with what is behind (glass).</summary>
    public bool Transparent { get; set; }

    public IReadOnlyDictionary<string, TextureSlot> Slots => _slots;

    public Texture? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public TextureSlot Slot(string name)
    {
        if (!_slots.TryGetValue(name, out var s))
        {
            s = new TextureSlot();
            _slots.Add(name, s);
        }
        return s;
    }

    public bool HasTexture(string name) => _slots.ContainsKey(name);

    public Texture? GetTexture(string name) => _slots.TryGetValue(name, out var s) ? s.Texture : null;

    public void SetTexture(string name, Texture? texture) => Slot(name).Texture = texture;

    public Vector2 GetTextureOffset(string name) => _slots.TryGetValue(name, out var s) ? s.Offset : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset) => Slot(name).Offset = offset;

    public Vector2 GetTextureScale(string name) => _slots.TryGetValue(name, out var s) ? s.Scale : Vector2.One;

    public void SetTextureScale(string name, Vector2 scale) => Slot(name).Scale = scale;

    /// <summary>A copy with its own texture slots; the textures themselves are shared.</summary>
    public Material Clone()
    {
        var m = new Material(Name + " (instance)", Color) { Emission = Emission, Gloss = Gloss, Unlit = Unlit, Transparent = Transparent };
        foreach (var (k, s) in _slots) m._slots[k] = new TextureSlot { Texture = s.Texture, Offset = s.Offset, Scale = s.Scale };
        return m;
    }
}
