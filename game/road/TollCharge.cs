using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>A toll lane's entry charges the player's bus the toll, once per passage, through the money's named operation.</summary>
public sealed class TollCharge : Component
{
    public Dinheiro Dinheiro = null!;
    public new string Tag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tag) Dinheiro.PEDAGIO130();
    }
}
