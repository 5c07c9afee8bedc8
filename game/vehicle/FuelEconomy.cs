namespace Rodovia.Game;

/// <summary>
/// How thirsty the bus is on a route: a full tank lasts <see cref="TripsPerTank"/> trips of the route's main road,
/// so fuel is something to watch on a drive, not a day's supply.
/// </summary>
public static class FuelEconomy
{
    public const float TripsPerTank = 4f;

    /// <summary>
    /// The energy the engine gives per kilometre of a trip at a cruise of about 50 km/h with stops and starts,
    /// the idle draw included, kWh (measured with the soak's route driver).
    /// </summary>
    public const float KilowattHoursPerKm = 1.0f;

    /// <summary>Litres per kilowatt-hour for a tank of <paramref name="tankLitres"/> on a trip of <paramref name="tripMetres"/>.</summary>
    public static float LitresPerKilowattHour(float tankLitres, float tripMetres)
    {
        if (!(tankLitres > 0f) || !(tripMetres > 0f)) throw new ArgumentOutOfRangeException(nameof(tankLitres), $"a tank of {tankLitres} l and a trip of {tripMetres} m: both must be above 0");
        return tankLitres / (TripsPerTank * tripMetres / 1000f * KilowattHoursPerKm);
    }
}
