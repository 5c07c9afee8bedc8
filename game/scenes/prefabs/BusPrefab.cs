using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;
using Rodovia.Shell;

namespace Rodovia.Scenes.Prefabs;

/// <summary>The parts of a built bus that components and the scene are wired to.</summary>
public sealed class BusRig
{
    public required BusModel Model;
    public required SceneObject Root;
    public required SceneObject Body;          // the painted panels: skins and colours go here
    public required SceneObject Stripe;
    public required SceneObject Roof;
    public required SceneObject[] Wheels;      // front left, front right, rear left, rear right (the model's order)
    public required Vector3[] WheelCentres;    // local to the root
    public required SceneObject[] DoorHinges;
    public required SceneObject SteeringWheel;
    public required SceneObject Needle;
    public required SceneObject FrontSign;
    public required SceneObject RearSign;
    public required SceneObject SideDisplay;
    public required SceneObject CabEye;        // where the cab camera sits
    public required SceneObject CentreOfMass;
    public required Material[] Liveries;       // colour choices for the body
    public required SceneObject[] Mirrors;     // left, right: the glass a rear view is drawn on
}

/// <summary>
/// Builds a bus: body with windows and pillars, stripes, roof, bumpers, lamps, destination signs, doors on
/// the right side, a cab with a steering wheel and a speedometer, seats, and four wheels. The root sits on
/// the ground midway between the axles, facing +Z.
/// </summary>
public static class BusPrefab
{
    public static BusRig BuildVisual(Engine e, BusModel m, Palette pal, string name = "Onibus", SceneObject? parent = null)
    {
        var root = e.CreateObject(name, parent);
        var f = new BusFrame(m);
        float rear = f.Rear, hw = f.HalfWidth, winHigh = f.WindowHigh;

        var livery = new Material("Pintura " + m.Name, m.Livery) { Gloss = 35f };
        var bodyObj = Part(e, root, "Lataria", BusBody.Panels(m, f), livery);
        var stripeObj = Part(e, root, "Faixa", BusBody.Stripes(m, f), Palette.Plain("Faixa " + m.Name, m.Stripe, 20f));
        var roofObj = Part(e, root, "Teto", BusBody.Roof(m, f), Palette.Plain("Teto " + m.Name, m.Roof, 20f));
        Part(e, root, "Janelas", BusBody.Glass(m, f), pal.Glass);
        Part(e, root, "ParaChoques", BusBody.Trim(m, f), pal.DarkMetal);
        Part(e, root, "Farois", BusBody.Headlamps(m, f), pal.Lamp);
        Part(e, root, "Lanternas", BusBody.TailLamps(m, f), Palette.Glow("Lanterna", new Color(0.9f, 0.08f, 0.05f), 0.6f));
        var mirrors = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            float sx = i == 0 ? -1f : 1f;
            var head = BusBody.MirrorHead(f, sx);
            var view = MirrorViews.Add(e, root, head, sx);
            mirrors[i] = Part(e, root, i == 0 ? "EspelhoEsquerdo" : "EspelhoDireito", MirrorViews.Glass(head), MirrorViews.GlassMaterial(view));
        }

        // Destination signs: the front one scrolls its text, the rear one cycles through itineraries.
        var signTex = PixelFont.Sign(Texts.Join("", "  ", Texts.Get(m.Route), "  "), 256, 16, new Color(0.05f, 0.05f, 0.05f), new Color(1f, 0.65f, 0.1f), "letreiro " + m.Name);
        var frontSign = SignPanel(e, root, "Letreiro", new Vector3(0, winHigh + 0.17f, f.UpperFront + 0.03f), new Vector2(m.Width - 0.4f, 0.26f), signTex, 1f);
        var rearTex = PixelFont.Sign(Texts.Get(m.Itineraries[0]), 128, 16, new Color(0.05f, 0.05f, 0.05f), new Color(1f, 0.65f, 0.1f));
        var rearSign = SignPanel(e, root, "LetreiroTraseiro", new Vector3(0, winHigh + 0.1f, rear - 0.03f), new Vector2(m.Width * 0.5f, 0.22f), rearTex, -1f);
        var sideTex = PixelFont.Sign(Texts.Get(m.Route), 128, 16, new Color(0.05f, 0.05f, 0.05f), new Color(0.4f, 1f, 0.4f));
        var side = SignPanel(e, root, "PainelLateral", new Vector3(hw + 0.02f, winHigh - 0.12f, f.UpperFront - 2.2f), new Vector2(1.2f, 0.18f), sideTex, 0f);

        // Seats, the lining, the dashboard and the driver's post.
        Part(e, root, "Interior", BusInterior.Seats(m, f), Palette.Plain("Bancos", new Color(0.15f, 0.2f, 0.38f)));
        Part(e, root, "Forro", BusInterior.Lining(m, f), Palette.Plain("Forro", new Color(0.72f, 0.72f, 0.68f)));
        Part(e, root, "Painel", BusInterior.Dashboard(m, f), Palette.Plain("Painel", new Color(0.13f, 0.13f, 0.14f), 8f));

        var cab = e.CreateObject("Cabine", root);
        cab.Transform.LocalPosition = new Vector3(f.DriverX, 0, f.CabZ);
        // The column leans back towards the driver; the wheel turns about its own Z axis.
        var column = e.CreateObject("Coluna", cab);
        column.Transform.LocalPosition = new Vector3(0, 1.72f, 0.18f);
        column.Transform.LocalEulerAngles = new Vector3(-35f, 0, 0);
        // The shaft runs from the hub forwards and down into the dashboard.
        var shaft = new ShapeBuffer();
        BusBody.Strut(shaft, new Vector3(0, -0.04f, 0.03f), new Vector3(0, -0.45f, 0.17f), 0.06f, 0.06f);
        Part(e, column, "Eixo", shaft, pal.DarkMetal);
        var steering = Part(e, column, "Volante", BusInterior.SteeringWheel(), Palette.Plain("Volante", new Color(0.08f, 0.08f, 0.09f), 12f));

        var dial = e.CreateObject("Velocimetro", cab);
        dial.Transform.LocalPosition = new Vector3(0, 1.62f, 0.52f);
        dial.Transform.LocalEulerAngles = new Vector3(-30f, 0, 0);
        var dialBuf = new ShapeBuffer();
        dialBuf.Prism(Matrix4x4.CreateRotationX(MathF.PI / 2f), 20, 0.11f, 0.11f, -0.01f, 0.01f);
        Part(e, dial, "Aro", dialBuf, pal.DarkMetal);
        var face = new Material("Mostrador", Color.White) { MainTexture = BusInterior.SpeedoFace(), Unlit = true };
        Part(e, dial, "Mostrador", BusInterior.DialFace(0.1f, -0.0105f), face);
        var needleBuf = new ShapeBuffer();
        needleBuf.Box(new Vector3(0, 0.04f, -0.015f), new Vector3(0.008f, 0.08f, 0.006f));
        var needle = Part(e, dial, "Ponteiro", needleBuf, Palette.Glow("Ponteiro", new Color(0.95f, 0.15f, 0.1f), 0.8f));
        // The needle rests pointing down-left, turning clockwise (negative about Z) as the speed rises.
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, BusInterior.NeedleRestDegrees);

        var eye = e.CreateObject("OlhoMotorista", cab);
        eye.Transform.LocalPosition = new Vector3(0, 2.15f, -0.55f);

        // Doors on the right side, each a leaf on a hinge at its front edge.
        var hinges = new List<SceneObject>();
        // The front door stands under the windscreen's top where it fits ahead of the front wheel, else just behind it.
        float firstDoor = f.UpperFront - 0.05f;
        if (firstDoor - 1.1f < f.FrontAxle + f.ArchHalf) firstDoor = f.FrontAxle - f.ArchHalf - 0.05f;
        float leafHeight = MathF.Min(2.5f, winHigh - f.Bottom - 0.05f);
        var doorZs = m.Doors == 2 ? new[] { firstDoor, -0.3f } : new[] { firstDoor };
        for (int i = 0; i < doorZs.Length; i++)
        {
            var hinge = e.CreateObject(i == 0 ? "PortaDianteira" : "PortaTraseira", root);
            hinge.Transform.LocalPosition = new Vector3(hw + 0.03f, f.Bottom, doorZs[i]);
            float mid = leafHeight / 2f + 0.05f;
            var leaf = new ShapeBuffer();
            leaf.Box(new Vector3(0, mid, -0.55f), new Vector3(0.05f, leafHeight, 1.1f));
            Part(e, hinge, "Folha", leaf, pal.Glass);
            var frame = new ShapeBuffer();
            frame.Box(new Vector3(0.01f, mid, -0.03f), new Vector3(0.06f, leafHeight, 0.06f));
            frame.Box(new Vector3(0.01f, mid, -1.07f), new Vector3(0.06f, leafHeight, 0.06f));
            frame.Box(new Vector3(0.01f, 0.75f, -0.55f), new Vector3(0.06f, 0.06f, 1.1f));
            Part(e, hinge, "Moldura", frame, pal.DarkMetal);
            hinges.Add(hinge);
        }

        var wheels = new SceneObject[4];
        var centres = m.WheelCentres();
        string[] names = { "RodaDianteiraEsquerda", "RodaDianteiraDireita", "RodaTraseiraEsquerda", "RodaTraseiraDireita" };
        for (int i = 0; i < 4; i++)
        {
            float sx = MathF.Sign(centres[i].X);
            var w = e.CreateObject(names[i], root);
            w.Transform.LocalPosition = centres[i];
            var tyre = new ShapeBuffer();
            tyre.Wheel(Matrix4x4.Identity, 24, m.WheelRadius, 0.3f);
            Part(e, w, "Pneu", tyre, pal.Rubber);
            Part(e, w, "Calota", WheelFace(m.WheelRadius, sx), pal.Hub);
            wheels[i] = w;
        }

        var com = e.CreateObject("CentroDeMassa", root);
        com.Transform.LocalPosition = m.CentreOfMass;

        var liveries = new[]
        {
            livery,
            new Material("Pintura Azul", new Color(0.12f, 0.3f, 0.7f)) { Gloss = 35f },
            new Material("Pintura Vermelha", new Color(0.78f, 0.12f, 0.1f)) { Gloss = 35f },
            new Material("Pintura Verde", new Color(0.1f, 0.55f, 0.3f)) { Gloss = 35f },
            new Material("Pintura Amarela", new Color(0.96f, 0.78f, 0.12f)) { Gloss = 35f },
        };
        return new BusRig
        {
            Model = m, Root = root, Body = bodyObj, Stripe = stripeObj, Roof = roofObj, Wheels = wheels, WheelCentres = centres,
            DoorHinges = hinges.ToArray(), SteeringWheel = steering, Needle = needle, FrontSign = frontSign, RearSign = rearSign,
            SideDisplay = side, CabEye = eye, CentreOfMass = com, Liveries = liveries, Mirrors = mirrors,
        };
    }

    /// <summary>The outer face of a wheel: rim, hub and the studs that show it turning.</summary>
    private static ShapeBuffer WheelFace(float radius, float side)
    {
        var b = new ShapeBuffer();
        b.Wheel(Matrix4x4.CreateTranslation(side * 0.145f, 0, 0), 20, radius * 0.66f, 0.025f);
        b.Wheel(Matrix4x4.CreateTranslation(side * 0.16f, 0, 0), 12, radius * 0.28f, 0.03f);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            b.Box(new Vector3(side * 0.175f, MathF.Sin(a) * radius * 0.2f, MathF.Cos(a) * radius * 0.2f), new Vector3(0.02f, 0.035f, 0.035f));
            b.Box(new Vector3(side * 0.16f, MathF.Sin(a) * radius * 0.47f, MathF.Cos(a) * radius * 0.47f), new Vector3(0.015f, 0.05f, 0.12f));
        }
        return b;
    }

    private static SceneObject Part(Engine e, SceneObject parent, string name, ShapeBuffer shapes, Material mat) =>
        HighwayScenery.Add(e, parent, name, shapes, mat);

    /// <summary>A glowing sign: a thin panel whose face towards <paramref name="facing"/> (+1 front, −1 rear, 0 right side) shows the texture.</summary>
    private static SceneObject SignPanel(Engine e, SceneObject root, string name, Vector3 at, Vector2 size, Texture tex, float facing)
    {
        var buf = new ShapeBuffer();
        float x = size.X / 2, y = size.Y / 2;
        // Texture u runs left to right as a viewer facing the panel sees it; v runs down from the top row.
        var uvA = new Vector2(1, 1);
        if (facing > 0) buf.Quad(at + new Vector3(-x, -y, 0), at + new Vector3(x, -y, 0), at + new Vector3(x, y, 0), at + new Vector3(-x, y, 0), uvA, Vector2.Zero);
        else if (facing < 0) buf.Quad(at + new Vector3(x, -y, 0), at + new Vector3(-x, -y, 0), at + new Vector3(-x, y, 0), at + new Vector3(x, y, 0), uvA, Vector2.Zero);
        else buf.Quad(at + new Vector3(0, -y, x), at + new Vector3(0, -y, -x), at + new Vector3(0, y, -x), at + new Vector3(0, y, x), uvA, Vector2.Zero);
        var mat = new Material("Letreiro " + name, Color.White) { MainTexture = tex, Emission = new Color(1f, 1f, 1f), Unlit = true };
        mat.SetTexture(Material.EmissionMap, tex);
        return HighwayScenery.Add(e, root, name, buf, mat);
    }
}
