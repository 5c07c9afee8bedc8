/*
 * Measures the step time of a headless scene in which a bus drives at full throttle through
 * road-rule triggers. Run builds the scene, adds the Throttle input, and lets Measure.Frames call
 * the host's Step for warm-up and for the timed frames. It then finds the bus by name and prints
 * its position, speed and the money, which shows whether it really drove. Build places everything
 * along z in the order the bus meets it: panel, toll lane, then cameras.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Bench;

/// <summary>
/// A stretch of road: a bus on the game's own wheel-collider controller (the package only reporting), with
/// speed cameras, traffic lights, a toll lane, a panel zone and a fuel gauge; one frame is one step.
/// </summary>
public static class RoadBench
{
    /// <summary>
    /// Holds the vertical axis at full on every sample and never steers, so the bus runs straight
    /// down the road.
    /// </summary>
    private sealed class Throttle : IInputSource
    {
        public void Sample(InputFrame frame)
        {
            frame.Axis(InputAxis.Vertical, 1f);
        }
    }

    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        Build(engine);
        engine.Input.AddSource(new Throttle());
        var host = new HeadlessHost(engine, fixedDelta: 0.02f);
        // 5,500 steps of 0.02 s are 110 simulated seconds. The bus passes triggers at different
        // moments, so the worst frame may come from a single event.
        Measure.Frames("bus, 20 cameras, 10 lights, toll lane, panel, gauge", warmup: 500, frames: 5000, host.Step);
        var bus = engine.Find("Bus")!;
        Console.WriteLine($"bus at z {bus.Transform.Position.Z:F0} m, {bus.GetComponent<VehiclePhysicsController>()!.SpeedKmh:F0} km/h; money {DataGame.Result:F0} after the fines");
    }

    private static void Build(Engine e)
    {
        // The scope lasts until Build returns, so all the wiring below happens inside it.
        using var _ = e.DeferCreation();
        var ground = e.CreateObject("Road");
        var mc = ground.AddComponent<MeshCollider>();
        var v = new[] { new Vector3(-50, 0, -2000), new Vector3(50, 0, -2000), new Vector3(-50, 0, 20000), new Vector3(50, 0, 20000) };
        // Both triangles are wound so that (b - a) x (c - a) points up. The strip is 100 m wide
        // and leaves the bus 21 km ahead of its start at z -1000.
        mc.SetTriangles(v, [0, 2, 1, 1, 2, 3]);

        var bus = e.CreateObject("Bus");
        bus.Tag = "Player";
        bus.Transform.Position = new Vector3(0, BusSetup.RestHeight(), -1000);
        var package = BusSetup.Build(bus);
        var vc = bus.AddComponent<VehicleController>();
        // Wheel order is left front, right front, left rear, right rear; the mesh switch below
        // relies on the same order.
        vc.leftFrontWheelCollider = package.Wheels[0];
        vc.rightFrontWheelCollider = package.Wheels[1];
        vc.leftRearWheelCollider = package.Wheels[2];
        vc.rightRearWheelCollider = package.Wheels[3];
        for (int i = 0; i < 4; i++)
        {
            var mesh = e.CreateObject("Roda" + i, bus);
            switch (i)
            {
                case 0: vc.leftFrontWheelMesh = mesh; break;
                case 1: vc.rightFrontWheelMesh = mesh; break;
                case 2: vc.leftRearWheelMesh = mesh; break;
                default: vc.rightRearWheelMesh = mesh; break;
            }
        }

        var canvas = e.CreateObject("Canvas");
        var notice = e.CreateObject("Multa", canvas);
        notice.SetActive(false);
        for (int i = 0; i < 20; i++)
        {
            // Cameras stand every 40 m from z -900 to z -140, all beyond the toll lane. They share
            // one notice, which starts hidden.
            var cam = Trigger(e, "Radar" + i, new Vector3(0, 1, -900 + i * 40), new Vector3(12, 4, 2));
            var r = cam.AddComponent<Radar>();
            // Must equal the tag given to the bus above.
            r.Tag = "Player";
            r.Limite = 20f;
            r.Multaa = notice;
            r.velocidade = e.CreateObject("Leitura" + i, canvas).AddComponent<Label>();
        }
        for (int i = 0; i < 10; i++)
        {
            var o = e.CreateObject("Semaforo" + i);
            var s = o.AddComponent<Semaforos>();
            // Alternating the state and varying the start value over 0, 1 and 2 gives six
            // different combinations, so the lights do not all begin alike.
            s.Aberto = i % 2 == 0;
            s.TempoInicial = i % 3;
            s.TempoAberto = 5;
            s.TempoFechado = 3;
            s.Verde = e.CreateObject("Verde", o).AddComponent<Light>();
            s.Vermelho = e.CreateObject("Vermelho", o).AddComponent<Light>();
        }
        var lane = e.CreateObject("Pedagio");
        var gate = lane.AddComponent<MepPedagio>();
        gate.objBloqueio = e.CreateObject("Bloqueio", lane);
        gate.objetoPraRotacionar = e.CreateObject("Cancela", lane).Transform;
        // Entry and exit must point at the same gate, since they are two ends of one lane.
        Trigger(e, "Entrada", new Vector3(0, 1, -960), new Vector3(12, 4, 4)).AddComponent<MepPedagioEntrada>().scriptPedagio = gate;
        Trigger(e, "Saida", new Vector3(0, 1, -940), new Vector3(12, 4, 4)).AddComponent<MepPedagioSaida>().scriptPedagio = gate;
        var panel = Trigger(e, "Painel", new Vector3(0, 1, -980), new Vector3(12, 4, 30)).AddComponent<OffCanvas>();
        panel.Canvas1 = e.CreateObject("Painel", canvas);

        var gauge = canvas.AddComponent<SistemaDeGasolinaESono>();
        gauge.UPGasolina = e.CreateObject("Barra", canvas).AddComponent<Image>();
        gauge.controleDeGasolina = e.CreateObject("Nivel", canvas).AddComponent<Slider>();
        gauge.controleDeGasolina.Value = 1f;
    }

    private static SceneObject Trigger(Engine e, string name, Vector3 at, Vector3 size)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        // A trigger reports contact without blocking, so the bus drives through. Centred at y 1
        // and 4 high, the boxes here span y -1 to 3 and cross the road surface.
        box.IsTrigger = true;
        return o;
    }
}
