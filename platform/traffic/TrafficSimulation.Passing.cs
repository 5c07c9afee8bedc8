namespace Rodovia.Platform.Traffic;

/// <summary>
/// Passing a standing body (the player's bus stopped in the lane): a driver held right behind it for a few
/// seconds moves to another lane going its way when one has room, else pulls out into the oncoming lane when
/// that lane is free for the whole manoeuvre and its own lane beyond has room, drives past, and pulls back in. Out there it takes room in the oncoming lane, so oncoming
/// drivers stop for it rather than drive through it.
/// </summary>
public sealed partial class TrafficSimulation
{
    private bool _probeIgnoresOutside;

    /// <summary>How far out of its lane a driver must be to clear a body of a half width beside it.</summary>
    private static float ClearOffset(TrafficVehicle v, float otherHalfWidth) => 0.5f * v.Profile.Width + otherHalfWidth + 0.3f;

    /// <summary>The oncoming lane beside the vehicle, and where its centre stands along it.</summary>
    private static Lane? OncomingLane(TrafficVehicle v, out float os)
    {
        os = 0f;
        Lane? best = null;
        float bestD2 = float.PositiveInfinity;
        var list = v.Lane.OppositeList;
        for (int i = 0; i < list.Count; i++)
        {
            float s = list[i].Project(v.Position, out float d2);
            if (d2 >= bestD2) continue;
            bestD2 = d2;
            best = list[i];
            os = s;
        }
        // Farther than two lane widths (a projection onto the far end of a half): not beside it.
        return best != null && bestD2 < 4f * best.Width * best.Width ? best : null;
    }

    /// <summary>
    /// The nearest thing coming the other way in the oncoming lane, ahead of a driver whose centre stands at
    /// <paramref name="os"/> along it (ahead means lower distances there, then the lanes that feed it).
    /// </summary>
    private static Leader OncomingLeader(TrafficVehicle v, Lane o, float os)
    {
        var best = Leader.None;
        float front = os - v.HalfLength;
        Oncoming(v, o, front, os, 0f, ref best);
        var incoming = o.IncomingList;
        for (int n = 0; n < incoming.Count; n++) Oncoming(v, incoming[n], front, float.PositiveInfinity, incoming[n].Length, ref best);
        return best;
    }

    private static void Oncoming(TrafficVehicle v, Lane lane, float front, float below, float shift, ref Leader best)
    {
        // Distances on a feeding lane are shifted back by its length, so its end meets the oncoming lane's start.
        var list = lane.Vehicles;
        int from = float.IsPositiveInfinity(below) ? list.Count - 1 : FirstAhead(lane, below) - 1;
        for (int i = from; i >= 0; i--)
        {
            var u = list[i];
            if (u == v) continue;
            best.Consider(front - (u.S - shift + u.HalfLength), u.Speed, LeaderKind.Vehicle, u.HalfLength, u);
            break;
        }
        var spans = lane.Spans;
        for (int i = 0; i < spans.Count; i++)
        {
            var sp = spans[i];
            if (sp.Owner == v || sp.S >= below) continue;
            best.Consider(front - (sp.S - shift + sp.HalfLength), sp.Speed, sp.IsPlayer ? LeaderKind.Player : LeaderKind.Vehicle, sp.HalfLength);
        }
    }

    /// <summary>A driver out in the oncoming lane takes room there.</summary>
    private static void MarkOncoming(TrafficVehicle v)
    {
        var o = OncomingLane(v, out float os);
        o?.Spans.Add(new LaneSpan { S = os, HalfLength = v.HalfLength, HalfWidth = 0.5f * v.Profile.Width, Speed = 0f, Owner = v });
    }

    /// <summary>After the move: the wait behind a standing body, and the stages of a pass.</summary>
    private void UpdatePassing(TrafficVehicle v, float dt)
    {
        var st = Settings;
        if (v.Passing)
        {
            if (v.PassLeft <= 0f) v.LateralTarget = 0f; // past it: back into the lane
            else if (MathF.Abs(v.LateralOffset) < 0.5f * v.Profile.Width && v.LateralTarget != 0f)
            {
                // Still pulling out: give up if something now comes the other way too near.
                var o = OncomingLane(v, out float os);
                if (o == null || OncomingLeader(v, o, os).Gap < st.PassOncomingAbort) v.LateralTarget = 0f;
            }
            if (v.LateralTarget == 0f && v.LateralOffset == 0f) v.Passing = false;
            return;
        }
        bool waiting = v.LeaderKind == LeaderKind.Player && v.LeaderSpeed < 0.3f && v.LeaderGap < st.PassStartGap && v.Speed < 1f && v.HitPause <= 0f;
        v.BehindStanding = waiting ? v.BehindStanding + dt : 0f;
        if (v.BehindStanding < st.PassWait || v.LateralOffset != 0f || v.GhostLane != null) return;
        // Another lane the same way first; the oncoming lane only where there is none with room.
        if (TryChangeLane(v, blocked: true)) v.BehindStanding = 0f;
        else TryStartPass(v);
    }

    private void TryStartPass(TrafficVehicle v)
    {
        var st = Settings;
        var o = OncomingLane(v, out float os);
        if (o == null) return;
        // The whole stretch: up to the body, along it, and its own length past it with a margin.
        float distance = v.LeaderGap + 2f * v.LeaderHalfLength + v.Profile.Length + st.PassMargin;
        if (!StraightAndClear(v, distance + st.PassMargin)) return;
        _probeIgnoresOutside = true;
        var beyond = FindLeader(v, v.Route, v.S, 0f);
        _probeIgnoresOutside = false;
        if (beyond.Gap < distance + st.PassMargin) return;
        float speed = MathF.Min(st.PassSpeed, v.Lane.SpeedLimit * v.DesiredFactor);
        float seconds = 2f * distance / speed + 2f;
        var onc = OncomingLeader(v, o, os);
        float closing = MathF.Max(onc.Speed, o.SpeedLimit * 1.3f);
        if (onc.Gap < distance + closing * seconds + st.PassMargin) return;
        v.Passing = true;
        v.BehindStanding = 0f;
        v.PassLeft = distance;
        v.LateralTarget = -System.Numerics.Vector3.Distance(v.Lane.PointAt(v.S), o.PointAt(os));
    }

    /// <summary>No light, toll or lane end within the stretch, and the road runs straight along it.</summary>
    private bool StraightAndClear(TrafficVehicle v, float distance)
    {
        var dir = v.Lane.DirectionAt(v.S);
        float baseS = -v.S;
        for (int k = 0; k < v.Route.Length; k++)
        {
            var lane = v.Route[k];
            if (lane == null) return false;
            var stops = lane.Stops;
            for (int i = 0; i < stops.Count; i++)
            {
                float d = baseS + stops[i].Distance;
                if (d >= 0f && d <= distance) return false;
            }
            float end = MathF.Min(lane.Length, distance - baseS);
            for (float s = MathF.Max(0f, -baseS); s <= end; s += 10f)
                if (System.Numerics.Vector3.Dot(lane.DirectionAt(s), dir) < 0.985f) return false;
            baseS += lane.Length;
            if (baseS >= distance) return true;
        }
        return false;
    }
}
