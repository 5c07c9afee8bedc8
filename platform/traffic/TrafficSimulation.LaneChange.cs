using System.Numerics;

namespace Rodovia.Platform.Traffic;

public sealed partial class TrafficSimulation
{
    private readonly Lane?[] _probeRoute = new Lane?[TrafficVehicle.RouteLength];

    /// <summary>
    /// MOBIL: change to a neighbouring lane when the driver gains more than the threshold (plus the keep-right
    /// bias), counting the politeness share of what the old and the new follower gain or lose, and only when the
    /// new follower need not brake harder than the safe deceleration.
    /// </summary>
    /// <param name="blocked">Held behind a standing body: it may move over from a standstill.</param>
    private bool TryChangeLane(TrafficVehicle v, bool blocked = false)
    {
        var st = Settings;
        if (v.LaneChangeCooldown > 0f || v.GhostLane != null || v.LateralOffset != 0f || v.Passing || v.HitPause > 0f || !blocked && v.Speed < st.MinLaneChangeSpeed) return false;
        var lane = v.Lane;
        Lane? bestLane = null;
        float bestGain = 0f, bestS = 0f;
        for (int side = 0; side < 2; side++)
        {
            var target = side == 0 ? lane.Left : lane.Right;
            if (target == null || !target.AdmitsKind(v.Kind) || !CanLeave(target, v.Kind)) continue;
            float ts = target.Project(v.Position, out _);
            // Not at the very ends of the lane, where the neighbour may not continue alongside.
            if (ts - v.HalfLength < 5f || ts + v.HalfLength > target.Length - 30f) continue;
            float gain = Gain(v, target, ts);
            float bias = side == 0 ? -st.KeepRightBias : st.KeepRightBias;
            float net = gain + bias - st.ChangeThreshold;
            if (net > bestGain)
            {
                bestGain = net;
                bestLane = target;
                bestS = ts;
            }
        }
        if (bestLane == null) return false;
        ChangeLane(v, bestLane, bestS);
        return true;
    }

    /// <summary>The MOBIL advantage of moving to <paramref name="target"/>, or minus infinity when it is not safe.</summary>
    private float Gain(TrafficVehicle v, Lane target, float ts)
    {
        var st = Settings;
        var p = v.Profile;
        _probeRoute[0] = target;
        for (int k = 1; k < _probeRoute.Length; k++)
            _probeRoute[k] = _probeRoute[k - 1] == null ? null : FirstAdmitted(_probeRoute[k - 1]!, v.Kind);
        var ahead = FindLeader(v, _probeRoute, ts, v.Speed);
        if (ahead.Gap < 1f) return float.NegativeInfinity;
        float desired = target.SpeedLimit * v.DesiredFactor;
        float mine = Idm.Follow(p, v.Speed, desired, ahead.Gap, ahead.Speed) - v.Acceleration;

        // The new follower: it must stay safe; its loss weighs with the politeness.
        float others = 0f;
        var nf = FindFollower(v, target, ts, v.HalfLength);
        if (nf.Exists)
        {
            var fp = nf.Vehicle?.Profile ?? _profiles[(int)VehicleKind.Bus];
            // The model would let a faster driver cut in just ahead of a slower one; drivers leave at least half
            // the follower's headway (the player's bus is followed as if it were an AI bus).
            if (nf.Gap < fp.MinimumGap + 0.5f * fp.TimeHeadway * nf.Speed) return float.NegativeInfinity;
            float fDesired = target.SpeedLimit * (nf.Vehicle?.DesiredFactor ?? 1f);
            float after = Idm.Follow(fp, nf.Speed, fDesired, nf.Gap, v.Speed);
            if (after < -st.SafeDeceleration) return float.NegativeInfinity;
            if (nf.Vehicle != null) others += after - nf.Vehicle.Acceleration;
        }

        // The old follower gains the gap the driver leaves.
        if (v.Index > 0)
        {
            var of = v.Lane.Vehicles[v.Index - 1];
            float gapNow = v.S - v.HalfLength - (of.S + of.HalfLength);
            float gapAfter = float.IsPositiveInfinity(v.LeaderGap) ? float.PositiveInfinity : gapNow + v.Profile.Length + v.LeaderGap;
            float ofDesired = DesiredSpeed(of);
            others += Idm.Follow(of.Profile, of.Speed, ofDesired, gapAfter, v.LeaderSpeed) - of.Acceleration;
        }
        return mine + st.Politeness * others;
    }

    private static Lane? FirstAdmitted(Lane lane, VehicleKind kind)
    {
        for (int i = 0; i < lane.NextList.Count; i++) if (lane.NextList[i].AdmitsKind(kind)) return lane.NextList[i];
        return null;
    }

    private void ChangeLane(TrafficVehicle v, Lane target, float ts)
    {
        var old = v.Lane;
        var oldPos = v.Position;
        old.Vehicles.RemoveAt(v.Index);
        Reindex(old, v.Index);
        v.GhostLane = old;
        v.GhostS = v.S;
        v.Route[0] = target;
        v.PreviousLane = null;
        FillRoute(v.Route, 1, v.Kind);
        v.S = ts;
        // The body starts where it was and slides over to the new lane's centre.
        v.LateralOffset = Vector3.Dot(oldPos - target.PointAt(ts), target.RightAt(ts));
        v.GhostSpacing = MathF.Abs(v.LateralOffset);
        v.LaneChangeCooldown = Settings.LaneChangeCooldown;
        InsertSorted(target, v);
    }
}
