/*
 * Builds simple vehicles out of boxes and wheels sized from each kind's DriverProfile. The
 * constructor runs Make for every VehicleKind, filling the mesh arrays that Create later reads by
 * the same index, so Create does no geometry work. Shapes are laid out with the ground at y = 0,
 * the middle of the vehicle at the origin and the front towards +Z. Between calls Create keeps two
 * things: the counter that picks car paints and the growing Lamps list.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Traffic;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes.Prefabs;

/// <summary>
/// The visible models of traffic: cars, vans and buses with bodies, windows and wheels. Meshes and
/// materials are made once per scene and shared; each new vehicle only gets its objects.
/// </summary>
public sealed class TrafficModels
{
    private readonly Engine _e;
    private readonly Palette _pal;
    /// <summary>
    /// Indexed by the integer value of VehicleKind, so those values must stay within 0 to 2; a
    /// further kind needs longer arrays and its own cases in Make and Create.
    /// </summary>
    private readonly Mesh[] _bodies = new Mesh[3], _glass = new Mesh[3], _wheels = new Mesh[3], _heads = new Mesh[3], _tails = new Mesh[3];
    private readonly Material _headLens = Palette.Glow("Farol Trafego", new Color(1f, 0.95f, 0.8f), 1f);
    private readonly Material _tailLens = Palette.Glow("Lanterna Trafego", new Color(0.9f, 0.05f, 0.03f), 1f);

    /// <summary>The lit lenses of every vehicle made so far (headlights and tail lights), switched on at night.</summary>
    public readonly List<MeshRenderer> Lamps = new();
    private readonly Material[] _carPaints;
    private readonly Material _vanPaint, _busPaint;
    private int _count;

    public TrafficModels(Engine e, Palette pal)
    {
        _e = e;
        _pal = pal;
        _carPaints = new Material[VehicleModels.CarColourCount];
        for (int i = 0; i < _carPaints.Length; i++) _carPaints[i] = new Material("Carro " + i, VehicleModels.ColourOf(VehicleKind.Car, i)) { Gloss = 40f };
        _vanPaint = new Material("Van", VehicleModels.ColourOf(VehicleKind.Van, 0)) { Gloss = 25f };
        _busPaint = new Material("Onibus Trafego", VehicleModels.ColourOf(VehicleKind.Bus, 0)) { Gloss = 25f };
        foreach (VehicleKind k in Enum.GetValues<VehicleKind>()) Make(k);
    }

    private void Make(VehicleKind k)
    {
        var p = DriverProfile.DefaultFor(k);
        float l = p.Length, w = p.Width, h = p.Height, r = k == VehicleKind.Bus ? 0.5f : 0.33f;
        var body = new ShapeBuffer();
        var glass = new ShapeBuffer();
        var wheels = new ShapeBuffer();
        if (k == VehicleKind.Car)
        {
            body.Box(new Vector3(0, 0.25f + 0.35f, 0), new Vector3(w, 0.7f, l));
            body.Box(new Vector3(0, 0.95f + 0.25f, -0.2f), new Vector3(w - 0.15f, 0.5f, l * 0.5f));
            // The panes are 5 cm wider than the cabin but 10 cm shorter, so they show 2.5 cm proud
            // on each side and stay hidden inside it at the front and back.
            glass.Box(new Vector3(0, 1.2f, -0.2f), new Vector3(w - 0.1f, 0.38f, l * 0.5f - 0.1f));
        }
        else
        {
            body.Box(new Vector3(0, 0.3f + (h - 0.3f) / 2f, 0), new Vector3(w, h - 0.3f, l));
            float wl = k == VehicleKind.Bus ? 1.2f : 1.1f;
            // Side windows run from wl up to 0.35 m below the roof: a bus 3.2 m high gets them
            // from 1.2 to 2.85 m. A van's cover only 0.15 to 0.45 of its length ahead of the
            // middle, leaving the rear panelled.
            glass.Box(new Vector3(0, wl + (h - 0.35f - wl) / 2f, k == VehicleKind.Van ? l * 0.3f : 0), new Vector3(w + 0.02f, h - 0.35f - wl, k == VehicleKind.Van ? l * 0.3f : l - 0.4f));
            glass.Box(new Vector3(0, wl + (h - 0.35f - wl) / 2f, l / 2f), new Vector3(w - 0.2f, h - 0.35f - wl, 0.04f));
        }
        float axle = l / 2f - (k == VehicleKind.Bus ? 2.6f : 0.8f);
        // On a bus 12 m long the axles fall at z = 3.4 and -1.8, leaving a longer overhang behind
        // (4.2 m) than in front (2.6 m).
        foreach (float z in new[] { axle, -axle + (k == VehicleKind.Bus ? 1.6f : 0f) })
            foreach (float x in new[] { -w / 2f + 0.15f, w / 2f - 0.15f })
                wheels.Wheel(Matrix4x4.CreateTranslation(x, r, z), 12, r, 0.25f);
        // Headlights and tail lights at the corners of the front and the back.
        var heads = new ShapeBuffer();
        var tails = new ShapeBuffer();
        float lampY = k == VehicleKind.Car ? 0.7f : 0.8f;
        foreach (float x in new[] { -w / 2f + 0.3f, w / 2f - 0.3f })
        {
            // Centred 1 cm beyond the body and 4 cm deep, so the lens stands 3 cm out and is not
            // buried in the bodywork.
            heads.Box(new Vector3(x, lampY, l / 2f + 0.01f), new Vector3(0.35f, 0.16f, 0.04f));
            tails.Box(new Vector3(x, lampY, -l / 2f - 0.01f), new Vector3(0.3f, 0.16f, 0.04f));
        }
        _heads[(int)k] = heads.ToMesh(k + " farois");
        _tails[(int)k] = tails.ToMesh(k + " lanternas");
        _bodies[(int)k] = body.ToMesh(k + " carroceria");
        _glass[(int)k] = glass.ToMesh(k + " vidros");
        _wheels[(int)k] = wheels.ToMesh(k + " rodas");
    }

    /// <summary>The factory the traffic system calls for each new vehicle.</summary>
    public SceneObject Create(VehicleKind k)
    {
        var o = _e.CreateObject("Modelo" + k);
        // The counter moves only when a car is made, so cars take the paints in turn whatever vans
        // or buses come between.
        var paint = k switch { VehicleKind.Car => _carPaints[_count++ % _carPaints.Length], VehicleKind.Van => _vanPaint, _ => _busPaint };
        Add(o, "Carroceria", _bodies[(int)k], paint);
        Add(o, "Vidros", _glass[(int)k], _pal.Glass);
        Add(o, "Rodas", _wheels[(int)k], _pal.Rubber);
        Lamps.Add(Add(o, "Farois", _heads[(int)k], _headLens));
        Lamps.Add(Add(o, "Lanternas", _tails[(int)k], _tailLens));
        return o;
    }

    private MeshRenderer Add(SceneObject parent, string name, Mesh mesh, Material m)
    {
        var c = _e.CreateObject(name, parent);
        var r = c.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        return r;
    }
}
