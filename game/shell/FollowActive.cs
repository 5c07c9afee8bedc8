using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Keeps each object of one list shown exactly while its partner of another list is (a bus's name with the bus).</summary>
public sealed class FollowActive : Component
{
    public SceneObject[] Origem = System.Array.Empty<SceneObject>();
    public SceneObject[] Destino = System.Array.Empty<SceneObject>();

    protected override void OnLateFrame()
    {
        int n = Math.Min(Origem.Length, Destino.Length);
        for (int i = 0; i < n; i++) Destino[i].SetActive(Origem[i].ActiveSelf);
    }
}
