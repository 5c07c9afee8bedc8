using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>Puts each visible wheel on its wheel collider's pose (travel, spin and steer) after the physics steps.</summary>
public sealed class WheelVisuals : Component
{
    public WheelCollider[] Rodas = System.Array.Empty<WheelCollider>();
    public SceneObject[] Modelos = System.Array.Empty<SceneObject>();

    protected override void OnLateFrame()
    {
        int n = Math.Min(Rodas.Length, Modelos.Length);
        for (int i = 0; i < n; i++)
        {
            Rodas[i].GetWorldPose(out var p, out var q);
            Modelos[i].Transform.SetPositionAndRotation(p, q);
        }
    }
}
