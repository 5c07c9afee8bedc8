using Rodovia.Game;

namespace Rodovia.Tests.Game.Passengers;

/// <summary>A stop's time kept or not: a minute either way is on time, an early bus that waits for its time is on time too.</summary>
public class PunctualityTests
{
    [Theory]
    [InlineData(300f, 300f, 330f, Punctuality.OnTime)]
    [InlineData(300f, 245f, 290f, Punctuality.OnTime)]     // under a minute early, gone before its time: still on time
    [InlineData(300f, 359f, 380f, Punctuality.OnTime)]
    [InlineData(300f, 361f, 380f, Punctuality.Late)]
    [InlineData(300f, 100f, 300f, Punctuality.OnTime)]     // early, but it waited for its time
    [InlineData(300f, 100f, 299f, Punctuality.Early)]      // early and gone before its time
    [InlineData(300f, float.NaN, 320f, Punctuality.Missed)] // never stood there
    [InlineData(300f, 100f, float.NaN, Punctuality.Early)] // still there before its time when the trip ended
    public void A_stop_is_kept_by_its_arrival_and_departure(float due, float arrived, float left, Punctuality expected) =>
        Assert.Equal(expected, PunctualityRule.Of(due, arrived, left));

    [Fact]
    public void The_summary_adds_every_change_of_the_money_into_its_total_by_reason()
    {
        var t = new TripSummary();
        (MoneyReason Reason, float Amount)[] changes =
        {
            (MoneyReason.Fare, 50f), (MoneyReason.Fare, 50f), (MoneyReason.Trip, 4200f), (MoneyReason.Fine, -520f),
            (MoneyReason.Toll, -130f), (MoneyReason.Refuel, -400f), (MoneyReason.Tow, -350f), (MoneyReason.Water, -2f),
        };
        foreach (var (r, a) in changes) t.Add(r, a);
        Assert.Equal(changes.Sum(c => c.Amount), t.Total);
        Assert.Equal(t.Total, t.Fares + t.FixedPay + t.Fines + t.Tolls + t.Fuel + t.Tow + t.Other);
        Assert.Equal((100f, 4200f, -520f, -130f, -400f, -350f, -2f), (t.Fares, t.FixedPay, t.Fines, t.Tolls, t.Fuel, t.Tow, t.Other));
    }

    [Theory]
    [InlineData(7f, 3f)]
    [InlineData(12f, 1.3f)]
    [InlineData(18f, 3f)]
    [InlineData(23f, 0.25f)]
    [InlineData(-1f, 0.25f)]
    [InlineData(31f, 3f)]   // the clock's hour past a day wraps round
    public void People_come_most_at_the_rush_hours(float hour, float perMinute) => Assert.Equal(perMinute, Demand.PerMinute(hour));
}
