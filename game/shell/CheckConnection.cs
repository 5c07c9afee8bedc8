using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Shows the online-only buttons while the device has a network; keeps running across scenes.</summary>
public class CheckConnection : Component
{
    public bool Conected;
    public bool NotConected;
    public SceneObject? Botoes;

    protected override void OnCreate() => Engine.KeepAcrossScenes(Owner);

    protected override void OnFrame()
    {
        if (Engine.Device.IsReachable)
        {
            Conected = true;
            SetButtons(true);
            NotConected = false;
        }
        else
        {
            NotConected = true;
            SetButtons(false);
            Conected = false;
        }
    }

    // A group that went with an older scene is skipped rather than failing every frame.
    private void SetButtons(bool active)
    {
        if (Botoes is { IsDestroyed: false }) Botoes.SetActive(active);
    }
}
