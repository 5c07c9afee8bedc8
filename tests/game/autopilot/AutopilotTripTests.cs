using System.Diagnostics;
using System.Text.Json;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game.Autopilot;

/// <summary>
/// The first bus's trip driven by the autopilot in a game of its own, with traffic, from a fresh data folder: it
/// breaks no rule, serves every stop, carries people, ends in the terminal's bay with an account that adds up to
/// the money gained, and the record and the account survive a restart.
/// </summary>
public class AutopilotTripTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private static ProcessStartInfo Game(params string[] args) => ChildProcess.TestMode([TestProgram.GameMode, .. args]);

    private static float Money(string dir)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        return prefs.RootElement.GetProperty("entries").GetProperty("Dinheiro").GetProperty("value").GetSingle();
    }

    [Fact]
    public void One_trip_by_autopilot_breaks_no_rule_serves_every_stop_and_its_account_adds_up_to_the_money_gained()
    {
        using var dir = new TempFolder();
        // A game clock of 30 frames a second: the trip of about ten game minutes takes seconds; the game ends after it.
        var run = ChildProcess.RunToEnd(Game("--scene", "Highway1", "--headless", "--autopilot", "1", "--fixed-delta", "0.0333333",
            "--frames", "45000", "--seed", "7", "--data-dir", dir.Path), Patience);
        Assert.True(run.Code == 0, run.Err);
        Assert.Contains("viagem: rodovia:", run.Err);

        var path = Path.Combine(dir.Path, "viagens.json");
        using (var book = JsonDocument.Parse(File.ReadAllText(path)))
        {
            var route = book.RootElement.GetProperty("routes").GetProperty("rodovia");
            Assert.Equal(1, route.GetProperty("trips").GetInt32());
            var t = route.GetProperty("last");
            float F(string name) => t.GetProperty(name).GetSingle();
            int I(string name) => t.GetProperty(name).GetInt32();
            Assert.Equal((0, 0, 0, 0), (I("collisions"), I("redLights"), I("leftBehind"), I("stopsMissed")));
            Assert.Equal(0f, F("fines"));
            Assert.Equal(3, I("stopsOnTime") + I("stopsEarly") + I("stopsLate"));
            Assert.True(I("passengers") > 10, $"{I("passengers")} passengers carried");
            Assert.Equal(I("passengers") * 50f, F("fares"));
            Assert.Equal(4200f, F("fixedPay"));
            float parts = F("fares") + F("fixedPay") + F("fines") + F("tolls") + F("fuel") + F("tow") + F("other");
            Assert.Equal(F("total"), parts, 2);
            // A fresh record starts with no money: what it holds now is what the trip gained.
            Assert.Equal(F("total"), Money(dir.Path), 2);
            Assert.Equal(F("total"), route.GetProperty("bestDay").GetSingle(), 2);
        }

        var money = Money(dir.Path);
        var book1 = File.ReadAllText(path);
        var again = ChildProcess.RunToEnd(Game("--scene", "Highway1", "--headless", "--frames", "3", "--data-dir", dir.Path), Patience);
        Assert.True(again.Code == 0, again.Err);
        Assert.Contains("viagens: rodovia: 1 trips on record", again.Err);
        Assert.Equal(money, Money(dir.Path));
        Assert.Equal(book1, File.ReadAllText(path));
    }

    /// <summary>
    /// City trips in which the bus used to run into the back of a car standing in a queue at a red light (its usual
    /// braking fell behind, and it never braked harder at a few kilometres an hour), or pulled out of a stop in
    /// front of a car coming at 50 km/h that it had seen only within 80 m.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(14)]
    public void In_the_city_the_autopilot_keeps_clear_of_the_queue_ahead_and_the_traffic_behind(int seed)
    {
        using var dir = new TempFolder();
        var run = ChildProcess.RunToEnd(Game("--scene", "Highway2", "--headless", "--autopilot", "1", "--fixed-delta", "0.0333333",
            "--frames", "45000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.Path), Patience);
        Assert.True(run.Code == 0, run.Err);
        Assert.DoesNotContain("batida:", run.Err);
        using var book = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, "viagens.json")));
        var last = book.RootElement.GetProperty("routes").GetProperty("cidade").GetProperty("last");
        Assert.Equal(0, last.GetProperty("collisions").GetInt32());
    }
}
