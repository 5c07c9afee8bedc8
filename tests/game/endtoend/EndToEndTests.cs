using System.Text.Json;
using Rodovia.Game;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game.EndToEnd;

/// <summary>
/// The game played through the command line in a fresh data folder: a name, the garage, the free bus, a
/// drive past the speed camera too fast, through the toll, into the fuel station to fill up and pay,
/// the tow back to the terminal, where a trip cut short by the tow pays no fare, back to the garage, quit.
/// </summary>
[Collection("GameRecord")]
public class EndToEndTests
{
    private static readonly string Drive = """
        # menu: a name, then play
        at 0.3 type Canvas/Nome/Entrada "Ana"
        at 0.4 click Canvas/Nome/Confirmar
        at 0.5 click Canvas/Principal/Jogar
        # garage: take the free bus and start it
        at 1.0 click Canvas/Info/Comprar1
        at 1.2 click Canvas/Frota/Comecar1
        # out of the terminal, over the 40 km/h camera at about 65 km/h
        at 2.0 hold Vertical 1 until 23
        at 23 hold Vertical -0.7 until 26.5
        # through the first toll lane at about 45 km/h
        at 26.5 hold Vertical 0.3 until 66
        # slow down and pull into the pump lane
        at 66 hold Vertical -0.7 until 68.5
        at 68.5 hold Vertical 0.2 until 77.3
        at 68.5 hold Horizontal 0.5 until 70.8
        at 70.8 hold Horizontal -0.5 until 73.1
        at 77.3 hold Vertical -0.8 until 79.1
        at 80 click Canvas/PainelPosto/Abastecer
        # full after a few seconds; drive out, which pays
        at 90 hold Vertical 0.5 until 99
        at 90 hold Horizontal -0.5 until 91.5
        at 91.5 hold Horizontal 0.5 until 93
        at 99 hold Vertical -0.8 until 101.5
        # the tow puts the bus back at the terminal; back into the bay, where the fare waits for a whole trip
        at 104 click Canvas/Acoes/Guincho
        at 105 hold Vertical -1 until 119
        at 119 hold Vertical 1 until 120.9
        at 126 click Canvas/Acoes/Garagem
        """;

    private static string Script(string dir, string text, double quitAt)
    {
        var path = Path.Combine(dir, "drive.txt");
        File.WriteAllText(path, text + $"\nat {quitAt.ToString(System.Globalization.CultureInfo.InvariantCulture)} quit\n");
        return path;
    }

    private static JsonElement Entries(string dir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement.GetProperty("entries");

    private static float Money(string dir) => (float)Entries(dir).GetProperty("Dinheiro").GetProperty("value").GetDouble();

    private static JsonElement Dumped(string dump, string path) =>
        JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    [Fact]
    public void A_whole_drive_pays_fines_fuel_and_tow_and_the_trip_and_a_second_run_keeps_it()
    {
        DataGame.ResetRecordForTests();
        using var temp = new TempFolder();
        var dir = temp.Path;
        var dump = Path.Combine(dir, "end.json");
        int rc = CommandLine.Run(new[] { "--headless", "--data-dir", dir, "--culture", "pt-BR", "--script", Script(dir, Drive, 128), "--dump", dump });
        Assert.Equal(0, rc);

        var log = File.ReadAllLines(Path.Combine(dir, "rodovia.log"));
        Assert.Equal(1, log.Count(l => l == "Multado"));
        Assert.Equal("Garage", JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("scene").GetString());
        Assert.Equal(1.0, Entries(dir).GetProperty("Carro1").GetProperty("value").GetDouble());
        // Fine 520, tow 350, no fare (the trip's checkpoints were not passed), and the fuel: 5 per litre put in.
        float fuel = -520f - 350f - Money(dir);
        Assert.InRange(fuel, 5f, 5f * 200f);
        float after = Money(dir);

        // A second run with the same data folder shows the same money and ownership.
        DataGame.ResetRecordForTests();
        var dump2 = Path.Combine(dir, "again.json");
        Assert.Equal(0, CommandLine.Run(new[] { "--headless", "--data-dir", dir, "--culture", "pt-BR", "--scene", "Garage", "--frames", "30", "--dump", dump2 }));
        Assert.Equal(after, Money(dir));
        Assert.Equal(after, DataGame.Result);
        Assert.True(Dumped(dump2, "Canvas/Frota/Comecar1").GetProperty("active").GetBoolean());
        Assert.False(Dumped(dump2, "Canvas/Info/Comprar1").GetProperty("active").GetBoolean());
        var shown = Dumped(dump2, "Canvas/Dinheiro/Valor").GetProperty("components").EnumerateArray()
            .First(c => c.GetProperty("type").GetString() == "Label").GetProperty("fields").GetProperty("Text").GetString();
        Assert.Equal(after.ToString("C0", System.Globalization.CultureInfo.GetCultureInfo("pt-BR")), shown);
    }

    [Fact]
    public void The_same_drive_opens_and_closes_the_toll_lane_it_passes()
    {
        DataGame.ResetRecordForTests();
        using var temp = new TempFolder();
        var dir = temp.Path;
        var dump = Path.Combine(dir, "toll.json");
        Assert.Equal(0, CommandLine.Run(new[] { "--headless", "--data-dir", dir, "--script", Script(dir, Drive, 56), "--dump", dump }));
        var lane = Dumped(dump, "Pedagio/Cabine1").GetProperty("components").EnumerateArray()
            .First(c => c.GetProperty("type").GetString() == "MepPedagio").GetProperty("fields");
        Assert.True(lane.GetProperty("veiculoAcabouDeSair").GetBoolean());
        Assert.False(lane.GetProperty("ehPraLiberar").GetBoolean());
        // The speed camera's fine and the lane's toll.
        Assert.Equal(-520f - 130f, Money(dir));
    }
}
