using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes.World;

/// <summary>
/// The world's edge and its ground: a steep earth bank round the drawn ground with a wall in it the bus
/// cannot pass, grass off the pavement that grips less and slows more, and the tow offered on screen when
/// the bus ends under the ground, on its side or roof, or with an empty tank.
/// </summary>
public static class WorldEdge
{
    /// <summary>Height and depth of the bank, metres; its wall stands just inside the bank's foot.</summary>
    public const float BankHeight = 5f, BankRun = 5f, BankTop = 8f, WallHeight = 12f, WallThickness = 30f;

    /// <summary>How far inside the drawn ground's edge the bank's foot stands, metres.</summary>
    public const float Inset = 20f;

    public static void Build(HighwayContext c)
    {
        var e = c.Engine;
        // Round the route's ground, the drawn one, a little inside its edge.
        var min = new Vector3(c.Route.GroundMin.X + Inset, 0, c.Route.GroundMin.Y + Inset);
        var max = new Vector3(c.Route.GroundMax.X - Inset, 0, c.Route.GroundMax.Y - Inset);
        Banks(e, c.Route.SandGround ? c.Palette.Sand : c.Palette.Grass, min, max);
        Grass(c, SurfaceMap.For(c.Route));
        TowOffer(c);
    }

    /// <summary>The four banks round the rectangle from <paramref name="min"/> to <paramref name="max"/> (its inner foot), in the ground's own material.</summary>
    public static SceneObject Banks(Engine e, Material ground, Vector3 min, Vector3 max)
    {
        var root = e.CreateObject("LimiteDoMundo");
        var tiles = new TiledShapes();
        float outX0 = min.X - BankRun - BankTop, outX1 = max.X + BankRun + BankTop;
        float outZ0 = min.Z - BankRun - BankTop, outZ1 = max.Z + BankRun + BankTop;
        // Each side: the slope up from the foot, then the flat top, in pieces of 100 m so the renderer can skip
        // those out of sight; corners overlap, which nobody sees.
        void Side(Vector3 footA, Vector3 footB, Vector3 outward)
        {
            float len = Vector3.Distance(footA, footB);
            int pieces = Math.Max(1, (int)MathF.Ceiling(len / 100f));
            var up = outward * BankRun + Vector3.UnitY * BankHeight;
            for (int i = 0; i < pieces; i++)
            {
                var a = Vector3.Lerp(footA, footB, i / (float)pieces);
                var b = Vector3.Lerp(footA, footB, (i + 1) / (float)pieces);
                var mesh = tiles.At((a + b) / 2f);
                float piece = len / pieces / 6f;
                mesh.Quad(a, b, b + up, a + up, Vector2.Zero, new Vector2(piece, 2f));
                mesh.Quad(a + up, b + up, b + up + outward * BankTop, a + up + outward * BankTop, Vector2.Zero, new Vector2(piece, 2f));
            }
        }
        Side(new Vector3(min.X, 0, max.Z), new Vector3(min.X, 0, min.Z), -Vector3.UnitX);
        Side(new Vector3(max.X, 0, min.Z), new Vector3(max.X, 0, max.Z), Vector3.UnitX);
        Side(new Vector3(min.X, 0, min.Z), new Vector3(max.X, 0, min.Z), -Vector3.UnitZ);
        Side(new Vector3(max.X, 0, max.Z), new Vector3(min.X, 0, max.Z), Vector3.UnitZ);
        tiles.Build(e, root, "Barranco", ground, castShadows: false);

        // The walls: their inner faces a metre into the bank, far taller than a bus on its roof.
        float cx = (min.X + max.X) / 2f, cz = (min.Z + max.Z) / 2f;
        float spanX = outX1 - outX0 + 2f * WallThickness, spanZ = outZ1 - outZ0 + 2f * WallThickness;
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var o = e.CreateObject(name, root);
            o.Transform.Position = centre;
            o.AddComponent<BoxCollider>().Size = size;
        }
        float h = WallHeight / 2f - 1f;
        Wall("MuroOeste", new Vector3(min.X - 1f - WallThickness / 2f, h, cz), new Vector3(WallThickness, WallHeight, spanZ));
        Wall("MuroLeste", new Vector3(max.X + 1f + WallThickness / 2f, h, cz), new Vector3(WallThickness, WallHeight, spanZ));
        Wall("MuroSul", new Vector3(cx, h, min.Z - 1f - WallThickness / 2f), new Vector3(spanX, WallHeight, WallThickness));
        Wall("MuroNorte", new Vector3(cx, h, max.Z + 1f + WallThickness / 2f), new Vector3(spanX, WallHeight, WallThickness));
        return root;
    }

    private static void Grass(HighwayContext c, SurfaceMap map)
    {
        var grass = c.Bus.Root.AddComponent<Relva>();
        grass.Rodas = c.Controller.Wheels.ToArray();
        grass.Pavimentado = map.IsPaved;
    }

    private static void TowOffer(HighwayContext c)
    {
        var e = c.Engine;
        var hud = c.Hud;
        var panel = Panel(e, hud.Canvas, "OfertaGuincho", Centre, new Vector2(0, -40), new Vector2(460, 150), new Color(0.45f, 0.08f, 0.05f, 0.92f));
        var text = Label(e, panel.Owner, "Texto", "", Top, new Vector2(0, 14), new Vector2(440, 56), 22f, bold: true);
        var button = Button(e, panel.Owner, "Chamar", Shell.Texts.Get("road.tow.call"), Top, new Vector2(0, 80), new Vector2(260, 56), ButtonRed, 22f);
        HighwayScene.BindTow(button, c.Bus.Root);
        var offer = hud.Canvas.AddComponent<Game.TowOffer>();
        offer.Onibus = c.Bus.Root.GetComponent<RigidBody>()!;
        offer.Tanque = c.Controller;
        offer.Painel = panel.Owner;
        offer.Texto = text;
    }
}
