using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Scenes.Prefabs;

/// <summary>Box volumes of the prefabs: solid ones for the physics world and trigger volumes for road events.</summary>
public static class Volumes
{
    /// <summary>An object holding a box volume of the size, centred at its origin.</summary>
    public static SceneObject Box(Engine e, SceneObject parent, string name, Vector3 localPosition, Vector3 size, bool trigger)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }
}
