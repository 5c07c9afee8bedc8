namespace Rodovia.Game;

/// <summary>How many people come to a stop, by the hour of the game's day: most in the morning and evening rush, few at night.</summary>
public static class Demand
{
    /// <summary>People a minute who come to one stop at the hour of the day (0 to 24).</summary>
    public static float PerMinute(float hour)
    {
        float h = (hour % 24f + 24f) % 24f;
        if (h is >= 6.5f and < 9.5f or >= 16.5f and < 19.5f) return 3f;
        if (h is >= 5.5f and < 22f) return 1.3f;
        return 0.25f;
    }
}
