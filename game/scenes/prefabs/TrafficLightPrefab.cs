using System.Numerics;
using Rodovia.Content;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes.Prefabs;

/// <summary>A traffic light: the object that carries the phase (and its tag), and its green and red lamps.</summary>
public sealed record TrafficLightRig(SceneObject Light, Light Green, Light Red, RoadPlan Road, float StopS, bool Reversed, bool MainRoad, JunctionPlan Junction);

/// <summary>
/// A light on a post at the right of the lane, before the junction, with its housing leaning over the lane:
/// red, amber and green lenses; the red and green ones glow while their lamp is on.
/// </summary>
public static class TrafficLightPrefab
{
    /// <summary>The light of one approach to a junction: on its main or crossing road, coming along the road or against it.</summary>
    public static TrafficLightRig Build(Engine e, SceneObject parent, Palette pal, JunctionPlan j, bool mainRoad, bool reversed, string name)
    {
        var road = mainRoad ? j.Main : j.Cross;
        float crossS = mainRoad ? j.MainS : j.CrossS, otherHalfWidth = (mainRoad ? j.Cross : j.Main).HalfWidth;
        float dir = reversed ? -1f : 1f;
        float stopS = crossS - dir * (otherHalfWidth + 3f);
        var pose = road.Path.Sample(stopS);
        var o = e.CreateObject(name, parent);
        var forward = pose.Forward * dir;
        var right = new Vector3(forward.Z, 0, -forward.X);
        float yaw = pose.Yaw + (reversed ? 180f : 0f);
        o.Transform.Position = pose.Position + right * (road.HalfWidth + 0.8f);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var metal = new ShapeBuffer();
        metal.Box(new Vector3(0, 2.6f, 0), new Vector3(0.15f, 5.2f, 0.15f));
        metal.Box(new Vector3(-2.2f, 5.4f, 0), new Vector3(4.4f, 0.12f, 0.12f));
        metal.Box(new Vector3(-HousingX, HousingY, 0.05f), new Vector3(0.8f, 2.2f, 0.3f));
        HighwayScenery.Add(e, o, "Poste", metal, pal.DarkMetal);
        // A black backplate with a white rim around the housing: the lenses stand out against a bright sky by day.
        var plate = new ShapeBuffer();
        plate.Box(new Vector3(-HousingX, HousingY, 0.22f), new Vector3(1.3f, 2.7f, 0.04f));
        HighwayScenery.Add(e, o, "Anteparo", plate, Palette.Plain("Anteparo", new Color(0.03f, 0.03f, 0.03f)));
        var rim = new ShapeBuffer();
        rim.Box(new Vector3(-HousingX, HousingY, 0.245f), new Vector3(1.42f, 2.82f, 0.01f));
        HighwayScenery.Add(e, o, "Friso", rim, Palette.Plain("Friso Anteparo", new Color(0.85f, 0.85f, 0.8f)));
        var amber = new ShapeBuffer();
        Lens(amber, new Vector3(-HousingX, HousingY, -0.12f), LensRadius);
        HighwayScenery.Add(e, o, "LenteAmarela", amber, Palette.Plain("Lente Amarela", new Color(0.35f, 0.25f, 0.05f)));

        var red = Lamp(e, o, "Vermelho", new Vector3(-HousingX, HousingY + LensSpacing, -0.12f), new Color(1f, 0.12f, 0.08f));
        var green = Lamp(e, o, "Verde", new Vector3(-HousingX, HousingY - LensSpacing, -0.12f), new Color(0.15f, 1f, 0.35f));
        return new TrafficLightRig(o, green, red, road, stopS, reversed, mainRoad, j);
    }

    /// <summary>
    /// The lenses' radius: 28 cm, so a lit lens is some 3 to 4 pixels across from 100 m at 1280 × 720, and its
    /// halo twice that.
    /// </summary>
    public const float LensRadius = 0.28f;
    public const float HaloRadius = 0.6f;
    private const float LensSpacing = 0.7f, HousingX = 3.6f, HousingY = 4.2f;

    private static void Lens(ShapeBuffer b, Vector3 at, float radius) =>
        b.Prism(Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), 16, radius, radius, 0f, 0.04f);

    private static Light Lamp(Engine e, SceneObject parent, string name, Vector3 at, Color c)
    {
        var o = e.CreateObject(name, parent);
        var dim = new ShapeBuffer();
        Lens(dim, at, LensRadius);
        HighwayScenery.Add(e, o, "Apagada", dim, Palette.Plain("Lente " + name, c * 0.25f));
        var lit = new ShapeBuffer();
        Lens(lit, at + new Vector3(0, 0, -0.01f), LensRadius);
        var litObj = HighwayScenery.Add(e, o, "Acesa", lit, new Material("Lampada " + name, c) { Emission = c, Unlit = true });
        // A faint disc of the lamp's colour around the lit lens, as its glare: it makes the light a larger spot far off.
        var halo = new ShapeBuffer();
        Lens(halo, at + new Vector3(0, 0, -0.03f), HaloRadius);
        var haloObj = HighwayScenery.Add(e, o, "Halo", halo, new Material("Halo " + name, new Color(c.R, c.G, c.B, 0.35f)) { Emission = c * 0.5f, Unlit = true, Transparent = true }, castShadows: false);
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = c;
        light.Range = 6f;
        light.Intensity = 0.6f;
        o.Transform.LocalPosition = Vector3.Zero;
        var glow = litObj.AddComponent<Rodovia.Game.LampGlow>();
        glow.Lamp = light;
        haloObj.AddComponent<Rodovia.Game.LampGlow>().Lamp = light;
        return light;
    }
}
