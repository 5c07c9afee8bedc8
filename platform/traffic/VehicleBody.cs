using System.Numerics;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Traffic;

/// <summary>How a traffic vehicle's object takes part in physics.</summary>
internal static class VehicleBody
{
    public static void Attach(SceneObject obj, DriverProfile profile)
    {
    }

    public static void Move(SceneObject obj, Vector3 position, Quaternion rotation) =>
        obj.Transform.SetPositionAndRotation(position, rotation);
}
