/*
 * Builds the object graph a garage test needs and reads its visible state back. Build creates the
 * scene objects in the given engine, wires them into one SelectionCar and returns the fixture;
 * after the test has run a frame, ShownVehicle and Flags turn the active states into an index and
 * a string of digits that are easy to compare. The price list and the number of vehicles can be
 * set apart from each other, so that tests can make them disagree.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.State;

/// <summary>A garage as a scene lays it out: vehicles, buy and start buttons, notices, paging buttons, price label.</summary>
internal sealed class GarageFixture
{
    public SelectionCar Garage = null!;
    public SceneObject[] Vehicles = null!;
    public SceneObject[] Buy = null!;
    public SceneObject[] Start = null!;
    public SceneObject[] Notices = null!;
    public SceneObject Next = null!, Previous = null!;
    public Label Price = null!;

    /// <summary>One vehicle per price unless <paramref name="vehicles"/> says otherwise; start buttons and notices begin hidden.</summary>
    public static GarageFixture Build(Engine e, float[] prices, int? vehicles = null, float? lastIndex = null)
    {
        int count = vehicles ?? prices.Length;
        // Buy and start buttons number at least four even in a smaller garage, since Flags reads
        // four objects by default; with no vehicles there are still four of each.
        var f = new GarageFixture
        {
            Vehicles = Many(e, "Vehicle", count, active: true),
            Buy = Many(e, "Buy", Math.Max(4, count), active: true),
            Start = Many(e, "Start", Math.Max(4, count), active: false),
            Notices = Many(e, "Poor", 15, active: false),
            Next = e.CreateObject("Next"),
            Previous = e.CreateObject("Previous"),
        };
        f.Price = e.CreateObject("Price").AddComponent<Label>();
        // A known text, so a test can tell a label the garage never wrote from one it did.
        f.Price.Text = "scene";
        f.Garage = e.CreateObject("Garage").AddComponent<SelectionCar>();
        f.Garage.BotaoProximo = f.Next;
        f.Garage.BotaoAnterior = f.Previous;
        f.Garage.Veiculos = f.Vehicles;
        f.Garage.BotoesComprar = f.Buy;
        f.Garage.DinheiroInsuficiente = f.Notices;
        f.Garage.DesejaComrpar = [];
        f.Garage.ValorCarros = prices;
        f.Garage.BotaoComeçar = f.Start;
        // This is the last index and not a count: four vehicles give 3.
        f.Garage.QuantidadeVeiculos = lastIndex ?? count - 1;
        f.Garage.ValorVeiculos = f.Price;
        return f;
    }

    private static SceneObject[] Many(Engine e, string name, int n, bool active)
    {
        var objects = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            objects[i] = e.CreateObject(name + i);
            objects[i].SetActive(active);
        }
        return objects;
    }

    /// <summary>
    /// Returns the index of the single active vehicle, or -1 when all are hidden; a second active
    /// one fails the test here.
    /// </summary>
    public int ShownVehicle()
    {
        int shown = -1;
        for (int i = 0; i < Vehicles.Length; i++)
        {
            if (!Vehicles[i].ActiveSelf) continue;
            Assert.Equal(-1, shown); // never two at once
            shown = i;
        }
        return shown;
    }

    /// <summary>
    /// Writes one digit per object in slot order, so "0100" means only the second is active; the
    /// array must hold at least n objects.
    /// </summary>
    public static string Flags(SceneObject[] objects, int n = 4)
    {
        var chars = new char[n];
        for (int i = 0; i < n; i++) chars[i] = objects[i].ActiveSelf ? '1' : '0';
        return new string(chars);
    }
}
