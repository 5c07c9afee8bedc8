using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Game.Passengers;

/// <summary>
/// The first bus's driving scene with the bus put down at its first stop: who gets on, what they pay, and who is
/// left behind, with the doors open or shut, in the bay or short of it.
/// </summary>
[Collection("GameRecord")]
public class BoardingTests
{
    private sealed class Scene : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("rodovia-boarding").FullName;
        public readonly Engine Engine;
        public readonly HeadlessHost Host;
        public readonly BusPassengers People;
        public readonly Route Route = GameContent.Default.Routes["rodovia"];

        public Scene()
        {
            DataGame.ResetRecordForTests();
            Ledger.Reset();
            Nome.NomePlayer = "";
            Engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = _dir, Culture = "pt-BR" }, new Log(toStandardError: false));
            Engine.LoadSceneNow("Highway1");
            Host = new HeadlessHost(Engine);
            Host.Run(2);
            People = Engine.FindComponent<BusPassengers>()!;
        }

        public PassengerStop First => People.Pontos[0];

        /// <summary>Puts the bus down, standing, at a distance from the first stop and an offset right of the centreline.</summary>
        public void Place(float along, float side)
        {
            var road = Route.Terminal.Road.Path;
            var pose = road.Sample(Route.Timetable.Stops[0].S + along);
            var bus = Engine.FindWithTag("Player")!;
            bus.Transform.SetPositionAndRotation(pose.Side(side) + new Vector3(0, 0.05f, 0), Euler.ToRotation(0, pose.Yaw, 0));
            var body = bus.GetComponent<RigidBody>()!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Host.RunFor(1.5);
        }

        public void Doors() => Assert.True(Engine.Ui!.Click("Canvas/Acoes/Porta", out var why), why);

        public int Fares()
        {
            int n = 0;
            for (long i = 0; i < Ledger.Count; i++)
                if (Ledger.TryGet(i, out var c) && c.Reason == MoneyReason.Fare) n++;
            return n;
        }

        public void Dispose()
        {
            Engine.Prefs.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    // In the bay with the doors open: everyone waiting gets on, each paying once.
    [InlineData(-5f, 6.1f, true, true)]
    // Doors shut, or the bus in its lane beside the bay: nobody gets on.
    [InlineData(-5f, 6.1f, false, false)]
    [InlineData(-5f, 1.75f, true, false)]
    // Short of the bay: nobody either.
    [InlineData(-45f, 6.1f, true, false)]
    public void People_get_on_only_through_an_open_door_of_a_bus_standing_in_the_bay(float along, float side, bool open, bool boards)
    {
        using var s = new Scene();
        s.Place(along, side);
        if (open) s.Doors();
        int waiting = s.First.Esperando;
        Assert.True(waiting > 3, $"people wait at the stop at eight in the morning ({waiting})");
        float money = DataGame.Result;
        s.Host.RunFor(waiting / (s.People.PorPortaPorSegundo * s.People.Portas.Length) + 3.0);
        int on = s.People.ABordo;
        Assert.Equal(boards ? waiting : 0, on);
        Assert.Equal(on, s.Fares());
        Assert.Equal(money + on * s.People.Passagem, DataGame.Result, 3);
    }

    [Fact]
    public void A_bus_that_drives_off_before_everyone_is_on_leaves_the_rest_behind_and_they_notice()
    {
        using var s = new Scene();
        s.Place(-5f, 6.1f);
        int waiting = s.First.Esperando;
        var left = new List<(int Stop, int People)>();
        s.People.Deixados += (k, n) => left.Add((k, n));
        var mood = s.Engine.FindComponent<Satisfacao>()!;
        // Two get on, then the doors shut and the bus is gone past the bay's end.
        s.Doors();
        s.Host.RunFor(0.95 / s.People.PorPortaPorSegundo);
        s.Doors();
        int on = s.People.ABordo;
        Assert.InRange(on, 1, waiting - 1);
        s.Place(20f, 1.75f);
        Assert.Equal(new[] { (0, waiting - on) }, left);
        Assert.Equal(100f - mood.PorDeixado * (waiting - on), mood.Valor, 3);
        Assert.Equal(1, s.People.Proximo);
        Assert.False(s.People.Atendido[0]);
        Assert.True(s.Engine.Find("Canvas/Deixados")!.ActiveSelf, "the notice says so");
    }
}
