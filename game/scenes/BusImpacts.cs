using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>The bus's hits felt: the speed lost, a notice at the top of the screen, the cab's impact sound.</summary>
public static class BusImpacts
{
    public static Batida Build(HighwayContext c)
    {
        var e = c.Engine;
        var notice = Panel(e, c.Hud.Canvas, "Batida", Top, new Vector2(0, 230), new Vector2(300, 64), new Color(0.8f, 0.3f, 0.05f, 0.92f));
        Label(e, notice.Owner, "Texto", Texts.Get("road.hit"), Top, new Vector2(0, 10), new Vector2(280, 44), 30f, bold: true);
        var hit = c.Bus.Root.AddComponent<Batida>();
        hit.Onibus = c.Bus.Root.GetComponent<RigidBody>()!;
        hit.Aviso = notice.Owner;
        hit.Som = c.Bus.Root.GetComponentInChildren<ChassisSounds>();
        if (hit.Som != null) hit.Som.FromVelocity = false; // the collision event tells each hit
        return hit;
    }
}
