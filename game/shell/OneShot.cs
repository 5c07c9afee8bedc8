using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>A control that works once per scene: its button's last listener hides it for good (a trip pays once).</summary>
public sealed class OneShot : Component
{
    public bool Usado;

    public void Consumir()
    {
        Usado = true;
        Owner.SetActive(false);
    }
}
