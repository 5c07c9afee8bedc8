using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes.Prefabs;

/// <summary>The lamps of a bus that the cab's controls switch: each a lit lens shown over a dark one.</summary>
public sealed class BusLampRig
{
    public required MeshRenderer[] LeftIndicators;   // front, rear, side, and the dashboard's arrow
    public required MeshRenderer[] RightIndicators;
    public required MeshRenderer[] Headlamps;        // the lit lenses and the dashboard's lamp
}

/// <summary>
/// Adds indicator lamps at the bus's four corners and on its sides, lit headlamp lenses over the front
/// lamps, and the dashboard's arrows and headlight lamp beside the speedometer.
/// </summary>
public static class BusLamps
{
    private static readonly Color Amber = new(1f, 0.42f, 0.02f);
    private static readonly Color DarkAmber = new(0.35f, 0.2f, 0.05f);
    private static readonly Color HeadLit = new(1f, 0.97f, 0.85f);
    private static readonly Color TellTale = new(0.25f, 0.55f, 1f);

    public static BusLampRig Build(Engine e, BusRig rig)
    {
        var m = rig.Model;
        var root = rig.Root;
        float front = m.WheelBase / 2f + m.FrontOverhang, rear = -(m.WheelBase / 2f + m.RearOverhang), hw = m.Width / 2f;
        const float bottom = 0.38f;

        var dim = Palette.Plain("Pisca apagado", DarkAmber, 30f);
        var lit = Palette.Glow("Pisca aceso", Amber, 1.1f);
        var left = new List<MeshRenderer>();
        var right = new List<MeshRenderer>();
        foreach (float sx in new[] { -1f, 1f })
        {
            string side = sx < 0 ? "Esquerdo" : "Direito";
            var at = new[]
            {
                (new Vector3(sx * (hw - 0.09f), bottom + 0.55f, front + 0.03f), new Vector3(0.14f, 0.16f, 0.06f), new Vector3(0, 0, 0.012f)),
                (new Vector3(sx * (hw - 0.2f), bottom + 1.14f, rear - 0.03f), new Vector3(0.2f, 0.16f, 0.06f), new Vector3(0, 0, -0.012f)),
                (new Vector3(sx * (hw + 0.015f), bottom + 0.62f, front - 1.05f), new Vector3(0.04f, 0.1f, 0.26f), new Vector3(sx * 0.012f, 0, 0)),
            };
            var off = new ShapeBuffer();
            var on = new ShapeBuffer();
            foreach (var (c, size, outwards) in at)
            {
                off.Box(c, size);
                on.Box(c + outwards, size + new Vector3(0.01f, 0.01f, 0.01f));
            }
            Part(e, root, "Pisca" + side, off, dim);
            (sx < 0 ? left : right).Add(Lens(e, root, "PiscaAceso" + side, on, lit));
        }

        // The front lamps are dark glass until the headlights light their lenses.
        var lampShape = root.Find("Farois")?.GetComponent<MeshRenderer>();
        if (lampShape != null) lampShape.SharedMaterial = Palette.Plain("Farol apagado", new Color(0.75f, 0.75f, 0.72f), 60f);
        var heads = new ShapeBuffer();
        foreach (float sx in new[] { -1f, 1f })
            heads.Box(new Vector3(sx * (hw - 0.35f), bottom + 0.55f, front + 0.045f), new Vector3(0.41f, 0.19f, 0.02f));
        var headLens = Lens(e, root, "FaroisAcesos", heads, Palette.Glow("Farol aceso", HeadLit, 1.5f));

        // The dashboard: an arrow each side of the speedometer, the headlight lamp under it.
        var cab = root.Find("Cabine") ?? root;
        var dash = e.CreateObject("PainelLuzes", cab);
        dash.Transform.LocalPosition = new Vector3(0, 1.58f, 0.615f);
        dash.Transform.LocalEulerAngles = new Vector3(-30f, 0, 0);
        var dashDim = new ShapeBuffer();
        foreach (float sx in new[] { -1f, 1f }) Arrow(dashDim, sx, new Vector3(sx * 0.17f, 0, 0), 0.05f);
        dashDim.Box(new Vector3(0, -0.145f, 0), new Vector3(0.05f, 0.03f, 0.012f));
        Part(e, dash, "Apagadas", dashDim, Palette.Plain("Luz do painel apagada", new Color(0.12f, 0.14f, 0.12f)));
        var dashLeft = new ShapeBuffer();
        Arrow(dashLeft, -1f, new Vector3(-0.17f, 0, -0.004f), 0.052f);
        var dashRight = new ShapeBuffer();
        Arrow(dashRight, 1f, new Vector3(0.17f, 0, -0.004f), 0.052f);
        var green = Palette.Glow("Seta do painel", new Color(0.2f, 1f, 0.3f), 1.4f);
        left.Add(Lens(e, dash, "SetaEsquerda", dashLeft, green));
        right.Add(Lens(e, dash, "SetaDireita", dashRight, green));
        var tell = new ShapeBuffer();
        tell.Box(new Vector3(0, -0.145f, -0.004f), new Vector3(0.052f, 0.032f, 0.012f));
        var dashHead = Lens(e, dash, "LuzFarol", tell, Palette.Glow("Luz de farol do painel", TellTale, 1.4f));

        return new BusLampRig { LeftIndicators = left.ToArray(), RightIndicators = right.ToArray(), Headlamps = new[] { headLens, dashHead } };
    }

    /// <summary>A flat arrow pointing to one side (−1 left, +1 right), in the dashboard's plane.</summary>
    private static void Arrow(ShapeBuffer b, float side, Vector3 at, float size)
    {
        b.Box(at + new Vector3(-side * size * 0.25f, 0, 0), new Vector3(size * 0.5f, size * 0.3f, 0.012f));
        // The head: boxes narrowing towards the tip.
        for (int i = 0; i < 4; i++)
        {
            float x = side * size * (0.05f + i * 0.1f);
            float h = size * (0.8f - i * 0.2f);
            b.Box(at + new Vector3(x, 0, 0), new Vector3(size * 0.1f, h, 0.012f));
        }
    }

    private static SceneObject Part(Engine e, SceneObject parent, string name, ShapeBuffer shapes, Material mat) =>
        HighwayScenery.Add(e, parent, name, shapes, mat, castShadows: false);

    private static MeshRenderer Lens(Engine e, SceneObject parent, string name, ShapeBuffer shapes, Material mat)
    {
        var r = Part(e, parent, name, shapes, mat).GetComponent<MeshRenderer>()!;
        r.Enabled = false;
        return r;
    }
}
