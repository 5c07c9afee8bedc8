using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>A panel zone: the panel is shown exactly while the player's bus is inside.</summary>
public class OffCanvas : Component
{
    public bool ToDentro;
    public SceneObject Canvas1 = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") ToDentro = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") ToDentro = false;
    }

    // Written every frame: the zone owns the panel's visibility.
    protected override void OnFrame() => Canvas1.SetActive(ToDentro);
}
