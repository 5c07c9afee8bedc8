/*
 * Turns a table of rpm and torque points into an engine's torque at any speed: the constructor
 * checks the points and splits them into two parallel arrays, which Evaluate searches and
 * interpolates without checking again.
 */
namespace Rodovia.Platform.Vehicles;

/// <summary>An engine torque curve: straight lines between (rpm, N·m) points, zero past the last.</summary>
public sealed class TorqueCurve
{
    private readonly float[] _rpm;
    private readonly float[] _torque;

    public TorqueCurve(params (float rpm, float torque)[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a torque curve needs at least two points.", nameof(points));
        _rpm = new float[points.Length];
        _torque = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // Strictly rising rpm keeps the divisor in Evaluate above zero; the negated test also
            // rejects NaN.
            if (i > 0 && !(points[i].rpm > points[i - 1].rpm))
                throw new ArgumentException($"torque curve rpm must rise: point {i} ({points[i].rpm}) after {points[i - 1].rpm}.", nameof(points));
            if (points[i].torque < 0f) throw new ArgumentException($"torque curve point {i} has a negative torque.", nameof(points));
            _rpm[i] = points[i].rpm;
            _torque[i] = points[i].torque;
        }
    }

    public float MaxRpm => _rpm[^1];

    public float Evaluate(float rpm)
    {
        if (rpm <= _rpm[0]) return _torque[0];
        for (int i = 1; i < _rpm.Length; i++)
            if (rpm <= _rpm[i])
            {
                // Between (1700, 1000) and (2200, 780), 1950 rpm gives t = 0.5 and a torque of
                // 890.
                float t = (rpm - _rpm[i - 1]) / (_rpm[i] - _rpm[i - 1]);
                return _torque[i - 1] + (_torque[i] - _torque[i - 1]) * t;
            }
        // A NaN rpm fails every comparison above and also ends here.
        return 0f;
    }
}
