namespace Rodovia.Platform.Traffic;

/// <summary>
/// The Intelligent Driver Model: one acceleration from the free-road wish
/// to reach the desired speed and the interaction with what is ahead.
/// </summary>
public static class Idm
{
    /// <summary>Exponent of the free-road term.</summary>
    public const float Delta = 4f;

    /// <summary>The desired gap s* to a leader at the given approach speed.</summary>
    public static float DesiredGap(DriverProfile p, float speed, float approach)
    {
        float dyn = speed * p.TimeHeadway + speed * approach / (2f * MathF.Sqrt(p.MaxAcceleration * p.ComfortableDeceleration));
        return p.MinimumGap + MathF.Max(0f, dyn);
    }

    /// <summary>Acceleration on a free road; above the desired speed (a lower limit) it brakes at most comfortably.</summary>
    public static float Free(DriverProfile p, float speed, float desiredSpeed)
    {
        float r = speed / MathF.Max(desiredSpeed, 0.1f);
        float r2 = r * r;
        float a = p.MaxAcceleration * (1f - r2 * r2);
        return r > 1f ? MathF.Max(a, -p.ComfortableDeceleration) : a;
    }

    /// <summary>Acceleration behind a leader <paramref name="gap"/> metres ahead moving at <paramref name="leaderSpeed"/>.</summary>
    public static float Follow(DriverProfile p, float speed, float desiredSpeed, float gap, float leaderSpeed)
    {
        float free = Free(p, speed, desiredSpeed);
        if (float.IsPositiveInfinity(gap)) return free;
        float sStar = DesiredGap(p, speed, speed - leaderSpeed);
        float k = sStar / MathF.Max(gap, 0.05f);
        return free - p.MaxAcceleration * k * k;
    }
}
