using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>
/// A trip counts once the bus has been out on the tolled highway: the terminal's pay button stays hidden
/// until the bus drives through this volume (past the toll plaza), and a hint says so meanwhile.
/// </summary>
public sealed class TripGate : Component
{
    public SceneObject Botao = null!;
    public SceneObject Aviso = null!;
    public new string Tag = "Player";
    public bool Liberado;

    protected override void OnStart()
    {
        Botao.SetActive(Liberado);
        Aviso.SetActive(!Liberado);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Liberado || !other.Owner.CompareTag(Tag)) return;
        Liberado = true;
        Botao.SetActive(true);
        Aviso.SetActive(false);
    }
}
