using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// Hides parts of the driving screen while one view is in use: the cab has its own instruments, so the
/// screen's speed panel would only cover the dashboard's speedometer there.
/// </summary>
public sealed class HideWhileViewing : Component
{
    public SceneObject View = null!;
    public SceneObject[] Hidden = System.Array.Empty<SceneObject>();

    protected override void OnLateFrame()
    {
        // Late, so the camera switch of this frame is already applied.
        bool show = !View.ActiveInHierarchy;
        for (int i = 0; i < Hidden.Length; i++)
            if (Hidden[i].ActiveSelf != show) Hidden[i].SetActive(show);
    }
}
