using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes;

/// <summary>The road's events: the toll plaza, the junctions' lights, the bus stops, the fuel station, the terminal, and the speed cameras' posts.</summary>
public static class HighwayRoadRules
{
    /// <summary>Seconds both roads stand at red between their greens, so a driver who went through on amber clears the box.</summary>
    public const int AllRed = 2;

    public static void Build(HighwayContext c)
    {
        var e = c.Engine;
        var pal = c.Palette;
        var route = c.Route;

        foreach (var plaza in route.Tolls)
        foreach (var lane in TollPlaza.Build(e, pal, plaza))
        {
            var toll = lane.Lane.AddComponent<MepPedagio>();
            toll.objBloqueio = lane.Blocker;
            toll.objetoPraRotacionar = lane.Arm.Transform;
            lane.Entry.AddComponent<MepPedagioEntrada>().scriptPedagio = toll;
            lane.Entry.AddComponent<TollCharge>().Dinheiro = c.Hud.Money;
            lane.Exit.AddComponent<MepPedagioSaida>().scriptPedagio = toll;
            c.Toll.Add(lane);
        }

        var lights = e.CreateObject("Semaforos");
        foreach (var j in route.Junctions)
        {
            var group = e.CreateObject(j.Name, lights);
            var set = new[]
            {
                TrafficLightPrefab.Build(e, group, pal, j, mainRoad: true, reversed: false, j.Main.Name + "Ida"),
                TrafficLightPrefab.Build(e, group, pal, j, mainRoad: true, reversed: true, j.Main.Name + "Volta"),
                TrafficLightPrefab.Build(e, group, pal, j, mainRoad: false, reversed: false, j.Cross.Name + "Ida"),
                TrafficLightPrefab.Build(e, group, pal, j, mainRoad: false, reversed: true, j.Cross.Name + "Volta"),
            };
            foreach (var rig in set)
            {
                var s = rig.Light.AddComponent<Semaforos>();
                s.Verde = rig.Green;
                s.Vermelho = rig.Red;
                // Opposite phases on the crossing roads, with a short all-red between them taken from the crossing's
                // green (one second of it is always left).
                int allRed = Math.Clamp((j.CrossGreen - 1) / 2, 0, AllRed);
                s.Aberto = rig.MainRoad;
                s.TempoAberto = rig.MainRoad ? j.MainGreen : j.CrossGreen - 2 * allRed;
                s.TempoFechado = rig.MainRoad ? j.CrossGreen : j.MainGreen + 2 * allRed;
                s.TempoInicial = j.Offset + (rig.MainRoad ? 0 : allRed);
                c.Lights.Add(rig);
            }
        }

        var chime = Sounds.Chime();
        foreach (var plan in route.Stops)
        {
            var stop = RoadsidePrefabs.BusStop(e, pal, plan);
            var src = stop.NoticeZone.AddComponent<AudioSource>();
            src.Clip = chime;
            var notice = stop.NoticeZone.AddComponent<Imagem>();
            notice.TempoDaImagem = 3f;
            notice.AudioImagem = chime;
            notice._Imagem = c.Hud.StopNotice;
            c.Stops.Add(stop);
        }

        var fuel = RoadsidePrefabs.FuelStation(e, pal, route.Fuel);
        var fuelPanel = fuel.PanelZone.AddComponent<OffCanvas>();
        fuelPanel.Canvas1 = c.Hud.FuelPanel;
        c.Fuel = fuel;

        var terminal = RoadsidePrefabs.Terminal(e, pal, route.Terminal);
        var doors = terminal.DoorZone.AddComponent<PortaAuto>();
        doors.porta1 = terminal.DoorLeft;
        doors.posAberto1 = terminal.OpenLeft;
        doors.porta2 = terminal.DoorRight;
        doors.posAberto2 = terminal.OpenRight;
        var board = terminal.Board.AddComponent<UVScroller_C>();
        board.MainoffsetX = 0.04f;
        var pay = terminal.PayZone.AddComponent<OffCanvas>();
        pay.Canvas1 = c.Hud.PayPanel;
        // A trip pays once its checkpoints are passed in order; paying starts the next one.
        var trip = c.Trip = HighwayTrip.Build(c);
        c.Hud.PayButton.OnClick.Bind(c.Hud.Money, c.Model.FareOperation).Bind(trip, nameof(TripGate.Concluir));
        c.Hud.WaterButton.OnClick.Bind(c.Hud.Money, nameof(Dinheiro.AGUA1));
        c.Terminal = terminal;

        foreach (var plan in route.Cameras) c.Cameras.Add(RoadsidePrefabs.SpeedCamera(e, pal, plan));
    }
}
