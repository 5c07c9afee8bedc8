using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

/// <summary>
/// Draws something with a list of materials. <see cref="SharedMaterials"/> may be shared with other renderers;
/// <see cref="Materials"/> are this renderer's own instances, made from the shared ones on first use, so
/// changes to them reach no other object.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _shared = Array.Empty<Material>();
    private Material[]? _instances;

    public bool CastShadows = true;

    /// <summary>
    /// The land the rest stands on (ground, sand, water): drawn after the other opaque things, so what stands on it
    /// hides its pixels before they are shaded.
    /// </summary>
    public bool IsGround;

    public Material[] SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? Array.Empty<Material>();
            _instances = null;
        }
    }

    /// <summary>The first shared material; setting it replaces the whole list with this one material.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>The renderer's own material instances (made on first use).</summary>
    public Material[] Materials
    {
        get
        {
            if (_instances == null)
            {
                _instances = new Material[_shared.Length];
                for (int i = 0; i < _shared.Length; i++) _instances[i] = _shared[i].Clone();
                _shared = _instances;
            }
            return _instances;
        }
    }

    /// <summary>The own instance of the first material.</summary>
    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    /// <summary>Sets the material (as a shared one): the renderer now draws with exactly it.</summary>
    public void SetMaterial(Material material) => SharedMaterial = material;

    /// <summary>The materials drawn with: the instances once made, else the shared ones.</summary>
    public Material[] DrawnMaterials => _instances ?? _shared;
}

/// <summary>Draws a mesh with its materials, one material per sub-mesh (the last repeats).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    /// <summary>Where the mesh was last placed for drawing (kept by the window's renderer while the pose and mesh stay).</summary>
    internal DrawPlace Place;
}

/// <summary>
/// A mesh renderer's mesh as placed in the world for drawing: the sphere and the upright box round it, and its model
/// matrix in the GL's layout, with the pose and the mesh they were made from.
/// </summary>
internal struct DrawPlace
{
    public Vector3 Centre;
    public float Radius;
    public Vector3 BoxMin, BoxMax;
    public Matrix4x4 Model;
    public int WorldVersion;
    public Mesh? Mesh;
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>
/// A light. The sun is a directional light shining along its object's forward direction (the first active,
/// enabled one lights the scene and sets the sky); lamps are point lights that light what is within their
/// range while enabled, and make a mesh renderer on their own object glow in their colour.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range = 10f;

    /// <summary>
    /// Half the angle in degrees of the cone a lamp shines into, along its object's forward direction (headlights);
    /// 0 shines all round.
    /// </summary>
    public float SpotAngle;
}

/// <summary>A camera; the active, enabled camera with the highest depth draws the scene.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1500f;
    public int Depth;
}
