/*
 * Builds static scenery straight into the engine: each method creates its own objects and keeps no
 * state between calls, so a scene such as the garage picks the pieces it needs. Roadside gathers
 * shapes of one material in a shared buffer, then adds that buffer under a single root object. The
 * hall's measurements are tied to numbers elsewhere, such as the height at which the garage stands
 * its buses.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes;

/// <summary>The 3D setting behind the menu and the garage: a piece of road, grass, trees, a hall, the sun and a camera.</summary>
public static class Backdrop
{
    public static SceneObject Sun(Engine e, Vector3 euler, float intensity = 1f)
    {
        var sun = e.CreateObject("Sol");
        sun.Transform.EulerAngles = euler;
        var l = sun.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Color = new Color(1f, 0.96f, 0.88f);
        l.Intensity = intensity;
        return sun;
    }

    /// <summary>
    /// Turns a look-at point into yaw and pitch; position and lookAt must differ, or the direction
    /// has no length to normalise. The garage's camera at (-4, 3.2, 4) looking at (-4.5, 1.4, 22)
    /// gets a yaw of about -1.6 degrees and a pitch of about 5.7, positive because it looks down.
    /// </summary>
    public static SceneObject Camera(Engine e, string name, Vector3 position, Vector3 lookAt, float fov = 55f)
    {
        var o = e.CreateObject(name);
        var look = Vector3.Normalize(lookAt - position);
        float yaw = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(look.Y) * MathX.Rad2Deg;
        o.Transform.SetPositionAndRotation(position, Euler.ToRotation(pitch, yaw, 0));
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return o;
    }

    /// <summary>A road running along X at z = 0 with grass, trees and a row of houses behind it.</summary>
    public static void Roadside(Engine e, Palette pal, bool hall)
    {
        var root = e.CreateObject("Cenario");
        var ground = new ShapeBuffer();
        ground.Quad(new Vector3(-300, 0, -300), new Vector3(-300, 0, 300), new Vector3(300, 0, 300), new Vector3(300, 0, -300), Vector2.Zero, new Vector2(100, 100));
        HighwayScenery.Add(e, root, "Chao", ground, pal.Grass, castShadows: false, ground: true);
        // Starts at x = -300 and runs 600 along X, so distances 0 to 600 on the ribbons span the
        // ground's full width.
        var road = new RoadPath(new Vector2(-300, 0), 90f).Straight(600);
        // Flat on the ground: tiled so the renderer can skip what is out of sight, and casting no shadow.
        var asphalt = new TiledShapes();
        asphalt.Ribbon(road, 0, 600, -4.5f, 4.5f, 0.02f, step: 50f);
        asphalt.Build(e, root, "Asfalto", pal.Asphalt, castShadows: false);
        var paint = new TiledShapes();
        // Paint lies at 0.035, just above the asphalt's 0.02, so the two surfaces do not flicker
        // through each other.
        paint.Ribbon(road, 0, 600, -4.2f, -4.05f, 0.035f, step: 50f, uvMetres: 1f);
        paint.Ribbon(road, 0, 600, 4.05f, 4.2f, 0.035f, step: 50f, uvMetres: 1f);
        paint.Build(e, root, "Faixas", pal.Paint, castShadows: false);
        var yellow = new TiledShapes();
        yellow.Ribbon(road, 0, 600, -0.2f, -0.08f, 0.035f, step: 50f, uvMetres: 1f);
        yellow.Ribbon(road, 0, 600, 0.08f, 0.2f, 0.035f, step: 50f, uvMetres: 1f);
        yellow.Build(e, root, "FaixasAmarelas", pal.YellowPaint, castShadows: false);
        // The fixed seed gives the same layout on every build; adding or reordering draws moves
        // all that is placed after them.
        var rnd = new Random(5);
        var trunks = new ShapeBuffer();
        var crowns = new ShapeBuffer();
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector3((float)rnd.NextDouble() * 240f - 120f, 0, 14f + (float)rnd.NextDouble() * 60f);
            // Clears the hall, whose walls stand at x = ±18 and z = 34, with room for crowns up to
            // 2.8 in radius. Skipping comes before the height and radius draws, so a skipped tree
            // also shifts the later trees and houses.
            if (hall && MathF.Abs(p.X) < 22f && p.Z < 40f) continue;
            float h = 5f + (float)rnd.NextDouble() * 4f, r = 1.8f + (float)rnd.NextDouble();
            var m = Matrix4x4.CreateTranslation(p);
            // The parts overlap to leave no gap: at h = 6 the trunk ends at 2.7, the lower crown
            // spans 2.1 to 4.8 and the pointed one 4.5 to 6.
            trunks.Prism(m, 6, 0.25f, 0.18f, 0, h * 0.45f, caps: false);
            crowns.Prism(m, 8, r, r * 0.35f, h * 0.35f, h * 0.8f);
            crowns.Prism(m, 8, r * 0.75f, 0, h * 0.75f, h);
        }
        HighwayScenery.Add(e, root, "Troncos", trunks, pal.Trunk);
        HighwayScenery.Add(e, root, "Copas", crowns, pal.Leaves);
        var houses = new ShapeBuffer();
        for (int i = 0; i < 8; i++) houses.Box(new Vector3(-140 + i * 40 + (float)rnd.NextDouble() * 8, 4.5f, -24f), new Vector3(14f, 9f, 10f), 3f);
        HighwayScenery.Add(e, root, "Casas", houses, pal.Facades[1]);
        if (!hall) return;
        // The garage hall: a concrete floor, back and side walls, a roof on beams, and the turntable.
        var floor = new ShapeBuffer();
        floor.Box(new Vector3(0, 0.05f, 22f), new Vector3(36f, 0.1f, 24f));
        // The turntable's top is at 0.1 + 0.12 = 0.22, the height GarageScene gives its buses;
        // change both together.
        floor.Prism(Matrix4x4.CreateTranslation(0, 0.1f, 22f), 32, 8f, 8f, 0f, 0.12f);
        HighwayScenery.Add(e, root, "Piso", floor, pal.Concrete);
        var walls = new ShapeBuffer();
        // The side at z = 10 stays open for the garage's camera, which looks in from z = 4.
        walls.Box(new Vector3(0, 5f, 34f), new Vector3(36f, 10f, 0.4f), 3f);
        walls.Box(new Vector3(-18f, 5f, 22f), new Vector3(0.4f, 10f, 24f), 3f);
        walls.Box(new Vector3(18f, 5f, 22f), new Vector3(0.4f, 10f, 24f), 3f);
        HighwayScenery.Add(e, root, "Paredes", walls, Palette.Plain("Parede Garagem", new Color(0.82f, 0.8f, 0.74f)));
        var roof = new ShapeBuffer();
        roof.Box(new Vector3(0, 10.2f, 22f), new Vector3(37f, 0.4f, 25f));
        // Beams hang from 10 down to 9.2, meeting the roof's underside at the walls' top.
        for (int i = -2; i <= 2; i++) roof.Box(new Vector3(i * 8f, 9.6f, 22f), new Vector3(0.4f, 0.8f, 24f));
        HighwayScenery.Add(e, root, "Telhado", roof, pal.DarkMetal);
        var lamps = new ShapeBuffer();
        for (int i = -1; i <= 1; i++) lamps.Box(new Vector3(i * 10f, 9.3f, 22f), new Vector3(1.5f, 0.1f, 6f));
        HighwayScenery.Add(e, root, "Luminarias", lamps, pal.Lamp);
    }
}
