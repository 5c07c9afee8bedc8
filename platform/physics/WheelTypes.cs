using System.Numerics;

namespace Rodovia.Platform.Physics;

/// <summary>
/// How much grip a tyre gives for how much it slips: rising to the extremum, then falling to the asymptote
/// and staying there. Values are friction coefficients (force over load), scaled by the stiffness.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>Along the rolling direction; the slip is the slip speed over the rolling speed.</summary>
    public static WheelFrictionCurve DefaultForward => new()
    { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    /// <summary>Across the rolling direction; the slip is the slip angle in radians.</summary>
    public static WheelFrictionCurve DefaultSideways => new()
    { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>
    /// The most grip the tyre can give at a slip: the extremum's up to the extremum slip (a tyre that is not
    /// sliding holds like static friction), then the curve falling to the asymptote as it slides.
    /// </summary>
    public readonly float GripLimit(float slip)
    {
        float s = MathF.Abs(slip);
        return s <= ExtremumSlip ? MathF.Max(0f, ExtremumValue * Stiffness) : Evaluate(slip);
    }

    /// <summary>The friction coefficient at a slip (its magnitude counts).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (ExtremumSlip <= 0f || s >= AsymptoteSlip && AsymptoteSlip <= ExtremumSlip) value = s <= 0f ? 0f : AsymptoteValue;
        else if (s < ExtremumSlip)
        {
            // A smooth rise that arrives flat at the extremum.
            float t = s / ExtremumSlip;
            value = ExtremumValue * (1.5f * t - 0.5f * t * t * t);
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            t = t * t * (3f - 2f * t);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        else value = AsymptoteValue;
        return MathF.Max(0f, value * Stiffness);
    }
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>The rolling direction on the ground (steer included).</summary>
    public Vector3 ForwardDir;

    /// <summary>The direction across the wheel on the ground, to its right.</summary>
    public Vector3 SidewaysDir;

    /// <summary>Slip speed along the rolling direction over the rolling speed (positive: the wheel spins faster than it rolls).</summary>
    public float ForwardSlip;

    /// <summary>Slip angle in radians (positive: sliding to the right).</summary>
    public float SidewaysSlip;

    /// <summary>The suspension force, newtons.</summary>
    public float Force;

    public Collider? Collider;
}
