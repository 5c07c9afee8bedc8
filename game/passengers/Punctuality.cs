namespace Rodovia.Game;

public enum Punctuality
{
    OnTime,
    Early,
    Late,
    Missed,
}

/// <summary>How a stop was kept against its time: a minute either way is on time; early only counts when the bus also left before its time.</summary>
public static class PunctualityRule
{
    /// <summary>Seconds either side of its time at which a stop is still kept on time.</summary>
    public const float Slack = 60f;

    /// <summary>From the stop's due time, when the bus stood there and when it left, in seconds of the trip (NaN: it never stood there).</summary>
    public static Punctuality Of(float due, float arrived, float left)
    {
        if (float.IsNaN(arrived)) return Punctuality.Missed;
        if (arrived > due + Slack) return Punctuality.Late;
        if (arrived < due - Slack && !(left >= due)) return Punctuality.Early;
        return Punctuality.OnTime;
    }
}
