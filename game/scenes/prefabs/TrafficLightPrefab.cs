using System.Numerics;
using System.Runtime.CompilerServices;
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

        // Every light of the scene shares its parts' meshes and materials: each part is drawn for all of them at once.
        var parts = Shared.GetValue(pal, _ => new Parts());
        HighwayScenery.Add(e, o, "Poste", parts.Post, pal.DarkMetal);
        HighwayScenery.Add(e, o, "Anteparo", parts.Plate, parts.PlateMaterial);
        HighwayScenery.Add(e, o, "Friso", parts.Rim, parts.RimMaterial);
        HighwayScenery.Add(e, o, "LenteAmarela", parts.Amber, parts.AmberMaterial);

        var red = Lamp(e, o, "Vermelho", parts.Red);
        var green = Lamp(e, o, "Verde", parts.Green);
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

    private static Mesh LensMesh(string name, Vector3 at, float radius)
    {
        var b = new ShapeBuffer();
        Lens(b, at, radius);
        return b.ToMesh(name);
    }

    // One set of parts for each scene's palette: a scene built again makes its own.
    private static readonly ConditionalWeakTable<Palette, Parts> Shared = new();

    /// <summary>What a light is made of.</summary>
    private sealed class Parts
    {
        public readonly Mesh Post, Plate, Rim, Amber;
        public readonly Material PlateMaterial, RimMaterial, AmberMaterial;
        public readonly LampParts Red, Green;

        public Parts()
        {
            var metal = new ShapeBuffer();
            metal.Box(new Vector3(0, 2.6f, 0), new Vector3(0.15f, 5.2f, 0.15f));
            metal.Box(new Vector3(-2.2f, 5.4f, 0), new Vector3(4.4f, 0.12f, 0.12f));
            metal.Box(new Vector3(-HousingX, HousingY, 0.05f), new Vector3(0.8f, 2.2f, 0.3f));
            Post = metal.ToMesh("Poste");
            // A black backplate with a white rim around the housing: the lenses stand out against a bright sky by day.
            var plate = new ShapeBuffer();
            plate.Box(new Vector3(-HousingX, HousingY, 0.22f), new Vector3(1.3f, 2.7f, 0.04f));
            Plate = plate.ToMesh("Anteparo");
            PlateMaterial = Palette.Plain("Anteparo", new Color(0.03f, 0.03f, 0.03f));
            var rim = new ShapeBuffer();
            rim.Box(new Vector3(-HousingX, HousingY, 0.245f), new Vector3(1.42f, 2.82f, 0.01f));
            Rim = rim.ToMesh("Friso");
            RimMaterial = Palette.Plain("Friso Anteparo", new Color(0.85f, 0.85f, 0.8f));
            Amber = LensMesh("LenteAmarela", new Vector3(-HousingX, HousingY, -0.12f), LensRadius);
            AmberMaterial = Palette.Plain("Lente Amarela", new Color(0.35f, 0.25f, 0.05f));
            Red = new LampParts("Vermelho", new Vector3(-HousingX, HousingY + LensSpacing, -0.12f), new Color(1f, 0.12f, 0.08f));
            Green = new LampParts("Verde", new Vector3(-HousingX, HousingY - LensSpacing, -0.12f), new Color(0.15f, 1f, 0.35f));
        }
    }

    /// <summary>One lamp's lens, unlit and lit, and the glare around it.</summary>
    private sealed class LampParts
    {
        public readonly Color Colour;
        public readonly Mesh Dim, Lit, Halo;
        public readonly Material DimMaterial, LitMaterial, HaloMaterial;

        public LampParts(string name, Vector3 at, Color c)
        {
            Colour = c;
            Dim = LensMesh("Apagada", at, LensRadius);
            DimMaterial = Palette.Plain("Lente " + name, c * 0.25f);
            Lit = LensMesh("Acesa", at + new Vector3(0, 0, -0.01f), LensRadius);
            LitMaterial = new Material("Lampada " + name, c) { Emission = c, Unlit = true };
            // A faint disc of the lamp's colour around the lit lens, as its glare: it makes the light a larger spot far off.
            Halo = LensMesh("Halo", at + new Vector3(0, 0, -0.03f), HaloRadius);
            HaloMaterial = new Material("Halo " + name, new Color(c.R, c.G, c.B, 0.35f)) { Emission = c * 0.5f, Unlit = true, Transparent = true };
        }
    }

    private static Light Lamp(Engine e, SceneObject parent, string name, LampParts parts)
    {
        var o = e.CreateObject(name, parent);
        HighwayScenery.Add(e, o, "Apagada", parts.Dim, parts.DimMaterial);
        var litObj = HighwayScenery.Add(e, o, "Acesa", parts.Lit, parts.LitMaterial);
        var haloObj = HighwayScenery.Add(e, o, "Halo", parts.Halo, parts.HaloMaterial, castShadows: false);
        var c = parts.Colour;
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
