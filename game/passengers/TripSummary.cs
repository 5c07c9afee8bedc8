namespace Rodovia.Game;

/// <summary>What a trip earned and cost, and how it was driven. The money figures add up to <see cref="Total"/>, the money gained.</summary>
public sealed class TripSummary
{
    public int Passengers { get; set; }
    public float Fares { get; set; }
    public float FixedPay { get; set; }
    public float Fines { get; set; }
    public float Tolls { get; set; }
    public float Fuel { get; set; }
    public float Tow { get; set; }
    /// <summary>Every other change of the money during the trip (water at the terminal, a tester's key).</summary>
    public float Other { get; set; }
    public int StopsOnTime { get; set; }
    public int StopsEarly { get; set; }
    public int StopsLate { get; set; }
    public int StopsMissed { get; set; }
    public int LeftBehind { get; set; }
    public int Collisions { get; set; }
    public int RedLights { get; set; }
    /// <summary>0 to 100.</summary>
    public float Contentment { get; set; }
    public float Total { get; set; }

    public int Stops => StopsOnTime + StopsEarly + StopsLate + StopsMissed;

    /// <summary>Share of the stops kept on time, 0 to 100.</summary>
    public float Punctuality => Stops == 0 ? 100f : 100f * StopsOnTime / Stops;

    /// <summary>Adds one change of the money by its reason.</summary>
    public void Add(MoneyReason reason, float amount)
    {
        switch (reason)
        {
            case MoneyReason.Fare: Fares += amount; break;
            case MoneyReason.Trip: FixedPay += amount; break;
            case MoneyReason.Fine: Fines += amount; break;
            case MoneyReason.Toll: Tolls += amount; break;
            case MoneyReason.Refuel: Fuel += amount; break;
            case MoneyReason.Tow: Tow += amount; break;
            default: Other += amount; break;
        }
        Total += amount;
    }

    public void Count(Game.Punctuality p)
    {
        switch (p)
        {
            case Game.Punctuality.OnTime: StopsOnTime++; break;
            case Game.Punctuality.Early: StopsEarly++; break;
            case Game.Punctuality.Late: StopsLate++; break;
            default: StopsMissed++; break;
        }
    }
}
