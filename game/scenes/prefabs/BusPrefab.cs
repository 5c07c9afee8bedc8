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
        float front = m.WheelBase / 2f + m.FrontOverhang, rear = -(m.WheelBase / 2f + m.RearOverhang);
        float len = front - rear, midZ = (front + rear) / 2f, hw = m.Width / 2f;
        float bottom = 0.38f, roofY = m.Height - 0.22f;
        float winLow = m.Coach ? 1.55f : 1.3f, winHigh = roofY - (m.Coach ? 0.3f : 0.35f);

        var livery = new Material("Pintura " + m.Name, m.Livery) { Gloss = 35f };
        var body = new ShapeBuffer();
        // Lower panels below the windows, the band above them, and the pillars between window panes.
        body.Box(new Vector3(0, (bottom + winLow) / 2f, midZ), new Vector3(m.Width, winLow - bottom, len));
        body.Box(new Vector3(0, (winHigh + roofY) / 2f, midZ), new Vector3(m.Width, roofY - winHigh, len));
        float pane = m.Coach ? 1.9f : 1.45f;
        for (float z = rear + 0.1f; z <= front - 0.1f; z += pane)
            foreach (float sx in new[] { -1f, 1f })
                body.Box(new Vector3(sx * (hw - 0.01f), (winLow + winHigh) / 2f, z), new Vector3(0.06f, winHigh - winLow, 0.14f));
        // The corner pillars either side of the windscreen and the rear window.
        foreach (float sx in new[] { -1f, 1f })
        {
            body.Box(new Vector3(sx * (hw - 0.07f), (winLow + winHigh) / 2f, front - 0.05f), new Vector3(0.14f, winHigh - winLow, 0.1f));
            body.Box(new Vector3(sx * (hw - 0.1f), (winLow + winHigh) / 2f, rear + 0.05f), new Vector3(0.2f, winHigh - winLow, 0.1f));
        }
        
        var bodyObj = Part(e, root, "Lataria", body, livery);

        var stripe = new ShapeBuffer();
        stripe.Box(new Vector3(0, winLow - 0.28f, midZ), new Vector3(m.Width + 0.02f, 0.22f, len + 0.02f));
        if (m.Coach) stripe.Box(new Vector3(0, bottom + 0.28f, midZ), new Vector3(m.Width + 0.02f, 0.12f, len + 0.02f));
        else stripe.Box(new Vector3(0, winHigh + 0.12f, midZ), new Vector3(m.Width + 0.02f, 0.08f, len + 0.02f));
        var stripeObj = Part(e, root, "Faixa", stripe, Palette.Plain("Faixa " + m.Name, m.Stripe, 20f));

        var roof = new ShapeBuffer();
        roof.Box(new Vector3(0, (roofY + m.Height) / 2f, midZ), new Vector3(m.Width - 0.06f, m.Height - roofY, len - 0.1f));
        if (!m.Coach) roof.Box(new Vector3(0, m.Height + 0.12f, midZ + len * 0.2f), new Vector3(m.Width * 0.7f, 0.24f, 2.6f));
        var roofObj = Part(e, root, "Teto", roof, Palette.Plain("Teto " + m.Name, m.Roof, 20f));

        var glass = new ShapeBuffer();
        foreach (float sx in new[] { -1f, 1f })
            glass.Box(new Vector3(sx * hw, (winLow + winHigh) / 2f, midZ), new Vector3(0.03f, winHigh - winLow, len - 0.3f));
        glass.Box(new Vector3(0, (0.95f + winHigh) / 2f + 0.05f, front - 0.02f), new Vector3(m.Width - 0.16f, winHigh - 0.85f, 0.06f));
        glass.Box(new Vector3(0, (winLow + winHigh) / 2f + 0.2f, rear + 0.02f), new Vector3(m.Width - 0.3f, (winHigh - winLow) * 0.7f, 0.06f));
        Part(e, root, "Janelas", glass, pal.Glass);

        var dark = new ShapeBuffer();
        dark.Box(new Vector3(0, bottom + 0.2f, front + 0.03f), new Vector3(m.Width, 0.45f, 0.12f));
        dark.Box(new Vector3(0, bottom + 0.2f, rear - 0.03f), new Vector3(m.Width, 0.45f, 0.12f));
        dark.Box(new Vector3(0, bottom - 0.05f, midZ), new Vector3(m.Width - 0.2f, 0.15f, len - 0.4f));
        // Wheel arches read as dark openings in the panels.
        foreach (float z in new[] { m.WheelBase / 2f, -m.WheelBase / 2f })
            foreach (float sx in new[] { -1f, 1f })
                dark.Box(new Vector3(sx * (hw + 0.005f), m.WheelRadius + 0.05f, z), new Vector3(0.02f, m.WheelRadius * 2.1f, m.WheelRadius * 2.4f));
        // Mirrors.
        foreach (float sx in new[] { -1f, 1f })
            dark.Box(new Vector3(sx * (hw + 0.25f), winHigh - 0.2f, front + 0.15f), new Vector3(0.08f, 0.35f, 0.2f));
        Part(e, root, "ParaChoques", dark, pal.DarkMetal);

        var lamps = new ShapeBuffer();
        foreach (float sx in new[] { -1f, 1f }) lamps.Box(new Vector3(sx * (hw - 0.35f), bottom + 0.55f, front + 0.02f), new Vector3(0.4f, 0.18f, 0.06f));
        Part(e, root, "Farois", lamps, pal.Lamp);
        var tail = new ShapeBuffer();
        foreach (float sx in new[] { -1f, 1f }) tail.Box(new Vector3(sx * (hw - 0.2f), bottom + 0.8f, rear - 0.02f), new Vector3(0.2f, 0.5f, 0.06f));
        Part(e, root, "Lanternas", tail, Palette.Glow("Lanterna", new Color(0.9f, 0.08f, 0.05f), 0.6f));

        // Destination signs: the front one scrolls its text, the rear one cycles through itineraries.
        var signTex = PixelFont.Sign("  " + Texts.Get(m.Route) + "  ", 256, 16, new Color(0.05f, 0.05f, 0.05f), new Color(1f, 0.65f, 0.1f), "letreiro " + m.Name);
        var frontSign = SignPanel(e, root, "Letreiro", new Vector3(0, winHigh + 0.17f, front + 0.03f), new Vector2(m.Width - 0.4f, 0.26f), signTex, 1f);
        var rearTex = PixelFont.Sign(Texts.Get(m.Itineraries[0]), 128, 16, new Color(0.05f, 0.05f, 0.05f), new Color(1f, 0.65f, 0.1f));
        var rearSign = SignPanel(e, root, "LetreiroTraseiro", new Vector3(0, winHigh + 0.1f, rear - 0.03f), new Vector2(m.Width * 0.5f, 0.22f), rearTex, -1f);
        var sideTex = PixelFont.Sign(Texts.Get(m.Route), 128, 16, new Color(0.05f, 0.05f, 0.05f), new Color(0.4f, 1f, 0.4f));
        var side = SignPanel(e, root, "PainelLateral", new Vector3(hw + 0.02f, winHigh - 0.12f, front - 2.2f), new Vector2(1.2f, 0.18f), sideTex, 0f);

        // Seats, a floor and the driver's post.
        var seats = new ShapeBuffer();
        seats.Box(new Vector3(0, 0.95f, midZ), new Vector3(m.Width - 0.2f, 0.08f, len - 0.4f));
        for (float z = rear + 1.2f; z < front - 2.4f; z += 0.85f)
            foreach (float sx in new[] { -0.75f, -0.3f, 0.3f, 0.75f })
            {
                seats.Box(new Vector3(sx * (m.Width / 2.5f), 1.35f, z), new Vector3(0.42f, 0.12f, 0.42f));
                seats.Box(new Vector3(sx * (m.Width / 2.5f), 1.7f, z - 0.2f), new Vector3(0.42f, 0.6f, 0.08f));
            }
        float driverX = -hw + 0.65f, dashZ = front - 0.45f;
        seats.Box(new Vector3(driverX, 1.3f, front - 1.45f), new Vector3(0.5f, 0.12f, 0.5f));
        seats.Box(new Vector3(driverX, 1.7f, front - 1.7f), new Vector3(0.5f, 0.7f, 0.1f));
        seats.Box(new Vector3(0, 1.35f, dashZ), new Vector3(m.Width - 0.2f, 0.35f, 0.5f));
        Part(e, root, "Interior", seats, Palette.Plain("Bancos", new Color(0.15f, 0.2f, 0.38f)));

        var cab = e.CreateObject("Cabine", root);
        cab.Transform.LocalPosition = new Vector3(driverX, 0, front - 1.1f);
        // The column leans back towards the driver; the wheel turns about its own Z axis.
        var column = e.CreateObject("Coluna", cab);
        column.Transform.LocalPosition = new Vector3(0, 1.75f, 0.15f);
        column.Transform.LocalEulerAngles = new Vector3(-35f, 0, 0);
        var wheelBuf = new ShapeBuffer();
        var ring = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        wheelBuf.Prism(ring, 16, 0.24f, 0.24f, -0.02f, 0.02f, caps: false);
        wheelBuf.Prism(ring, 16, 0.2f, 0.2f, -0.025f, 0.025f, caps: false);
        wheelBuf.Box(new Vector3(0, 0, 0), new Vector3(0.42f, 0.05f, 0.03f));
        wheelBuf.Box(new Vector3(0, -0.1f, 0), new Vector3(0.05f, 0.2f, 0.03f));
        var steering = Part(e, column, "Volante", wheelBuf, pal.DarkMetal);

        var dial = e.CreateObject("Velocimetro", cab);
        dial.Transform.LocalPosition = new Vector3(0, 1.58f, 0.62f);
        dial.Transform.LocalEulerAngles = new Vector3(-30f, 0, 0);
        var dialBuf = new ShapeBuffer();
        dialBuf.Prism(Matrix4x4.CreateRotationX(MathF.PI / 2f), 16, 0.11f, 0.11f, -0.01f, 0.01f);
        Part(e, dial, "Mostrador", dialBuf, Palette.Glow("Mostrador", new Color(0.9f, 0.9f, 0.85f), 0.3f));
        var needleBuf = new ShapeBuffer();
        needleBuf.Box(new Vector3(0, 0.045f, -0.015f), new Vector3(0.012f, 0.09f, 0.006f));
        var needle = Part(e, dial, "Ponteiro", needleBuf, Palette.Glow("Ponteiro", new Color(0.95f, 0.15f, 0.1f), 0.8f));
        // The needle rests pointing down-left, turning clockwise (negative about Z) as the speed rises.
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 130f);

        var eye = e.CreateObject("OlhoMotorista", cab);
        eye.Transform.LocalPosition = new Vector3(0, 2.15f, -0.55f);

        // Doors on the right side, each a leaf on a hinge at its front edge.
        var hinges = new List<SceneObject>();
        var doorZs = m.Doors == 2 ? new[] { front - 0.35f, -0.3f } : new[] { front - 0.35f };
        for (int i = 0; i < doorZs.Length; i++)
        {
            var hinge = e.CreateObject(i == 0 ? "PortaDianteira" : "PortaTraseira", root);
            hinge.Transform.LocalPosition = new Vector3(hw + 0.03f, bottom, doorZs[i]);
            var leaf = new ShapeBuffer();
            leaf.Box(new Vector3(0, 1.3f, -0.55f), new Vector3(0.05f, 2.5f, 1.1f));
            Part(e, hinge, "Folha", leaf, pal.Glass);
            var frame = new ShapeBuffer();
            frame.Box(new Vector3(0.01f, 1.3f, -0.03f), new Vector3(0.06f, 2.5f, 0.06f));
            frame.Box(new Vector3(0.01f, 1.3f, -1.07f), new Vector3(0.06f, 2.5f, 0.06f));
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
            tyre.Wheel(Matrix4x4.Identity, 18, m.WheelRadius, 0.32f);
            Part(e, w, "Pneu", tyre, pal.Rubber);
            var hub = new ShapeBuffer();
            hub.Wheel(Matrix4x4.CreateTranslation(sx * 0.15f, 0, 0), 10, m.WheelRadius * 0.6f, 0.04f);
            hub.Box(new Vector3(sx * 0.17f, 0, 0), new Vector3(0.03f, m.WheelRadius * 0.5f, 0.08f));
            Part(e, w, "Calota", hub, pal.Hub);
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
            SideDisplay = side, CabEye = eye, CentreOfMass = com, Liveries = liveries,
        };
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
