using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Rendering;
using GameMesh = Rodovia.Platform.Rendering.Mesh;
using GameTexture = Rodovia.Platform.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace Rodovia.Platform.Window;

/// <summary>A mesh on the GPU: per sub-mesh, one or more pieces of at most 65,535 vertices (16-bit indices).</summary>
internal sealed class GpuMesh
{
    public required RlMesh[][] SubMeshes;
}

/// <summary>Meshes uploaded when first drawn; all dropped when a scene is replaced, and uploaded again as needed.</summary>
internal sealed unsafe class GpuMeshes
{
    private const int MaxPieceVertices = 65535;
    private readonly Dictionary<GameMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);

    public GpuMesh Get(GameMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        var subs = new RlMesh[mesh.SubMeshCount][];
        for (int s = 0; s < subs.Length; s++) subs[s] = Upload(mesh, mesh.SubMeshes[s]);
        gpu = new GpuMesh { SubMeshes = subs };
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    // Scratch of the splitting into pieces, kept between uploads.
    private readonly List<RlMesh> _pieces = new();
    private readonly Dictionary<int, int> _map = new();
    private readonly List<int> _local = new();
    private readonly List<int> _tris = new();

    /// <summary>Meshes on the GPU now.</summary>
    public int Count => _meshes.Count;

    private RlMesh[] Upload(GameMesh mesh, SubMesh sub)
    {
        _pieces.Clear(); _map.Clear(); _local.Clear(); _tris.Clear();
        int end = sub.IndexStart + sub.IndexCount;
        for (int i = sub.IndexStart; i < end; i += 3)
        {
            if (_local.Count + 3 > MaxPieceVertices)
            {
                _pieces.Add(Build(mesh, _local, _tris));
                _map.Clear(); _local.Clear(); _tris.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[i + k];
                if (!_map.TryGetValue(v, out int li))
                {
                    li = _local.Count;
                    _map.Add(v, li);
                    _local.Add(v);
                }
                _tris.Add(li);
            }
        }
        if (_tris.Count > 0) _pieces.Add(Build(mesh, _local, _tris));
        return _pieces.ToArray();
    }

    private static RlMesh Build(GameMesh mesh, List<int> vertices, List<int> tris)
    {
        var m = new RlMesh(vertices.Count, tris.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (mesh.Colors != null) m.AllocColors();
        for (int i = 0; i < vertices.Count; i++)
        {
            int v = vertices[i];
            var p = mesh.Vertices[v];
            var n = mesh.Normals[v];
            var uv = mesh.Uvs[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (mesh.Colors != null)
            {
                var c = mesh.Colors[v];
                m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G); m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        for (int i = 0; i < tris.Count; i++) m.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Clear()
    {
        foreach (var gpu in _meshes.Values)
            foreach (var pieces in gpu.SubMeshes)
                foreach (var p in pieces) Raylib.UnloadMesh(p);
        _meshes.Clear();
    }
}

/// <summary>Textures uploaded when first drawn and again after each change of their pixels.</summary>
internal sealed unsafe class GpuTextures
{
    // PERF: entries are values in a table sized for a scene's textures, so a texture first drawn while driving (one
    // the scene's load did not upload) costs its upload but no managed allocation.
    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly Dictionary<GameTexture, Entry> _textures = new(128, ReferenceEqualityComparer.Instance);

    /// <summary>Textures on the GPU now.</summary>
    public int Count => _textures.Count;

    private TextureFiltering _filtering = TextureFiltering.Bilinear;
    private readonly bool _software = RendererLimits.IsSoftware(GlInfo.Renderer());

    /// <summary>Whether the GL renderer is a software rasteriser (costly filtering is capped there).</summary>
    public bool SoftwareRenderer => _software;

    // GPU images shown in place of a texture (mirrors' views); they belong to whoever shows them.
    private readonly Dictionary<GameTexture, Texture2D> _shown = new(ReferenceEqualityComparer.Instance);

    /// <summary>Shows a GPU image (a mirror's view) wherever a texture is drawn, until withdrawn.</summary>
    public void Show(GameTexture t, Texture2D image) => _shown[t] = image;

    public void Withdraw(GameTexture t) => _shown.Remove(t);

    public Texture2D Get(GameTexture t)
    {
        if (_shown.Count > 0 && _shown.TryGetValue(t, out var shown)) return shown;
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_textures, t);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e))
        {
            if (e.Version != t.Version) Update(t, ref e);
            return e.Texture;
        }
        // Loaded before it is added: a load that fails leaves no entry behind.
        var loaded = Load(t);
        _textures.Add(t, new Entry { Texture = loaded, Version = t.Version });
        return loaded;
    }

    private Texture2D Load(GameTexture t)
    {
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(tex, ToRaylib(_filtering));
        return tex;
    }

    private void Update(GameTexture t, ref Entry e)
    {
        e.Version = t.Version;
        if (e.Texture.Width == t.Width && e.Texture.Height == t.Height)
        {
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.Texture, p);
            Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib.SetTextureWrap(e.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return;
        }
        Raylib.UnloadTexture(e.Texture);
        e.Texture = Load(t);
    }

    /// <summary>The quality level's filtering, applied to every uploaded texture at once.</summary>
    public void SetFiltering(TextureFiltering f)
    {
        f = RendererLimits.Filtering(f, _software);
        if (f == _filtering) return;
        _filtering = f;
        foreach (var e in _textures.Values) Raylib.SetTextureFilter(e.Texture, ToRaylib(f));
    }

    private static TextureFilter ToRaylib(TextureFiltering f) => f switch
    {
        TextureFiltering.Point => TextureFilter.Point,
        TextureFiltering.Bilinear => TextureFilter.Bilinear,
        TextureFiltering.Trilinear => TextureFilter.Trilinear,
        TextureFiltering.Anisotropic4 => TextureFilter.Anisotropic4X,
        TextureFiltering.Anisotropic8 => TextureFilter.Anisotropic8X,
        _ => TextureFilter.Anisotropic16X,
    };

    public void Clear()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
    }
}

/// <summary>Game coordinates (left-handed, +Z forward) to OpenGL's right-handed ones: Z is mirrored.</summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix as raylib takes it (column-major, mirrored into GL space).</summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);
}
