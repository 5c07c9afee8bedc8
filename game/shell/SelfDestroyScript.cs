using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Removes a temporary object (a hint, a splash) three seconds after the scene starts.</summary>
public class SelfDestroyScript : Component
{
    protected override void OnStart() => Engine.Destroy(Owner, 3f);
}
