/*
 * Builds a fixed 3D scene and a UI canvas that give the renderer a repeatable load. Register ties
 * Build to the scene name, and loading that scene runs Build, which makes the sun and camera, then
 * calls Scenery, Bus and Canvas; Canvas ends with DriveControls. Meshes go through the Renderer
 * helper, and the two textures are painted pixel by pixel in code. Hour and Meshes are static and
 * read while Build runs, so set them before the scene is loaded; a later change does not alter a
 * built scene. Random draws use fixed seeds, so the layout repeats from run to run.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using GameImage = Rodovia.Platform.UI.Image;

namespace Rodovia.Bench;

/// <summary>
/// A scene for looking at the renderer and timing it: a road with a bus, buildings, trees and lamp posts
/// under a sun at a chosen hour, and a full canvas (labels, buttons, images, a slider, a text input and the
/// driving controls). Not part of the game.
/// </summary>
public static class RenderDemo
{
    /// <summary>
    /// Both the key Register stores Build under and the name a caller loads, so the two cannot
    /// drift apart.
    /// </summary>
    public const string Name = "RenderDemo";

    /// <summary>The hour of the sun (6 sunrise, 12 noon, 18 sunset).</summary>
    public static float Hour = 10f;

    /// <summary>How many scenery meshes stand along the road (each one renderer).</summary>
    public static int Meshes = 300;

    public static void Register(Engine e)
    {
        // Build only runs when the scene is loaded. The check makes a second call on the same
        // engine do nothing.
        if (!e.Scenes.Contains(Name)) e.Scenes.Register(Name, Build);
    }

    /// <summary>
    /// Draws through the per-frame GUI callback rather than a canvas object, so the frame also
    /// carries that path's cost. The text is constant and the button's result is dropped.
    /// </summary>
    private sealed class Clock : Component
    {
        protected override void OnGui(Gui gui) => gui.Button(new Rect(0, 0, 50, 30), "10:30");
    }

    public static void Build(Engine e)
    {
        var sun = e.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        // 15 degrees an hour, shifted so that hour 6 gives 0 (level with the horizon), 10 gives
        // 60, 12 gives 90 (overhead) and 18 gives 180.
        sun.Transform.EulerAngles = new Vector3(Hour * 15f - 90f, 35f, 0);

        var cam = e.CreateObject("Camera");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(-7f, 4.2f, -12f);
        // CreateFromYawPitchRoll takes radians, unlike the EulerAngles used elsewhere here, hence
        // the conversion. The 22 degree yaw points almost straight at the bus: from (-7, -12) to
        // (0, 6) is atan(7 / 18), about 21 degrees.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(22f * MathX.Deg2Rad, 12f * MathX.Deg2Rad, 0);

        Scenery(e);
        Bus(e, new Vector3(0, 0, 6));
        Canvas(e);
        e.CreateObject("Clock").AddComponent<Clock>();
    }

    private static void Scenery(Engine e)
    {
        var grass = new Material("grass", new Color(0.32f, 0.5f, 0.25f));
        var asphalt = new Material("asphalt", Color.White);
        asphalt.MainTexture = Asphalt();
        var concrete = new Material("concrete", new Color(0.75f, 0.73f, 0.7f));
        var trunk = new Material("trunk", new Color(0.4f, 0.28f, 0.18f));
        var leaves = new Material("leaves", new Color(0.2f, 0.45f, 0.18f));
        var pole = new Material("pole", new Color(0.35f, 0.36f, 0.38f)) { Gloss = 0.3f };
        var bulb = new Material("bulb", new Color(0.3f, 0.3f, 0.25f));

        Renderer(e, "Ground", MeshBuilder.Plane(800, 800, 4, 4), grass, Vector3.Zero).CastShadows = false;
        var path = new List<Vector3>();
        // 61 points, 10 m apart, from z -40 to z 560, swaying up to 12 m to either side. Scenery
        // below repeats this sine to find the road's centre, so change both together.
        for (int i = 0; i <= 60; i++) path.Add(new Vector3(MathF.Sin(i * 0.08f) * 12f, 0, -40 + i * 10f));
        Renderer(e, "Road", MeshBuilder.Strip(path, 9f, 0.1f, 0.02f), asphalt, Vector3.Zero).CastShadows = false;

        // One mesh of each shape serves all its objects; size differences come from the
        // transform's scale, so no extra geometry is made.
        var box = MeshBuilder.Box(Vector3.One);
        var trunkMesh = MeshBuilder.Cylinder(0.25f, 3f, 8);
        var crown = MeshBuilder.Sphere(1.8f, 10);
        var poleMesh = MeshBuilder.Cylinder(0.12f, 7f, 8);
        var bulbMesh = MeshBuilder.Sphere(0.35f, 8);
        // The fixed seed makes buildings repeat. Each building draws height, wall and then
        // distance, so adding or reordering a draw changes the buildings that follow.
        var rng = new Random(3);
        var walls = new[]
        {
            new Material("wall", new Color(0.85f, 0.8f, 0.7f)), new Material("wall", new Color(0.72f, 0.74f, 0.8f)),
            new Material("wall", new Color(0.8f, 0.65f, 0.55f)), new Material("wall", new Color(0.9f, 0.88f, 0.84f)),
        };
        // Starts at 2 because the ground and the road already count as renderers; the bus is not
        // counted.
        int made = 2;
        // Four steps add 1 + 2 + 2 + 1 = 6 renderers, and trees and lamps add two at once, so the
        // total can pass Meshes by one. For 300, 49 full rounds reach 296, then a building makes
        // 297, a tree 299 and a lamp 301.
        for (int i = 0; made < Meshes; i++)
        {
            // Integer division gives the four items of a round the same base z, and rounds are 9 m
            // apart. Above 398 meshes the rounds pass z 560, where the road ends.
            float z = -30 + (i / 4) * 9f;
            // Tied to the parity of i, as the kind of item is, so buildings and lamps stand on the
            // negative side and trees and kerbs on the positive side.
            float side = (i % 2 == 0) ? -1 : 1;
            // Inverts the path's z = -40 + i * 10 to get the curve position: z -30 gives step 1,
            // so x is sin(0.08) * 12, about 0.96.
            float roadX = MathF.Sin((z + 40) / 10f * 0.08f) * 12f;
            switch (i % 4)
            {
                case 0:
                {
                    float hgt = 6 + (float)rng.NextDouble() * 18;
                    var wall = walls[rng.Next(walls.Length)];
                    // Raised by half its height so that the scaled unit box stands on the ground;
                    // heights run from 6 to just under 24. The building is 16 to 22 m from the
                    // road's centre.
                    var b = Renderer(e, "Building", box, wall, new Vector3(roadX + side * (16 + (float)rng.NextDouble() * 6), hgt / 2, z));
                    b.Transform.LocalScale = new Vector3(8, hgt, 7);
                    made++;
                    break;
                }
                case 1:
                    Renderer(e, "Trunk", trunkMesh, trunk, new Vector3(roadX + side * 8.5f, 1.5f, z + 3));
                    Renderer(e, "Crown", crown, leaves, new Vector3(roadX + side * 8.5f, 4.2f, z + 3));
                    made += 2;
                    break;
                case 2:
                {
                    Renderer(e, "Pole", poleMesh, pole, new Vector3(roadX + side * 5.5f, 3.5f, z));
                    var lamp = Renderer(e, "Lamp", bulbMesh, bulb, new Vector3(roadX + side * 5.5f, 7.1f, z));
                    // Each lamp adds a real light as well as its two meshes, so raising Meshes
                    // also raises the number of lights.
                    var l = lamp.Owner.AddComponent<Light>();
                    l.Color = new Color(1f, 0.8f, 0.45f);
                    l.Range = 14f;
                    l.Intensity = 1.6f;
                    made += 2;
                    break;
                }
                default:
                    Renderer(e, "Kerb", box, concrete, new Vector3(roadX + side * 4.9f, 0.1f, z)).Transform.LocalScale = new Vector3(0.4f, 0.25f, 8.5f);
                    made++;
                    break;
            }
        }
    }

    private static void Bus(Engine e, Vector3 at)
    {
        var body = new Material("paint", Color.White) { Gloss = 0.6f };
        var glass = new Material("glass", new Color(0.15f, 0.22f, 0.3f, 0.85f)) { Gloss = 1f };
        var rubber = new Material("rubber", new Color(0.08f, 0.08f, 0.08f));
        var sign = new Material("sign", Color.White) { Emission = new Color(1f, 0.6f, 0.1f) };
        sign.MainTexture = Stripes();
        // The same texture serves as colour and emission map, so the amber squares glow and the
        // black ones stay dark.
        sign.SetTexture(Material.EmissionMap, sign.MainTexture);
        var box = MeshBuilder.Box(Vector3.One);
        var wheel = MeshBuilder.Cylinder(0.55f, 0.35f, 16);
        // Parts are merged into one mesh whose subMesh numbers choose the material. Trim and glass
        // are a centimetre or two larger than the body so that their faces do not coincide and
        // flicker. Wheels are turned 90 degrees about Z to lay the cylinder's axis across the bus,
        // and sit at 0.55, their radius, to touch the ground.
        var mesh = MeshBuilder.Merge(new[]
        {
            MeshPart.At(box, new Vector3(0, 1.8f, 0), Vector3.Zero, new Vector3(2.5f, 2.6f, 12f), new Color(0.85f, 0.15f, 0.12f)),
            MeshPart.At(box, new Vector3(0, 0.75f, 0), Vector3.Zero, new Vector3(2.52f, 0.5f, 12.02f), new Color(0.95f, 0.95f, 0.92f)),
            MeshPart.At(box, new Vector3(0, 2.3f, 0), Vector3.Zero, new Vector3(2.54f, 1.0f, 10.5f), Color.White, subMesh: 1),
            MeshPart.At(box, new Vector3(0, 2.2f, 6.01f), Vector3.Zero, new Vector3(2.3f, 1.3f, 0.02f), Color.White, subMesh: 1),
            MeshPart.At(wheel, new Vector3(-1.2f, 0.55f, 4), new Vector3(0, 0, 90), Vector3.One, Color.White, subMesh: 2),
            MeshPart.At(wheel, new Vector3(1.2f, 0.55f, 4), new Vector3(0, 0, 90), Vector3.One, Color.White, subMesh: 2),
            MeshPart.At(wheel, new Vector3(-1.2f, 0.55f, -4), new Vector3(0, 0, 90), Vector3.One, Color.White, subMesh: 2),
            MeshPart.At(wheel, new Vector3(1.2f, 0.55f, -4), new Vector3(0, 0, 90), Vector3.One, Color.White, subMesh: 2),
            MeshPart.At(box, new Vector3(0, 3.35f, 6.02f), Vector3.Zero, new Vector3(2f, 0.35f, 0.02f), Color.White, subMesh: 3),
        }, "bus");
        var r = Renderer(e, "Bus", mesh, body, at);
        // Replaces the single material set by the helper. The order must match the subMesh
        // numbers: 0 paint, 1 glass, 2 rubber, 3 sign. The paint is white so that the red and
        // off-white part colours show unchanged.
        r.SharedMaterials = new[] { body, glass, rubber, sign };
        r.Transform.EulerAngles = new Vector3(0, 8, 0);
    }

    private static void Canvas(Engine e)
    {
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        e.CreateObject("EventSystem").AddComponent<EventDispatcher>();
        var panel = e.CreateObject("Panel", canvas).AddComponent<GameImage>();
        panel.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(300, 440));
        panel.Color = new Color(0.05f, 0.07f, 0.1f, 0.72f);
        panel.CornerRadius = 10;
        // The first 8 labels are lines in the panel, 28 apart; the other 12 form a grid of four
        // columns and three rows on the canvas. Label 13 is column 1, row 1, at (170, -176).
        for (int i = 0; i < 20; i++)
        {
            var l = e.CreateObject("Label" + i, i < 8 ? panel.Owner : canvas).AddComponent<Label>();
            if (i < 8)
            {
                l.Place(new Vector2(0, 0), new Vector2(16, 14 + i * 28), new Vector2(268, 26));
                l.Alignment = TextAlign.Left;
                l.Text = i == 0 ? "Ônibus Rodovia — Garagem" : $"Linha {100 + i}: São Paulo → Campinas";
                l.FontSize = i == 0 ? 20 : 16;
                l.Bold = i == 0;
            }
            else
            {
                l.Place(new Vector2(0, 1), new Vector2(20 + (i - 8) % 4 * 150, -150 - (i - 8) / 4 * 26), new Vector2(140, 24));
                l.Text = $"R$ {(i * 1234.5):N0}";
                l.FontSize = 18;
                l.Alignment = TextAlign.Left;
            }
        }
        string[] captions = { "Comprar", "Próximo", "Anterior", "Garagem", "Menu", "Câmera", "Gráficos 1", "Gráficos 6", "Sair", "Pronto" };
        // Buttons 0 to 3 make a 2 by 2 block in the panel, so button 3 is at (154, -14). Buttons 4
        // to 9 form a centred row with x from -330 to 230 in steps of 112, which leaves gaps of 8.
        for (int i = 0; i < 10; i++)
        {
            var b = e.CreateObject("Button" + i, i < 4 ? panel.Owner : canvas).AddComponent<Button>();
            if (i < 4) b.Place(new Vector2(0, 1), new Vector2(16 + (i % 2) * 138, -66 + (i / 2) * 52), new Vector2(130, 44));
            else b.Place(new Vector2(0.5f, 0), new Vector2(-330 + (i - 4) * 112, 20), new Vector2(104, 42), new Vector2(0.5f, 0));
            b.Text = captions[i];
            b.FontSize = 18;
            // Buttons 8 and 9 bring a tinted and a disabled button into the picture.
            if (i == 8) b.Color = new Color(0.8f, 0.2f, 0.2f);
            if (i == 9) b.Interactable = false;
        }
        var fuelBack = e.CreateObject("FuelBack", canvas).AddComponent<GameImage>();
        fuelBack.Place(new Vector2(0, 1), new Vector2(20, -84), new Vector2(260, 22));
        fuelBack.Color = new Color(0, 0, 0, 0.5f);
        var fuel = e.CreateObject("Fuel", canvas).AddComponent<GameImage>();
        // Has the same rectangle as the dark image created just before it, which shows where the
        // bar is not filled. Move or resize the two together.
        fuel.Place(new Vector2(0, 1), new Vector2(20, -84), new Vector2(260, 22));
        fuel.Type = ImageType.Filled;
        fuel.FillAmount = 0.62f;
        fuel.Color = Color.Yellow;
        var slider = e.CreateObject("Slider", canvas).AddComponent<Slider>();
        slider.Place(new Vector2(0, 1), new Vector2(20, -50), new Vector2(260, 14));
        slider.Value = 0.4f;
        var input = e.CreateObject("Input", panel.Owner).AddComponent<TextInput>();
        // Label 7 ends at 14 + 7 * 28 + 26 = 236, so 246 leaves a gap of 10 under the list.
        input.Place(new Vector2(0, 0), new Vector2(16, 246), new Vector2(268, 40));
        input.Placeholder = "Endereço da imagem";
        input.Text = "https://exemplo.com/pintura.png";
        DriveControls(e, canvas);
    }

    /// <summary>
    /// Steering is anchored to one side and the pedals to the other. Positions step by 130 for
    /// controls 110 wide, leaving gaps of 20.
    /// </summary>
    private static void DriveControls(Engine e, SceneObject canvas)
    {
        (string name, DriveAction action, Vector2 anchor, Vector2 pos)[] controls =
        {
            ("Left", DriveAction.SteerLeft, new Vector2(0, 1), new Vector2(340, -20)),
            ("Right", DriveAction.SteerRight, new Vector2(0, 1), new Vector2(470, -20)),
            ("Gas", DriveAction.Accelerate, new Vector2(1, 1), new Vector2(-20, -20)),
            ("Brake", DriveAction.BrakeReverse, new Vector2(1, 1), new Vector2(-150, -20)),
            ("HandBrake", DriveAction.HandBrake, new Vector2(1, 1), new Vector2(-280, -20)),
        };
        foreach (var (name, action, anchor, pos) in controls)
        {
            var c = e.CreateObject(name, canvas).AddComponent<DriveControl>();
            c.Action = action;
            c.Place(anchor, pos, new Vector2(110, 110));
        }
    }

    /// <summary>
    /// Returns the renderer so that callers can go on to set scale, shadows or more materials. The
    /// material is shared, so changing it later affects every object that was given it.
    /// </summary>
    private static MeshRenderer Renderer(Engine e, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return r;
    }

    private static Texture Asphalt()
    {
        var t = new Texture(64, 64) { Name = "asphalt" };
        var rng = new Random(5);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Drawn for marked pixels too, so changing the road markings leaves the grain
                // elsewhere as it was. Grey runs from 0.22 to 0.28.
                float g = 0.22f + (float)rng.NextDouble() * 0.06f;
                bool mark = (x >= 31 && x <= 32 && y < 40) || x <= 1 || x >= 62; // centre dashes, edge lines
                t.SetPixel(x, y, mark ? new Color(0.9f, 0.88f, 0.8f) : new Color(g, g, g * 1.05f));
            }
        t.Apply();
        return t;
    }

    private static Texture Stripes()
    {
        var t = new Texture(32, 8) { Name = "sign" };
        // Gives a checkerboard of 4 by 4 pixel squares, 8 across and 2 down: (0, 0) is amber, (4,
        // 0) black and (4, 4) amber again.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 32; x++) t.SetPixel(x, y, (x / 4 + y / 4) % 2 == 0 ? new Color(1f, 0.7f, 0.1f) : Color.Black);
        t.Apply();
        return t;
    }
}
