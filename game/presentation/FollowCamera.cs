using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Game;

/// <summary>
/// A camera that trails the bus: it eases towards a point behind and above it and looks ahead of it. Where the
/// way from the bus to that point passes into scenery (a canopy, the terminal, a building) the camera stops
/// in front of it.
/// </summary>
public sealed class FollowCamera : Component
{
    public SceneObject Alvo = null!;
    public float Distancia = 14f;
    public float Altura = 5f;
    public float OlharAcima = 1.8f;
    public float Suavidade = 4f;

    /// <summary>Metres the camera keeps clear of scenery, so its near plane does not cut into it.</summary>
    public float Folga = 0.6f;

    private bool _placed, _lookedForBlockers;
    private CameraBlockers? _blockers;

    protected override void OnLateFrame()
    {
        var t = Alvo.Transform;
        var fwd = t.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var wanted = t.Position - fwd * Distancia + new Vector3(0, Altura, 0);
        // After a tow or a view switch the camera would sweep across the map: it jumps instead.
        if (_placed && Vector3.DistanceSquared(Transform.Position, wanted) > 80f * 80f) _placed = false;
        var pos = _placed ? Vector3.Lerp(Transform.Position, wanted, MathX.Clamp01(Suavidade * Engine.Clock.FrameDelta)) : wanted;
        _placed = true;
        if (!_lookedForBlockers)
        {
            _blockers = Engine.FindComponent<CameraBlockers>();
            _lookedForBlockers = true;
        }
        if (_blockers != null) pos = _blockers.Clear(t.Position + new Vector3(0, OlharAcima, 0), pos, Folga);
        var look = t.Position + new Vector3(0, OlharAcima, 0) + fwd * 4f - pos;
        if (look.LengthSquared() < 1e-6f) return;
        look = Vector3.Normalize(look);
        float yaw = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(look.Y, -1f, 1f)) * MathX.Rad2Deg;
        Transform.SetPositionAndRotation(pos, Euler.ToRotation(pitch, yaw, 0));
    }
}
