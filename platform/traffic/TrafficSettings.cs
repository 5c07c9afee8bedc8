namespace Rodovia.Platform.Traffic;

/// <summary>Tuning of the traffic: density, spawning range, look-ahead and the lane-change rule.</summary>
public sealed class TrafficSettings
{
    /// <summary>AI vehicles per kilometre of lane kept around the player (0: no automatic spawning).</summary>
    public float Density = 8f;

    /// <summary>Radius around the player in which the density is kept, metres.</summary>
    public float ActiveRadius = 800f;

    /// <summary>No vehicle appears nearer to the player than this (out of sight), metres.</summary>
    public float SpawnDistance = 300f;

    /// <summary>Inside the camera's view, vehicles appear no nearer than this (they would pop up on the road ahead), metres.</summary>
    public float InViewSpawnDistance = 700f;

    /// <summary>When the scene starts, traffic is placed anywhere in the radius but this far from the player.</summary>
    public float StartClearance = 60f;

    /// <summary>Vehicles farther than this from the player are taken away, metres.</summary>
    public float RemoveDistance = 950f;

    /// <summary>Seconds between two passes of spawning and removal.</summary>
    public float DensityInterval = 0.5f;

    /// <summary>Most vehicles spawned in one pass, so a sudden drop does not spawn a wall of cars.</summary>
    public int MaxSpawnsPerPass = 4;

    /// <summary>How far ahead a driver looks for vehicles, stop lines and blockers, metres.</summary>
    public float LookAhead = 400f;

    /// <summary>Hardest braking a vehicle can do, m/s².</summary>
    public float MaxDeceleration = 9f;

    /// <summary>
    /// A light that turns red when stopping before it would need harder braking than this is driven through
    /// (the amber dilemma), m/s².
    /// </summary>
    public float DilemmaDeceleration = 4.5f;

    /// <summary>Distance before a merge in which drivers give way to vehicles nearer the merge, metres.</summary>
    public float MergeZone = 80f;

    /// <summary>
    /// Margin beyond the stretch after a fork where the branches run too close for two vehicles side by side, in
    /// which drivers still keep clear of vehicles on the other branch, metres.
    /// </summary>
    public float ForkZone = 5f;

    // Lane changes (the MOBIL rule: minimise overall braking induced by lane changes).

    /// <summary>Weight of the other drivers' advantage against one's own (0 selfish, 1 altruistic).</summary>
    public float Politeness = 0.3f;

    /// <summary>Advantage in m/s² a change must bring.</summary>
    public float ChangeThreshold = 0.2f;

    /// <summary>Extra advantage credited to a change to the right and debited to one to the left (keep right).</summary>
    public float KeepRightBias = 0.3f;

    /// <summary>Hardest braking a change may impose on the new follower, m/s².</summary>
    public float SafeDeceleration = 3f;

    /// <summary>Seconds between two checks of one vehicle.</summary>
    public float LaneChangeInterval = 1f;

    /// <summary>Seconds after a change before the next one.</summary>
    public float LaneChangeCooldown = 5f;

    /// <summary>Sideways speed while moving over, m/s.</summary>
    public float LateralSpeed = 1.3f;

    /// <summary>Vehicles slower than this do not change lanes (no weaving in queues), m/s.</summary>
    public float MinLaneChangeSpeed = 3f;

    // Passing a standing body, and the end of a wait.

    /// <summary>Seconds a driver waits right behind a standing body before it thinks of passing it.</summary>
    public float PassWait = 3f;

    /// <summary>A driver thinks of passing only when it stands this near the body, metres.</summary>
    public float PassStartGap = 12f;

    /// <summary>Most speed while out in the oncoming lane, m/s.</summary>
    public float PassSpeed = 9f;

    /// <summary>Room kept before and after the body passed, metres.</summary>
    public float PassMargin = 8f;

    /// <summary>Pulling out is given up when something coming the other way is nearer than this, metres.</summary>
    public float PassOncomingAbort = 60f;

    /// <summary>
    /// A vehicle that stands this long held by anything but a red light or a closed toll lane is taken away
    /// (and the density replaces it) as soon as the player cannot see it, seconds.
    /// </summary>
    public float StuckTimeout = 40f;

    /// <summary>... and at this wait whether or not it is seen, so no wait lasts a minute, seconds.</summary>
    public float StuckLimit = 58f;

    /// <summary>Seconds a vehicle stands after something hit it harder than <see cref="HitSpeed"/> (m/s).</summary>
    public float HitPause = 2f;
    public float HitSpeed = 0.5f;

    /// <summary>Refuses settings the traffic cannot run with, naming the setting.</summary>
    public void Validate()
    {
        NotNegative(Density, nameof(Density));
        Positive(ActiveRadius, nameof(ActiveRadius));
        NotNegative(SpawnDistance, nameof(SpawnDistance));
        NotNegative(StartClearance, nameof(StartClearance));
        NotNegative(InViewSpawnDistance, nameof(InViewSpawnDistance));
        Positive(DensityInterval, nameof(DensityInterval));
        Positive(LookAhead, nameof(LookAhead));
        Positive(MaxDeceleration, nameof(MaxDeceleration));
        Positive(DilemmaDeceleration, nameof(DilemmaDeceleration));
        NotNegative(MergeZone, nameof(MergeZone));
        NotNegative(ForkZone, nameof(ForkZone));
        NotNegative(Politeness, nameof(Politeness));
        NotNegative(ChangeThreshold, nameof(ChangeThreshold));
        Positive(SafeDeceleration, nameof(SafeDeceleration));
        Positive(LaneChangeInterval, nameof(LaneChangeInterval));
        NotNegative(LaneChangeCooldown, nameof(LaneChangeCooldown));
        Positive(LateralSpeed, nameof(LateralSpeed));
        NotNegative(MinLaneChangeSpeed, nameof(MinLaneChangeSpeed));
        NotNegative(PassWait, nameof(PassWait));
        NotNegative(PassStartGap, nameof(PassStartGap));
        Positive(PassSpeed, nameof(PassSpeed));
        NotNegative(PassMargin, nameof(PassMargin));
        NotNegative(PassOncomingAbort, nameof(PassOncomingAbort));
        Positive(StuckTimeout, nameof(StuckTimeout));
        NotNegative(HitPause, nameof(HitPause));
        NotNegative(HitSpeed, nameof(HitSpeed));
        if (!(StuckLimit >= StuckTimeout) || !float.IsFinite(StuckLimit))
            throw new ArgumentException($"traffic setting {nameof(StuckLimit)} ({StuckLimit} s) must be a number of at least {nameof(StuckTimeout)} ({StuckTimeout} s)");
        if (!float.IsFinite(KeepRightBias)) throw new ArgumentException($"traffic setting {nameof(KeepRightBias)} must be a number, not {KeepRightBias}");
        if (MaxSpawnsPerPass < 1) throw new ArgumentException($"traffic setting {nameof(MaxSpawnsPerPass)} must be at least 1, not {MaxSpawnsPerPass}");
        if (RemoveDistance < ActiveRadius)
            throw new ArgumentException($"traffic setting {nameof(RemoveDistance)} ({RemoveDistance} m) must be at least {nameof(ActiveRadius)} ({ActiveRadius} m), or vehicles are spawned only to be removed");
        if (Density > 0f && SpawnDistance >= ActiveRadius)
            throw new ArgumentException($"traffic setting {nameof(SpawnDistance)} ({SpawnDistance} m) must be less than {nameof(ActiveRadius)} ({ActiveRadius} m), or no vehicle can ever be spawned");
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentException($"traffic setting {name} must be a positive number, not {value}");
    }

    private static void NotNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentException($"traffic setting {name} must be a number of at least 0, not {value}");
    }
}
