using Rodovia.Platform.Core;

namespace Rodovia.Platform.Traffic;

public enum StopPointKind
{
    /// <summary>A traffic light's stop line: stop while the light's object carries the tag "AI".</summary>
    StopLine,

    /// <summary>A blocking object: stop while it is active in the scene.</summary>
    Blocker,
}

/// <summary>A place on a lane where traffic may have to stop, read from a scene object every step.</summary>
public sealed class StopPoint
{
    /// <summary>The tag a traffic light carries while red.</summary>
    public const string RedTag = "AI";

    /// <summary>The tag a traffic light carries while green.</summary>
    public const string GreenTag = "Semaforo";

    internal StopPoint(Lane lane, float distance, SceneObject target, StopPointKind kind)
    {
        Lane = lane;
        Distance = distance;
        Target = target;
        Kind = kind;
    }

    public Lane Lane { get; }

    /// <summary>Distance along the lane of the line that a vehicle's front must not pass.</summary>
    public float Distance { get; }

    public SceneObject Target { get; }
    public StopPointKind Kind { get; }

    /// <summary>Whether traffic must stop here now.</summary>
    public bool IsClosed
    {
        get
        {
            if (Target.IsDestroyed) return false;
            return Kind == StopPointKind.StopLine ? Target.CompareTag(RedTag) : Target.ActiveInHierarchy;
        }
    }
}
