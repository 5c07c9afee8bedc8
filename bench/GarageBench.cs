using System.Globalization;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.UI;

namespace Rodovia.Bench;

/// <summary>
/// The garage frame (15 ownership writes, the price label, the vehicles and buttons) and the money display frame,
/// each alone in an engine, in steady state and with the text changing every frame.
/// </summary>
public static class GarageBench
{
    /// <summary>Changes the money or the selection in every frame so that the label must be formatted anew.</summary>
    private sealed class Churn : Component
    {
        public bool Money;
        public bool Selection;
        protected override void OnFrame()
        {
            if (Money) DataGame.Result += 1f;
            if (Selection) DataGame.SelectionIndexCar = DataGame.SelectionIndexCar == 0 ? 1 : 0;
        }
    }

    public static void Run()
    {
        Garage("garage frame, steady", churn: false);
        Garage("garage frame, selection changing every frame", churn: true);
        Money("money display frame, steady", churn: false);
        Money("money display frame, money changing every frame", churn: true);
        Empty();
    }

    private static (Engine e, HeadlessHost host) NewEngine()
    {
        var e = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        e.Device.Culture = CultureInfo.GetCultureInfo("pt-BR");
        var data = e.CreateObject("DATA");
        data.Tag = DataGame.HolderTag;
        data.AddComponent<DataGame>();
        return (e, new HeadlessHost(e));
    }

    private static void Garage(string label, bool churn)
    {
        DataGame.ResetRecordForTests();
        var (e, host) = NewEngine();
        SceneObject[] Many(string name, int n)
        {
            var a = new SceneObject[n];
            for (int i = 0; i < n; i++) a[i] = e.CreateObject(name + i);
            return a;
        }
        var g = e.CreateObject("Garage").AddComponent<SelectionCar>();
        g.BotaoProximo = e.CreateObject("Next");
        g.BotaoAnterior = e.CreateObject("Previous");
        g.Veiculos = Many("Vehicle", 4);
        // Each vehicle on display carries a model: the selected one is switched off and on once per vehicle.
        foreach (var v in g.Veiculos) for (int i = 0; i < 3; i++) e.CreateObject("Part" + i, v);
        g.BotoesComprar = Many("Buy", 4);
        g.DinheiroInsuficiente = Many("Poor", 4);
        g.DesejaComrpar = [];
        g.ValorCarros = [0f, 45000f, 90000f, 150000f];
        g.BotaoComeçar = Many("Start", 4);
        g.QuantidadeVeiculos = 3;
        g.ValorVeiculos = e.CreateObject("Price").AddComponent<Label>();
        DataGame.Carro1Float = 1f;
        e.CreateObject("Churn").AddComponent<Churn>().Selection = churn;
        host.Step();
        Measure.Frames(label, warmup: 5000, frames: 50000, host.Step);
    }

    private static void Money(string label, bool churn)
    {
        DataGame.ResetRecordForTests();
        var (e, host) = NewEngine();
        var money = e.CreateObject("Money").AddComponent<Dinheiro>();
        money.MoneyUI = e.CreateObject("MoneyText").AddComponent<Label>();
        e.CreateObject("Churn").AddComponent<Churn>().Money = churn;
        DataGame.Result = 123456f;
        host.Step();
        Measure.Frames(label, warmup: 5000, frames: 50000, host.Step);
    }

    /// <summary>The engine's own cost for the same frame, to subtract.</summary>
    private static void Empty()
    {
        DataGame.ResetRecordForTests();
        var (e, host) = NewEngine();
        e.CreateObject("Churn").AddComponent<Churn>();
        host.Step();
        Measure.Frames("empty frame (DATA and one idle component)", warmup: 5000, frames: 50000, host.Step);
    }
}
