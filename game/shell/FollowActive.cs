using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// Keeps each object of one list shown exactly while its partner of another list is (a bus's name with the bus),
/// or, with <see cref="Oposto"/>, exactly while its partner is not (the screen's speed panel while the cab view,
/// which has its own instruments, is not in use).
/// </summary>
public sealed class FollowActive : Component
{
    public SceneObject[] Origem = System.Array.Empty<SceneObject>();
    public SceneObject[] Destino = System.Array.Empty<SceneObject>();
    public bool Oposto;

    protected override void OnLateFrame()
    {
        int n = Math.Min(Origem.Length, Destino.Length);
        // Late, so a view switched in this frame's ticks is already applied.
        for (int i = 0; i < n; i++)
        {
            bool show = Origem[i].ActiveSelf != Oposto;
            if (Destino[i].ActiveSelf != show) Destino[i].SetActive(show);
        }
    }
}
