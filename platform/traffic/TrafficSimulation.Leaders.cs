namespace Rodovia.Platform.Traffic;

/// <summary>What a driver reacts to: the nearest thing ahead along its route.</summary>
internal struct Leader
{
    public float Gap;   // from the driver's front to its rear (or to the line), metres
    public float Speed; // along the road
    public LeaderKind Kind;
    public float HalfLength; // of the leader along the road (0 for a line)
    public TrafficVehicle? Vehicle;

    public static Leader None => new() { Gap = float.PositiveInfinity, Kind = LeaderKind.None };

    public void Consider(float gap, float speed, LeaderKind kind, float halfLength = 0f, TrafficVehicle? vehicle = null)
    {
        if (gap >= Gap) return;
        Gap = gap;
        Speed = speed;
        Kind = kind;
        HalfLength = halfLength;
        Vehicle = vehicle;
    }
}

/// <summary>Who follows a place on a lane: for the safety test of a lane change and of a spawn.</summary>
internal struct Follower
{
    public float Gap;
    public float Speed;
    public TrafficVehicle? Vehicle; // null for an outside body
    public bool Exists => !float.IsPositiveInfinity(Gap);

    public static Follower None => new() { Gap = float.PositiveInfinity };
}

public sealed partial class TrafficSimulation
{
    /// <summary>
    /// The nearest thing ahead of <paramref name="self"/> when its centre is at <paramref name="s"/> on
    /// <c>route[0]</c>: vehicles and outside bodies on the route, closed stop points, vehicles about to take a
    /// merge first, vehicles just gone down the other branch of a fork, and the end of a lane that leads nowhere
    /// it may go.
    /// </summary>
    private Leader FindLeader(TrafficVehicle self, Lane?[] route, float s, float speed)
    {
        var best = Leader.None;
        float front = s + self.HalfLength;
        float baseS = 0f; // where route[k] starts, in route[0]'s distances
        for (int k = 0; k < route.Length; k++)
        {
            var lane = route[k];
            if (lane == null) break;
            float toStart = baseS - front;
            if (k == 0)
            {
                // Just past a fork, the other branch is still beside this one.
                var came = route == self.Route ? self.PreviousLane : null;
                if (came != null && came.NextList.Count > 1 && s - self.HalfLength < lane.ForkSharedLength + Settings.ForkZone)
                    KeepClearOfFork(came, lane, 0f, s, front, ref best);
            }
            else
            {
                if (lane.IncomingList.Count > 1 && toStart < Settings.MergeZone) GiveWayAtMerge(self, route[k - 1]!, lane, toStart, ref best);
                if (route[k - 1]!.NextList.Count > 1) KeepClearOfFork(route[k - 1]!, lane, baseS, s, front, ref best);
            }

            var list = lane.Vehicles;
            for (int i = k == 0 ? FirstAhead(lane, s) : 0; i < list.Count; i++)
            {
                var u = list[i];
                if (u == self) continue;
                best.Consider(baseS + u.S - u.HalfLength - front, u.Speed, LeaderKind.Vehicle, u.HalfLength, u);
                break;
            }

            var spans = lane.Spans;
            for (int i = 0; i < spans.Count; i++)
            {
                var sp = spans[i];
                if (k == 0 && sp.S <= s) continue; // behind the driver's centre: not its business
                // Out beside the body it passes, the driver no longer has it ahead.
                if (sp.IsOutside && (_probeIgnoresOutside || self.Passing && MathF.Abs(self.LateralOffset) >= ClearOffset(self, sp.HalfWidth))) continue;
                if (sp.Owner == self) continue;
                best.Consider(baseS + sp.S - sp.HalfLength - front, sp.Speed, sp.IsPlayer ? LeaderKind.Player : LeaderKind.Vehicle, sp.HalfLength);
            }

            var stops = lane.Stops;
            for (int i = 0; i < stops.Count; i++)
            {
                var stop = stops[i];
                float d = baseS + stop.Distance - front;
                if (d < 0f || !stop.IsClosed) continue;
                // Amber dilemma: too near to stop in comfort when the light turned, it goes on through.
                if (stop.Kind == StopPointKind.StopLine && speed * speed > 2f * Settings.DilemmaDeceleration * MathF.Max(d, 0.01f)) continue;
                best.Consider(d, 0f, stop.Kind == StopPointKind.StopLine ? LeaderKind.StopLine : LeaderKind.Blocker);
                break;
            }

            var crossings = lane.Crossings;
            for (int i = 0; i < crossings.Count; i++)
            {
                var c = crossings[i];
                float d = baseS + c.From - front;
                if (d < 0f) continue; // already in it, or past it
                if (d > best.Gap) break;
                // One that could no longer stop before the box goes on; the crossing driver waits for it.
                if (speed * speed > 2f * Settings.DilemmaDeceleration * MathF.Max(d, 0.01f)) continue;
                // The time it needs to be through the box, with a margin, from where it is at its speed or from rest.
                float through = d + (c.To - c.From) + self.Profile.Length;
                float clear = (speed > 3f ? through / speed : MathF.Sqrt(2f * through / self.Profile.MaxAcceleration)) + 1.5f;
                if (BoxTaken(c.Other, c.OtherFrom, c.OtherTo, self, clear)) best.Consider(d, 0f, LeaderKind.Merge);
            }

            baseS += lane.Length;
            if (k + 1 < route.Length && route[k + 1] == null && lane.NextList.Count > 0)
            {
                best.Consider(baseS - front, 0f, LeaderKind.LaneEnd);
                break;
            }
            if (baseS - front > Settings.LookAhead) break;
            // Nothing on later lanes is nearer than their start, except vehicles about to merge into the next
            // lane or just gone down the other branch of a fork here: those are placed before that start.
            var next = k + 1 < route.Length ? route[k + 1] : null;
            bool before = next != null && (next.IncomingList.Count > 1 || lane.NextList.Count > 1);
            if (!before && best.Gap <= baseS - front) break;
        }
        return best;
    }

    /// <summary>
    /// Whether a vehicle of the lane is in the stretch from <paramref name="from"/> to <paramref name="to"/>, or
    /// is heading into it too fast to stop before it.
    /// </summary>
    private bool BoxTaken(Lane lane, float from, float to, TrafficVehicle self, float clearSeconds)
    {
        var list = lane.Vehicles;
        for (int i = FirstAhead(lane, to + 20f) - 1; i >= 0; i--)
        {
            var u = list[i];
            if (u == self) continue;
            float rear = u.S - u.HalfLength, front = u.S + u.HalfLength;
            if (rear > to) continue;
            if (front >= from) return true;
            float d = from - front;
            if (d > 150f) break;
            // It stops before the box (a red light, a box it waits for itself): no conflict.
            var k = u.LeaderKind;
            if ((k == LeaderKind.StopLine || k == LeaderKind.Blocker || k == LeaderKind.Merge) && u.LeaderGap <= d + 0.5f) continue;
            if (u.Speed * u.Speed > 2f * Settings.DilemmaDeceleration * d) return true; // it can no longer stop
            if (d / MathF.Max(u.Speed, 0.5f) < clearSeconds) return true; // it would be there before the box is clear
        }
        return false;
    }

    /// <summary>Index of the first vehicle of the lane whose centre is beyond <paramref name="s"/>.</summary>
    private static int FirstAhead(Lane lane, float s)
    {
        var list = lane.Vehicles;
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].S <= s) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Zip merge: of the vehicles heading for the same lane from another lane, the driver follows the last one
    /// that is nearer the merge than it is (ties go to the older vehicle).
    /// </summary>
    private void GiveWayAtMerge(TrafficVehicle self, Lane mine, Lane merge, float myDistance, ref Leader best)
    {
        var incoming = merge.IncomingList;
        for (int n = 0; n < incoming.Count; n++)
        {
            var other = incoming[n];
            if (other == mine) continue;
            var list = other.Vehicles;
            TrafficVehicle? follow = null;
            float followDistance = 0f;
            for (int j = list.Count - 1; j >= 0; j--)
            {
                var u = list[j];
                if (u == self || u.Route[1] != merge) continue;
                float d = other.Length - (u.S + u.HalfLength);
                if (d > myDistance || (d == myDistance && u.Id > self.Id) || d > Settings.MergeZone) break;
                follow = u;
                followDistance = d;
            }
            if (follow != null) best.Consider(myDistance - followDistance - follow.Profile.Length, follow.Speed, LeaderKind.Merge);
        }
    }

    /// <summary>
    /// Just after a fork the branches still run side by side: keep clear of vehicles ahead that took another
    /// branch while they are in that stretch (a vehicle beside or behind keeps clear of this one instead).
    /// </summary>
    private void KeepClearOfFork(Lane fork, Lane mine, float baseS, float centre, float front, ref Leader best)
    {
        var branches = fork.NextList;
        for (int n = 0; n < branches.Count; n++)
        {
            var other = branches[n];
            if (other == mine) continue;
            var list = other.Vehicles;
            for (int i = 0; i < list.Count; i++)
            {
                var u = list[i];
                float rear = u.S - u.HalfLength;
                if (rear >= other.ForkSharedLength + Settings.ForkZone) break;
                if (baseS + u.S <= centre) continue;
                best.Consider(baseS + rear - front, u.Speed, LeaderKind.Vehicle);
                break;
            }
        }
    }

    /// <summary>
    /// The nearest vehicle or outside body behind a place on a lane (a vehicle's centre at <paramref name="s"/>,
    /// half length <paramref name="halfLength"/>), looking back into the lanes that feed it.
    /// </summary>
    private static Follower FindFollower(TrafficVehicle self, Lane lane, float s, float halfLength)
    {
        var f = Follower.None;
        float rear = s - halfLength;
        var list = lane.Vehicles;
        for (int i = FirstAhead(lane, s) - 1; i >= 0; i--)
        {
            var u = list[i];
            if (u == self) continue;
            f = new Follower { Gap = rear - (u.S + u.HalfLength), Speed = u.Speed, Vehicle = u };
            break;
        }
        var spans = lane.Spans;
        for (int i = 0; i < spans.Count; i++)
        {
            var sp = spans[i];
            if (sp.S > s) continue;
            float gap = rear - (sp.S + sp.HalfLength);
            if (gap < f.Gap) f = new Follower { Gap = gap, Speed = sp.Speed };
        }
        if (f.Exists) return f;
        var incoming = lane.IncomingList;
        for (int n = 0; n < incoming.Count; n++)
        {
            var before = incoming[n];
            var bl = before.Vehicles;
            for (int i = bl.Count - 1; i >= 0; i--)
            {
                var u = bl[i];
                if (u == self || u.Route[1] != lane) continue;
                float gap = rear + before.Length - (u.S + u.HalfLength);
                if (gap < f.Gap) f = new Follower { Gap = gap, Speed = u.Speed, Vehicle = u };
                break;
            }
        }
        return f;
    }
}
